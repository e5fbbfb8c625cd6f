using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Thumbkart.Platform.Haptics;

namespace Thumbkart.Desktop.Haptics;

/// <summary>
/// Haptics as a short rumble on every connected gamepad: medium is light and brief, heavy strong and longer.
/// Without a gamepad nothing happens. <see cref="Update"/> stops the motors when the impact has run out.
/// </summary>
internal sealed class GamePadHaptics : IHaptics
{
    public static readonly (float Low, float High, float Seconds) Medium = (0.25f, 0.35f, 0.08f);
    public static readonly (float Low, float High, float Seconds) Heavy = (0.9f, 1f, 0.3f);

    private readonly double[] stopAt = new double[GamePad.MaximumGamePadCount];
    private double now;

    public void Play(HapticKind kind)
    {
        var (low, high, seconds) = kind == HapticKind.Heavy ? Heavy : Medium;
        for (var i = 0; i < stopAt.Length; i++)
        {
            if (!GamePad.GetState(i).IsConnected)
                continue;
            if (GamePad.SetVibration(i, low, high))
                stopAt[i] = Math.Max(stopAt[i], now + seconds);
        }
    }

    /// <summary>Advances the clock by real time (rumble is not slowed by the game's time scale).</summary>
    public void Update(float unscaledDeltaTime)
    {
        now += unscaledDeltaTime;
        for (var i = 0; i < stopAt.Length; i++)
        {
            if (stopAt[i] > 0 && now >= stopAt[i])
            {
                stopAt[i] = 0;
                GamePad.SetVibration(i, 0f, 0f);
            }
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < stopAt.Length; i++)
        {
            if (stopAt[i] > 0)
                GamePad.SetVibration(i, 0f, 0f);
            stopAt[i] = 0;
        }
    }
}
