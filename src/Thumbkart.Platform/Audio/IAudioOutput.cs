namespace Thumbkart.Platform.Audio;

/// <summary>Where mixed sound goes: a device, a WAV file. Receives interleaved stereo 16-bit frames at <see cref="Mixer.SampleRate"/>.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Takes the frames; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<short> interleaved);
}
