using Microsoft.Xna.Framework.Audio;

namespace Thumbkart.Desktop.Audio;

/// <summary>
/// Finds out once, at start-up, whether there is a sound device; without one (a server, Xvfb) the game runs
/// silently instead of failing on its first sound.
/// </summary>
internal static class AudioProbe
{
    public static bool TryStart(TextWriter log)
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            return true;
        }
        catch (NoAudioHardwareException)
        {
            log.WriteLine("no audio device: running silently");
            return false;
        }
        catch (TypeInitializationException e) when (e.InnerException is NoAudioHardwareException or DllNotFoundException)
        {
            log.WriteLine("no audio device: running silently");
            return false;
        }
    }
}
