/*
 * Judges synthesized sound by its numbers: each test takes a clip from AudioClip, renders it with
 * SoundSynth.Render and measures the returned 16-bit samples for length, loudness, clipping or a
 * smooth loop. The last one goes on to wrap the samples with ToWav and reads the bytes back.
 */
using Gridline.Desktop.Audio;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Audio;

public class SoundSynthTests
{
    [Fact]
    public void Every_named_sound_is_audible_unclipped_and_as_long_as_its_clip()
    {
        foreach (var name in AudioClip.Names)
        {
            var clip = AudioClip.Named(name);
            var pcm = SoundSynth.Render(clip);

            // The cast drops a fraction of a sample, so Render has to round its length down too.
            Assert.Equal((int)(clip.Length * SoundSynth.SampleRate), pcm.Length);
            double sum = 0;
            int peak = 0;
            foreach (var s in pcm)
            {
                sum += (double)s * s;
                // Widened to int first, because Math.Abs on the short -32768 throws; as an int it
                // gives 32768 and fails the peak check below.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            double rms = Math.Sqrt(sum / pcm.Length);
            Assert.True(rms > 300, $"{name} is nearly silent (rms {rms:0})");
            Assert.True(peak < 32767, $"{name} clips");
        }
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("siren")]
    [InlineData("crowd")]
    [InlineData("squeal")]
    [InlineData("rumble")]
    [InlineData("roar")]
    [InlineData("scrape")]
    [InlineData("boost")]
    [InlineData("menu")]
    public void A_looping_sound_runs_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        var pcm = SoundSynth.Render(AudioClip.Named(name));
        int steepest = 0;
        for (int i = 1; i < pcm.Length; i++) steepest = Math.Max(steepest, Math.Abs(pcm[i] - pcm[i - 1]));

        // Samples 0, 3, 5, 2 have a steepest step of 3 and a seam of 2, so they would pass.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(seam <= steepest, $"{name}: the seam jumps {seam}, the clip at most {steepest}");
    }

    [Fact]
    public void A_wav_file_has_a_riff_header_and_every_sample()
    {
        var pcm = SoundSynth.Render(AudioClip.Click);
        var wav = SoundSynth.ToWav(pcm);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44 + (pcm.Length * 2), wav.Length);
        // Two bytes per sample put sample 10 at byte 20 after the 44-byte header.
        Assert.Equal(pcm[10], BitConverter.ToInt16(wav, 44 + 20));
    }
}
