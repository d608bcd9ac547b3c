/*
 * Checks the synthesized sound effects and music by measuring their samples: length, peak,
 * loudness, offset, silence at the ends and how far the clips differ. The clips are rendered once
 * on first use and shared by the tests, which only read them, while the repeatability test renders
 * again to compare. The WAV writer is checked field by field on a tiny clip, and PcmClip on bad
 * arguments. Loudness goes through one RMS helper, which the nested fingerprint also uses for the
 * shape of a clip.
 */
using System.Buffers.Binary;
using System.Text;
using Emberstaff.Hosting;
using Emberstaff.Shell.Features.Audio;

namespace Emberstaff.Tests.Shell;

public class SoundSynthTests
{
    /// <summary>
    /// The limits below are fractions of 32767, the largest 16-bit sample.
    /// </summary>
    private const double FullScale = short.MaxValue;

    // The length each effect is meant to have: the enchant rise must fill the staff's 1.5 s shake, shots must be short.
    public static TheoryData<string, double> IntendedLengths => new()
    {
        { "fireball", 0.35 }, { "fireball_impact", 0.3 }, { "normalBullet", 0.25 }, { "normalBullet_impact", 0.2 },
        { "magicMissile", 0.3 }, { "blueLaser", 0.6 }, { "lightningBolt", 1.0 }, { "sunStrike", 1.4 },
        { "enchantStart", 1.4 }, { "enchantSuccess", 1.0 }, { "enchantFail", 0.8 }, { "artifactOpen", 2.5 },
        { "artifactResult", 1.5 },
    };

    /// <summary>
    /// Static and lazy because the test class is created anew for each test case, and rendering for
    /// each of them would repeat the same work. The sample arrays are shared, so a test must not
    /// write to them.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, PcmClip>> All = new(SoundSynth.SynthesizeAll);

    private static readonly Lazy<PcmClip> Music = new(SoundSynth.SynthesizeMusic);

    [Theory]
    [MemberData(nameof(IntendedLengths))]
    public void Effect_is_clean_audible_and_the_intended_length(string name, double seconds)
    {
        var clip = All.Value[name];
        var s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // A fifth either way is allowed: the fireball, meant to last 0.35 s, may run from 0.28 to
        // 0.42 s.
        Assert.InRange(clip.Length, seconds * 0.8, seconds * 1.2);

        // Widened to int first, because Math.Abs throws on the short -32768, which has no positive
        // counterpart.
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, FullScale * 0.5, FullScale * 0.95);
        // The peak alone would accept a single spike in near silence, so the average power is
        // checked as well.
        Assert.True(Rms(s) > FullScale * 0.03, $"{name} is too quiet");
        // The mean of a clean wave lies near zero. The limit is about 164 of 32767.
        Assert.True(Math.Abs(s.Average(v => (double)v)) < FullScale * 0.005, $"{name} has a DC offset");

        // Starting or stopping away from zero is a click.
        Assert.InRange(Math.Abs((int)s[0]), 0, FullScale * 0.01);
        Assert.InRange(Math.Abs((int)s[^1]), 0, FullScale * 0.01);
        Assert.True(s.TakeLast(32).All(v => Math.Abs((int)v) < FullScale * 0.02), $"{name} does not fade out");
    }

    [Fact]
    public void Every_effect_sounds_different_from_every_other()
    {
        var names = SoundSynth.EffectNames;
        var features = names.ToDictionary(n => n, n => Features.Of(All.Value[n]));
        // Pairs are collected before the assertion, so one failure names all the effects that are
        // too alike.
        var alike = new List<string>();
        for (var i = 0; i < names.Length; i++)
        {
            // Starting after i visits each pair once and leaves out comparing an effect with
            // itself.
            for (var j = i + 1; j < names.Length; j++)
            {
                if (!features[names[i]].DiffersFrom(features[names[j]]))
                {
                    alike.Add($"{names[i]} ~ {names[j]}");
                }
            }
        }

        Assert.Empty(alike);
    }

    [Fact]
    public void Synthesis_is_repeatable_and_covers_every_name_once()
    {
        Assert.Equal(13, SoundSynth.EffectNames.Distinct().Count());
        // The keys of a dictionary are unique, so equal sorted lists also rule out a name that
        // occurs twice, which the distinct count above would not show.
        Assert.Equal(SoundSynth.EffectNames.Order(StringComparer.Ordinal), All.Value.Keys.Order(StringComparer.Ordinal));
        foreach (var name in SoundSynth.EffectNames)
        {
            // Rendered afresh and compared sample by sample, so any randomness in the synthesis
            // has to be seeded the same each time.
            Assert.Equal(All.Value[name].Samples, SoundSynth.Synthesize(name).Samples);

            // what a headless game waits on, told without rendering, is the length of the clip made
            Assert.Equal(All.Value[name].Length, SoundSynth.LengthOf(name));
            // This table holds lengths apart from the synthesizer, so a change to the length of an
            // effect must be carried over to it.
            Assert.Equal(All.Value[name].Length, ClipLengths.All[name]);
        }

        Assert.Equal(Music.Value.Samples, SoundSynth.SynthesizeMusic().Samples);
    }

    /// <summary>
    /// Names must match exactly, with case and without spaces, and the music is not one of the
    /// effects.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Fireball")]
    [InlineData("music")]
    [InlineData("fireball ")]
    public void Unknown_effect_name_is_refused(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => SoundSynth.Synthesize(name));
        Assert.Equal("name", error.ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentException>(() => SoundSynth.LengthOf(name)).ParamName);
    }

    [Fact]
    public void Music_is_a_quiet_seamless_loop()
    {
        var clip = Music.Value;
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 16f, 30f);

        // Under the effects: peak at most -9 dBFS, yet plainly there.
        var peak = s.Max(v => Math.Abs((int)v));
        // A level of -9 dB is a factor of 10 to the power -0.45, about 0.355, so the peak may
        // reach roughly 11626.
        Assert.InRange(peak, FullScale * 0.1, FullScale * Math.Pow(10, -9.0 / 20.0));
        var rms = Rms(s);
        Assert.True(rms > FullScale * 0.01);

        // The step from the last sample back to the first is no bigger than steps inside the tune...
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            // The difference of two shorts is computed as int, so even a jump across the whole
            // range does not overflow.
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }

        Array.Sort(steps);
        // The yardstick is the step at the 99.9 percent mark of the sorted list and not the
        // largest, so a few unusually steep steps in the tune cannot excuse a jump at the loop.
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], "the loop point jumps");

        // ...and the tune does not fade away around the loop point, which would leave an audible gap.
        var half = clip.SampleRate / 2;
        Assert.True(Rms(s.AsSpan(0, half)) > rms * 0.3, "the loop fades in");
        Assert.True(Rms(s.AsSpan(s.Length - half)) > rms * 0.3, "the loop fades out");
    }

    [Fact]
    public void Wav_has_a_correct_header_and_the_samples_in_order()
    {
        // Both extremes and a negative value are included, so a wrong sign or byte order shows
        // when the samples are read back.
        var clip = new PcmClip("probe", 22050, new short[] { 0, 1, -1, short.MaxValue, short.MinValue });
        var wav = SoundSynth.ToWav(clip);
        var span = wav.AsSpan();

        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes: 54 in all gives 46.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second, which is 22050 samples of 2 bytes in one channel. It only happens to
        // equal the sample rate of the effects.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        var read = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)))).ToArray();
        Assert.Equal(clip.Samples, read);

        var effect = SoundSynth.ToWav(All.Value["blueLaser"]);
        Assert.Equal(44 + (All.Value["blueLaser"].Samples.Length * 2), effect.Length);
        Assert.Equal(effect.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(effect.AsSpan(40)));
    }

    [Fact]
    public void Clip_refuses_a_missing_name_or_samples_or_a_bad_rate()
    {
        // ThrowsAny also accepts derived exceptions, while Throws below demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => new PcmClip(" ", 44100, new short[1]));
        Assert.Throws<ArgumentNullException>(() => new PcmClip("x", 44100, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PcmClip("x", 0, new short[1]));
        // 4 samples at 8 per second last half a second.
        Assert.Equal(0.5f, new PcmClip("x", 8, new short[4]).Length);
    }

    /// <summary>
    /// Root mean square, summed in double so that squares of samples do not overflow. An empty span
    /// gives 0 / 0, which is NaN, so callers pass at least one sample.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += (double)v * v;
        }

        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// A cheap fingerprint of how a clip sounds: its length, its brightness (zero crossings per second) and the
    /// shape of its loudness over time. Two effects must differ clearly in at least one of them.
    /// </summary>
    private sealed record Features(double Length, double CrossingsPerSecond, double[] Shape)
    {
        private const int Segments = 16;

        public static Features Of(PcmClip clip)
        {
            var s = clip.Samples;
            var crossings = 0;
            for (var i = 1; i < s.Length; i++)
            {
                // Zero counts as positive here: a step from -1 to 0 is a crossing, one from 0 to 5
                // is not.
                if ((s[i - 1] < 0) != (s[i] < 0))
                {
                    crossings++;
                }
            }

            var shape = new double[Segments];
            for (var k = 0; k < Segments; k++)
            {
                // Each segment starts where the one before ended, so no sample is lost to
                // rounding. With 100 samples the first covers 0 to 5 and the last 93 to 99.
                var from = k * s.Length / Segments;
                var to = (k + 1) * s.Length / Segments;
                shape[k] = Rms(s.AsSpan(from, to - from));
            }

            // Dividing by the loudest segment takes the overall volume out, so the same sound
            // played softer does not count as different.
            var loudest = shape.Max();
            return new Features(clip.Length, crossings / (double)clip.Length, shape.Select(v => v / loudest).ToArray());
        }

        public bool DiffersFrom(Features other)
        {
            // The difference is taken relative to the larger value, which gives the same answer
            // whichever clip is asked. Lengths of 0.3 and 0.25 s differ by 0.167 and pass, while
            // two clips of 1.4 s must differ in brightness or shape.
            var length = Math.Abs(Length - other.Length) / Math.Max(Length, other.Length);
            var brightness = Math.Abs(CrossingsPerSecond - other.CrossingsPerSecond) / Math.Max(CrossingsPerSecond, other.CrossingsPerSecond);
            var shape = Math.Sqrt(Shape.Zip(other.Shape, (a, b) => (a - b) * (a - b)).Sum() / Segments);
            return length > 0.1 || brightness > 0.15 || shape > 0.15;
        }
    }
}
