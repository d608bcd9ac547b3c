namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// The background tune: eight bars in D minor at 80 beats a minute (24 s) with a soft pad, a bass, a
/// plucked arpeggio and a flute-like melody. Every note is written into a circular buffer, so tails that run
/// past the last bar ring on at the start; the echo and the room are circular too, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    public const double BeatSeconds = 0.75;
    public const int Bars = 8;
    public const double BarSeconds = 4 * BeatSeconds;

    /// <summary>The loop sits well under the effects so shots and spells stay on top.</summary>
    public static readonly double Peak = Math.Pow(10.0, -12.0 / 20.0);

    private const double Sr = Pcm.SampleRate;
    private const double TwoPi = 2.0 * Math.PI;

    // Dm, Bb, F, C, Dm, Bb, Gm, A: the A major bar turns back into Dm at the loop point.
    private static readonly int[][] PadChords =
    {
        new[] { 57, 62, 65 }, new[] { 58, 62, 65 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 },
        new[] { 57, 62, 65 }, new[] { 58, 62, 65 }, new[] { 55, 58, 62 }, new[] { 57, 61, 64 },
    };

    private static readonly int[] BassRoots = { 38, 34, 41, 36, 38, 34, 43, 45 };

    private static readonly int[] ArpPattern = { 0, 1, 2, 3, 2, 1, 2, 1 };

    // (start beat, length in beats, note)
    private static readonly (double Beat, double Beats, int Midi)[] Melody =
    {
        (0, 2, 74), (2, 1, 69), (3, 1, 72),
        (4, 1.5, 70), (5.5, 0.5, 69), (6, 2, 65),
        (8, 1, 69), (9, 1, 72), (10, 1.5, 77), (11.5, 0.5, 76),
        (12, 2, 76), (14, 1, 74), (15, 1, 72),
        (16, 2, 74), (18, 1, 77), (19, 1, 76),
        (20, 1.5, 74), (21.5, 0.5, 72), (22, 2, 70),
        (24, 1, 70), (25, 1, 69), (26, 1, 67), (27, 1, 70),
        (28, 2, 69), (30, 1, 73), (31, 1, 76),
    };

    public static PcmClip Render()
    {
        var frames = Pcm.Frames(Bars * BarSeconds);

        // The tune is made after the window is up and should not raise its peak memory: each note is rendered
        // where it is placed, into a buffer of its length that the next note reuses (rendering a note costs far
        // less than keeping every distinct one), and the accompaniment and the lead are summed apart, each in the
        // order the tune lists its notes.
        var notes = new NoteBuffers();
        var mix = Accompaniment(frames, notes);
        var lead = Lead(frames, notes);
        AddCircularEcho(mix, lead, Pcm.Frames(0.75 * BeatSeconds), 0.3);
        lead = null;
        AddCircularRoom(mix, 1.6, 0.22);
        return Pcm.FinishLoop("music", mix, Peak);
    }

    // the pad and the bass
    private static double[] Accompaniment(int frames, NoteBuffers notes)
    {
        var mix = new double[frames];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BarSeconds;
            Pcm.AddWrapped(mix, Pad(PadChords[bar], BarSeconds, notes), Pcm.Frames(barStart));

            var bass = Bass(EffectRecipes.MidiToHz(BassRoots[bar]), notes);
            Pcm.AddWrapped(mix, bass, Pcm.Frames(barStart));
            Pcm.AddWrapped(mix, bass, Pcm.Frames(barStart + (2 * BeatSeconds)));
        }

        return mix;
    }

    // the plucked arpeggio, then the melody
    private static double[] Lead(int frames, NoteBuffers notes)
    {
        var lead = new double[frames];
        AddArpeggio(lead, notes);
        AddMelody(lead, notes);
        return lead;
    }

    private static void AddArpeggio(double[] lead, NoteBuffers notes)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BarSeconds;
            var chord = PadChords[bar];
            int[] arpNotes = { chord[0], chord[1], chord[2], chord[0] + 12 };
            for (var step = 0; step < ArpPattern.Length; step++)
            {
                var midi = arpNotes[ArpPattern[step]];
                var accent = step % 2 == 0 ? 1.0 : 0.75;
                Pcm.AddWrapped(lead, Pluck(EffectRecipes.MidiToHz(midi), accent, notes), Pcm.Frames(barStart + (step * BeatSeconds / 2)));
            }
        }
    }

    private static void AddMelody(double[] lead, NoteBuffers notes)
    {
        foreach (var (beat, beats, midi) in Melody)
        {
            Pcm.AddWrapped(lead, Flute(EffectRecipes.MidiToHz(midi), (beats * BeatSeconds) - 0.06, notes), Pcm.Frames(beat * BeatSeconds));
        }
    }

    /// <summary>A pad chord: two slightly detuned triangles per note, softened, swelling in and fading over the next bar.</summary>
    private static double[] Pad(int[] chord, double length, NoteBuffers notes)
    {
        const double attack = 0.8;
        const double release = 1.4;
        var x = notes.Take(length + release);
        var hz = chord.Select(EffectRecipes.MidiToHz).ToArray();
        var low = chord.Select((_, k) => new Oscillator(Sr, 0.31 * k)).ToArray();
        var high = chord.Select((_, k) => new Oscillator(Sr, 0.5 + (0.17 * k))).ToArray();
        var soften = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var sum = 0.0;
            for (var k = 0; k < hz.Length; k++)
            {
                sum += low[k].Triangle(hz[k] * 0.998) + high[k].Triangle(hz[k] * 1.002);
            }

            soften.Process(sum, 1100.0, 0.6);
            x[i] = 0.11 * Envelope.Gate(Pcm.Time(i), attack, length - 0.3, release) * soften.Low;
        }

        return x;
    }

    private static double[] Bass(double hz, NoteBuffers notes)
    {
        var x = notes.Take(1.8);
        Partials.Add(x, 0, hz, 0.3, 0.03, 1.6, hold: 1.3, release: 0.45);
        Partials.Add(x, 0, hz * 2.0, 0.09, 0.03, 0.7, hold: 1.3, release: 0.45);
        return x;
    }

    /// <summary>A plucked note: the upper harmonics die first, which reads as a harp or kalimba.</summary>
    private static double[] Pluck(double hz, double accent, NoteBuffers notes)
    {
        var x = notes.Take(1.8);
        (double Harmonic, double Gain, double Tau)[] partials = { (1, 1.0, 0.45), (2, 0.35, 0.18), (3, 0.15, 0.09), (4, 0.06, 0.05) };
        foreach (var (harmonic, gain, tau) in partials)
        {
            Partials.Add(x, 0, hz * harmonic, 0.14 * accent * gain, 0.004, tau, hold: 1.5, release: 0.3);
        }

        return x;
    }

    /// <summary>A flute-like melody note: sine with a little edge and breath, vibrato arriving after the attack.</summary>
    private static double[] Flute(double hz, double length, NoteBuffers notes)
    {
        const double release = 0.3;
        var x = notes.Take(length + release);
        var tone = new Oscillator(Sr);
        var edge = new Oscillator(Sr, 0.25);
        var breath = new StateVariableFilter(Sr);
        var noise = new NoiseSource((uint)(hz * 1000));
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            var vibrato = 1.0 + (0.004 * Envelope.SmoothStep((t - 0.25) / 0.3) * Math.Sin(TwoPi * 5.0 * t));
            var f = hz * vibrato;
            breath.Process(noise.White(), hz * 2.0, 3.0);
            var v = tone.Sine(f) + (0.12 * edge.Triangle(f * 2.0)) + (0.05 * breath.Band);
            x[i] = 0.2 * Envelope.Gate(t, 0.07, length, release) * v;
        }

        return x;
    }

    /// <summary>Adds <paramref name="source"/> to <paramref name="target"/> with two echoes, wrapping round the loop.</summary>
    private static void AddCircularEcho(double[] target, double[] source, int delay, double feedback)
    {
        var n = target.Length;
        for (var i = 0; i < n; i++)
        {
            target[i] += source[i] + (feedback * source[(i - delay + n) % n]) + (feedback * feedback * source[(i - (2 * delay) + (2 * n)) % n]);
        }
    }

    /// <summary>
    /// Runs the room over the loop twice and keeps the second pass: its tail at the start then comes from the
    /// end of the loop, exactly as it will when the loop repeats.
    /// </summary>
    private static void AddCircularRoom(double[] x, double decaySeconds, double wet)
    {
        var room = new Reverb(Sr, decaySeconds, 0.45);
        foreach (var v in x)
        {
            room.Process(v);
        }

        // each sample is read before it is overwritten, so no dry copy is needed
        for (var i = 0; i < x.Length; i++)
        {
            var dry = x[i];
            x[i] = dry + (wet * room.Process(dry));
        }
    }

    /// <summary>One silent buffer per note length, handed out again for the next note of that length once the last is placed.</summary>
    private sealed class NoteBuffers
    {
        private readonly Dictionary<int, double[]> byFrames = new();

        public double[] Take(double seconds)
        {
            var frames = Pcm.Frames(seconds);
            if (byFrames.TryGetValue(frames, out var x))
            {
                Array.Clear(x);
                return x;
            }

            x = new double[frames];
            byFrames[frames] = x;
            return x;
        }
    }
}
