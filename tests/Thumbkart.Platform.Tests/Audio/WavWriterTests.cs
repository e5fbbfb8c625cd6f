/*
 * Drives a SoundService by hand through Advance and checks how many frames it mixes and what an
 * attached WavWriter leaves on disk. The first test plays a short tone within one second of sound,
 * disposes the service, then reads the file back as raw bytes. The second attaches no output and
 * looks at the frame count alone.
 */
using System.Buffers.Binary;
using Thumbkart.Platform.Audio;

namespace Thumbkart.Platform.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void The_file_is_a_stereo_16_bit_wav_whose_header_counts_every_frame_written()
    {
        var path = Path.Combine(Path.GetTempPath(), "thumbkart-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // The inner scope disposes the service before the bytes are read below; the test never
            // closes the writer itself.
            using (var service = new SoundService())
            {
                var writer = new WavWriter(path);
                service.AddOutput(writer);
                service.Mixer.Play(new SoundClip("tone", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray()));
                for (int i = 0; i < 30; i++)
                {
                    service.Advance(1f / 30f);
                }

                Assert.Equal(Mixer.SampleRate, service.FramesMixed);
            }

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
            uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
            // Two channels of two bytes make 4 bytes a frame, so 44100 frames give 176400 data
            // bytes, a 176444-byte file and a RIFF size of 176436, which leaves out the first 8
            // bytes.
            Assert.Equal((uint)(Mixer.SampleRate * 4), data);
            Assert.Equal(44 + data, (uint)bytes.Length);
            Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));

            // The tone is there at the start and silence after its tenth of a second.
            Assert.Contains(Enumerable.Range(0, 2000), i => Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i))) > 5000);
            Assert.All(Enumerable.Range(10_000, 1000), i => Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i))));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Advance_carries_fractions_of_a_frame_over_and_caps_a_stalled_frame()
    {
        using var service = new SoundService();
        for (int i = 0; i < 60; i++)
        {
            service.Advance(1f / 60f);
        }

        // Sixty steps of 735 frames make 44100; float rounding may leave the last frame pending.
        Assert.InRange(service.FramesMixed, Mixer.SampleRate - 1, Mixer.SampleRate);
        // A 5 s step adds only a quarter of a second, 11025 frames, for a total of 55125 or one
        // less.
        service.Advance(5f);
        Assert.InRange(service.FramesMixed, Mixer.SampleRate + Mixer.SampleRate / 4 - 1, Mixer.SampleRate + Mixer.SampleRate / 4);
    }
}
