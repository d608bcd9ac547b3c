/*
 * Synthesizes the game's sound effects as PCM clips. A recipe takes its length from Seconds, fills
 * a buffer sample by sample from its own oscillators, filters and seeded noise, and passes it to
 * Pcm.FinishEffect. The Add helpers mix a bell, ping, horn note or knock into a buffer at a given
 * second. The class has no mutable fields, but order matters inside a recipe: oscillators,
 * filters, noise and reverb carry state from one sample to the next, a loop that assigns x[i] must
 * run before helpers that add to it, and reverb comes after the whole mix.
 */
namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// How each of the game's effects is made. Every recipe fills a working buffer from fixed seeds, so the
/// same clip comes out on every start; <see cref="Pcm.FinishEffect"/> then cleans the ends and sets the peak.
/// </summary>
internal static class EffectRecipes
{
    private const double Sr = Pcm.SampleRate;
    private const double TwoPi = 2.0 * Math.PI;

    /// <summary>How long each effect lasts; the effect player needs only these, so a host that plays nothing need not render the samples.</summary>
    internal static class Seconds
    {
        /// <summary>
        /// A length here sizes the recipe's buffer. Shapes written in u, the fraction of the clip,
        /// stretch with it, while those written in seconds stay put: SunStrike still lands at 0.75
        /// s if its length changes.
        /// </summary>
        public const double Fireball = 0.36;
        public const double FireballImpact = 0.3;
        public const double NormalBullet = 0.25;
        public const double NormalBulletImpact = 0.2;
        public const double MagicMissile = 0.3;
        public const double BlueLaser = 0.6;
        public const double LightningBolt = 1.0;
        public const double SunStrike = 1.4;
        public const double EnchantStart = 1.4;
        public const double EnchantSuccess = 1.0;
        public const double EnchantFail = 0.8;
        public const double ArtifactOpen = 2.5;
        public const double ArtifactResult = 1.5;
    }

    /// <summary>The plain shot leaving the staff: a band of noise sweeping up and back down, with a little crackle.</summary>
    public static PcmClip Fireball()
    {
        const double length = Seconds.Fireball;
        var x = Pcm.Buffer(length);
        // One seeded source feeds the band, the body and the sparks in turn, so adding, removing
        // or swapping a draw changes the samples that follow it.
        var noise = new NoiseSource(0xF14E_BA11);
        var band = new StateVariableFilter(Sr);
        var body = new StateVariableFilter(Sr);
        var spark = new StateVariableFilter(Sr);
        var pop = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var u = Pcm.Time(i) / length;
            // The centre climbs from 380 to 2980 Hz at u = 0.43, is back at 380 by u = 0.87 and
            // stays there. Math.Min is needed: past 1 the sine turns negative, and a negative
            // number to the power 1.5 is NaN, which would then spread through the filter's state.
            var centre = 380.0 + (2600.0 * Math.Pow(Math.Sin(Math.PI * Math.Min(u * 1.15, 1.0)), 1.5));
            // Rises over the first 22% of the clip, about 0.08 s, then falls as a square to zero.
            // Both branches give 1 at u = 0.22, so the level does not jump.
            var env = u < 0.22 ? Envelope.SmoothStep(u / 0.22) : Math.Pow(1.0 - ((u - 0.22) / 0.78), 2.0);
            band.Process(noise.White(), centre, 2.4);
            body.Process(noise.Brown(), 340.0, 0.7);
            // A chance per sample, not per second, thinning to none at the end. A spark overwrites
            // pop instead of adding to it, so sparks close together cannot pile up beyond 1.
            if (noise.Next() < 0.0012 * (1.0 - u))
            {
                pop = noise.Range(0.5, 1.0);
            }

            // Halves the spark about every 99 samples.
            pop *= 0.993;
            spark.Process(pop * noise.White(), 3800.0, 2.0);
            x[i] = env * ((1.0 * band.Band) + (0.35 * body.Low) + (0.5 * spark.Band));
        }

        return Pcm.FinishEffect("fireball", x, 0.004, 0.03, Pcm.EffectPeak);
    }

    /// <summary>A plain shot hitting: a soft falling thud under a short burst of crackle.</summary>
    public static PcmClip FireballImpact()
    {
        const double length = Seconds.FireballImpact;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0x7D0D_1234);
        var thud = new Oscillator(Sr);
        var thudOvertone = new Oscillator(Sr);
        var burst = new StateVariableFilter(Sr);
        var crackle = new StateVariableFilter(Sr);
        var soften = new StateVariableFilter(Sr);
        var pop = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            // Falls from 143 Hz towards 48 and is near 83 after 0.04 s. The pitch changes on each
            // sample, so the tone comes from an oscillator that keeps its own phase; sin(2πft)
            // with a moving f would slide wrongly.
            var pitch = 48.0 + (95.0 * Math.Exp(-t / 0.04));
            // The overtone carries the thud on small speakers, which cannot play its fundamental.
            var low = (thud.Sine(pitch) + (0.45 * thudOvertone.Sine(pitch * 2.0))) * Envelope.AttackDecay(t, 0.003, 0.075);
            burst.Process(noise.White(), 250.0 + (1900.0 * Math.Exp(-t / 0.05)), 0.8);
            var rush = burst.Low * Envelope.AttackDecay(t, 0.002, 0.055);
            // Crackle is likeliest at the moment of impact and dies away with a time constant of
            // 0.08 s. The factor 0.985 below halves a pop in about 46 samples, shorter than
            // Fireball's sparks.
            if (noise.Next() < 0.006 * Math.Exp(-t / 0.08))
            {
                pop = noise.Range(0.4, 1.0);
            }

            pop *= 0.985;
            crackle.Process(pop * noise.White(), 2600.0, 1.5);
            // The whole mix goes through one last filter and its low output is kept, which rounds
            // off the crackle along with the thud.
            soften.Process((1.0 * low) + (0.7 * rush) + (0.9 * crackle.Band), 4500.0, 0.7);
            x[i] = soften.Low;
        }

        return Pcm.FinishEffect("fireball_impact", x, 0.002, 0.04, Pcm.EffectPeak);
    }

    /// <summary>The aura shot: a falling "pew" of sine and soft square, with a shimmering octave on top.</summary>
    public static PcmClip NormalBullet()
    {
        const double length = Seconds.NormalBullet;
        var x = Pcm.Buffer(length);
        var sine = new Oscillator(Sr);
        var square = new Oscillator(Sr, 0.25);
        var shimmer = new Oscillator(Sr, 0.1);
        var soften = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            // Drops from 1860 Hz towards 360, passing about 912 after 0.05 s; that fast fall is
            // the "pew".
            var pitch = 360.0 + (1500.0 * Math.Exp(-t / 0.05));
            soften.Process(square.Square(pitch), 3200.0, 0.7);
            // Sits slightly off the octave, 2010 Hz over a 1000 Hz pitch. The bracket swings
            // between 0 and 1 at 42 Hz, so the sparkle flickers without changing sign.
            var sparkle = shimmer.Sine(pitch * 2.01) * (0.5 + (0.5 * Math.Sin(TwoPi * 42.0 * t)));
            var env = Envelope.AttackDecay(t, 0.004, 0.07);
            x[i] = env * ((0.65 * sine.Sine(pitch)) + (0.3 * soften.Low) + (0.25 * sparkle));
        }

        return Pcm.FinishEffect("normalBullet", x, 0.002, 0.03, Pcm.EffectPeak);
    }

    /// <summary>An aura shot hitting: a tiny click and three staggered high bell pings.</summary>
    public static PcmClip NormalBulletImpact()
    {
        const double length = Seconds.NormalBulletImpact;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0x5EA5_1C75);
        var click = new StateVariableFilter(Sr);
        (double Hz, double At, double Amp)[] pings = { (4186.0, 0.000, 0.55), (5274.0, 0.022, 0.45), (6272.0, 0.046, 0.38), (3136.0, 0.010, 0.25) };
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            click.Process(noise.White(), 3000.0, 0.7);
            // The click is all but gone after 20 ms, where the exponential is below 0.01, and
            // leaves the rest of the clip to the pings.
            var v = 0.8 * click.High * Math.Exp(-t / 0.004);
            foreach (var (hz, at, amp) in pings)
            {
                // Time since this ping began. Negative values are skipped, so a ping is silent
                // until its start and its sine then begins at phase zero, without a step. The
                // frequency is fixed, so a plain Math.Sin is enough here.
                var local = t - at;
                if (local >= 0)
                {
                    v += amp * Math.Sin(TwoPi * hz * local) * Envelope.AttackDecay(local, 0.001, 0.035);
                }
            }

            x[i] = v;
        }

        return Pcm.FinishEffect("normalBullet_impact", x, 0.001, 0.03, Pcm.EffectPeak);
    }

    /// <summary>The missile spell: a bright rising chirp with a warbling fifth and a breath of noise.</summary>
    public static PcmClip MagicMissile()
    {
        const double length = Seconds.MagicMissile;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0xA4CA_4E01);
        var root = new Oscillator(Sr);
        var fifth = new Oscillator(Sr, 0.3);
        var octave = new Oscillator(Sr, 0.6);
        var air = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            var u = t / length;
            // Rises two octaves: 650 Hz at the start, 1300 halfway, 2600 at the end. The last
            // factor wobbles it by 2.5% either way, 28 times a second.
            var pitch = 650.0 * Math.Pow(2.0, 2.0 * u) * (1.0 + (0.025 * Math.Sin(TwoPi * 28.0 * t)));
            air.Process(noise.White(), pitch * 2.0, 5.0);
            // Fades in over 15 ms, holds full level to 55% of the clip and then falls to zero.
            // SmoothStep is given values far above 1 here and has to stay at 1 for them.
            var env = Envelope.SmoothStep(t / 0.015) * (u < 0.55 ? 1.0 : Math.Pow(1.0 - ((u - 0.55) / 0.45), 1.5));
            x[i] = env * ((0.6 * root.Sine(pitch)) + (0.3 * fifth.Sine(pitch * 1.5)) + (0.15 * octave.Triangle(pitch * 2.0)) + (0.25 * air.Band));
        }

        return Pcm.FinishEffect("magicMissile", x, 0.002, 0.03, Pcm.EffectPeak);
    }

    /// <summary>The laser spell: two detuned saws with vibrato through a closing resonant filter, opened by a quick zap.</summary>
    public static PcmClip BlueLaser()
    {
        const double length = Seconds.BlueLaser;
        var x = Pcm.Buffer(length);
        var sawA = new Oscillator(Sr);
        // The different starting phases keep the three saws from making their jumps together at
        // the start.
        var sawB = new Oscillator(Sr, 0.37);
        var sawHigh = new Oscillator(Sr, 0.71);
        var zap = new Oscillator(Sr);
        var filter = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            var pitch = (150.0 + (110.0 * Math.Exp(-t / 0.12))) * (1.0 + (0.04 * Math.Sin(TwoPi * 14.0 * t)));
            // The small detuning makes the saws drift against each other: at 150 Hz the second is
            // 0.9 Hz higher, which beats about once a second.
            var buzz = sawA.Saw(pitch) + sawB.Saw(pitch * 1.006) + (0.4 * sawHigh.Saw(pitch * 2.003));
            filter.Process(buzz, 900.0 + (3500.0 * Math.Exp(-t / 0.15)), 3.0);
            // Attack, length and release: 0.38 + 0.21 s ends at 0.59, just inside the 0.6 s clip.
            // The zap below stays outside this gate and fades on its own.
            var env = Envelope.Gate(t, 0.004, 0.38, 0.21);
            var spark = zap.Sine(600.0 + (2400.0 * Math.Exp(-t / 0.03))) * Math.Exp(-t / 0.04);
            x[i] = (env * 0.45 * filter.Low) + (0.45 * spark);
        }

        return Pcm.FinishEffect("blueLaser", x, 0.002, 0.03, Pcm.EffectPeak);
    }

    /// <summary>The lightning spell: a double crack of bright noise with crackle, then a rolling low rumble.</summary>
    public static PcmClip LightningBolt()
    {
        const double length = Seconds.LightningBolt;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0x11C4_7B01);
        var crackFilter = new StateVariableFilter(Sr);
        var rumbleFilter = new StateVariableFilter(Sr);
        var rumbleFilter2 = new StateVariableFilter(Sr);
        var growl = new StateVariableFilter(Sr);
        var roll = new Oscillator(Sr);
        var pop = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            // Drawn once and shared by the crack, the crackle and the growl; separate draws would
            // shift the noise sequence.
            var white = noise.White();
            crackFilter.Process(white, 1200.0, 0.7);
            // The second crack comes 35 ms after the first at 0.7 of its level. Until then its
            // envelope is asked for negative times, so AttackDecay has to give silence there.
            var crack = crackFilter.High * (Envelope.AttackDecay(t, 0.0008, 0.014) + (0.7 * Envelope.AttackDecay(t - 0.035, 0.0008, 0.02)));
            if (noise.Next() < 0.012 * Math.Exp(-t / 0.07))
            {
                pop = noise.Range(0.3, 0.9);
            }

            pop *= 0.96;
            var crackle = pop * white;
            rumbleFilter.Process(noise.Brown(), 170.0, 0.8);
            // Filters the rumble a second time at the same cutoff, for a steeper cut above it than
            // one pass gives.
            rumbleFilter2.Process(rumbleFilter.Low, 170.0, 0.8);
            growl.Process(white, 380.0, 1.2);
            // Rises between 0.02 and 0.15 s, then decays. The rise reaches 1 just where the second
            // factor starts to fall, so the two parts meet.
            var swell = Envelope.SmoothStep((t - 0.02) / 0.13) * (t < 0.15 ? 1.0 : Math.Exp(-(t - 0.15) / 0.3));
            // Moves the rumble's level between 0.4 and 1.0, at a rate that itself wanders between
            // 2.5 and 6.5 Hz so the roll does not sound regular.
            var rolling = 0.7 + (0.3 * roll.Sine(4.5 + (2.0 * Math.Sin(TwoPi * 0.9 * t))));
            var rumble = (3.6 * rumbleFilter2.Low) + (0.22 * growl.Band);
            x[i] = crack + (0.6 * crackle) + (swell * rolling * rumble);
        }

        return Pcm.FinishEffect("lightningBolt", x, 0.0005, 0.08, Pcm.EffectPeak);
    }

    /// <summary>The sun spell: a bright major chord that swells as it falls, a boom where it lands, then a ringing tail.</summary>
    public static PcmClip SunStrike()
    {
        const double length = Seconds.SunStrike;
        const double land = 0.75;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0x5055_7121);
        double[] chord = { 440.0, 587.33, 739.99, 880.0, 1174.66 };
        // Spread phases keep the chord's voices from starting in step, which would make a sharp
        // spike at the first sample.
        var saws = chord.Select((_, k) => new Oscillator(Sr, 0.13 * k)).ToArray();
        var sines = chord.Select((_, k) => new Oscillator(Sr, 0.29 * k)).ToArray();
        var bright = new StateVariableFilter(Sr);
        var boom = new Oscillator(Sr);
        var boomOvertone = new Oscillator(Sr);
        var blast = new StateVariableFilter(Sr);
        var flash = new StateVariableFilter(Sr);
        var room = new Reverb(Sr, 0.9, 0.35);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            // Grows as a square to 1 at the landing and decays from 1 after it, so the two halves
            // join. It drives both the chord's loudness and its filter, from 600 up to 6000 Hz at
            // the peak.
            var swell = t < land ? Math.Pow(t / land, 2.0) : Math.Exp(-(t - land) / 0.25);
            var tone = 0.0;
            for (var k = 0; k < chord.Length; k++)
            {
                var shimmer = 1.0 + (0.003 * Math.Sin(TwoPi * (5.0 + k) * t));
                // The saw is multiplied by the shimmer and the sine divided by it, so they bend in
                // opposite directions: when the 440 Hz saw is at 441.3, its 880 Hz sine is at
                // about 877.4.
                tone += (0.5 * saws[k].Saw(chord[k] * shimmer)) + (0.6 * sines[k].Sine(chord[k] * 2.0 / shimmer));
            }

            bright.Process(tone, 600.0 + (5400.0 * swell), 0.9);
            var local = t - land;
            var hit = 0.0;
            // The boom's oscillators, its filters and its noise draws start at the landing, so the
            // boom begins from a fresh phase and the samples before it use no noise.
            if (local >= 0)
            {
                var boomPitch = 40.0 + (80.0 * Math.Exp(-local / 0.06));
                hit = (boom.Sine(boomPitch) + (0.4 * boomOvertone.Sine(boomPitch * 2.0))) * Envelope.AttackDecay(local, 0.002, 0.25);
                blast.Process(noise.White(), 900.0, 0.7);
                hit += 0.6 * blast.Low * Envelope.AttackDecay(local, 0.001, 0.08);
                // Takes the high output of blast, so it must follow blast.Process; the noise is
                // high-passed twice and leaves a thin flash over the boom.
                flash.Process(blast.High, 5000.0, 0.7);
                hit += 0.25 * flash.High * Envelope.AttackDecay(local, 0.001, 0.06);
            }

            x[i] = (0.16 * swell * bright.Low) + (1.1 * hit);
        }

        // Embers glittering after the landing.
        int[] glitter = { 98, 102, 105, 110, 114, 117 };
        for (var s = 0; s < 24; s++)
        {
            // Starts fall between 0.77 and 1.27 s. The power crowds them towards the landing: a
            // draw of 0.5 gives about 0.96 s, not the 1.02 of an even spread.
            var at = land + 0.02 + (0.5 * Math.Pow(noise.Next(), 1.4));
            // Note, level and decay are drawn in that order, left to right. The index stays inside
            // the array as long as Next stays below 1. A late ping can outlast the buffer, so
            // Partials.Add has to stop at its end.
            AddPing(x, at, MidiToHz(glitter[(int)(noise.Next() * glitter.Length)]), noise.Range(0.03, 0.07), noise.Range(0.05, 0.1));
        }

        // A separate pass, because the pings are written all over the buffer and the reverb needs
        // finished samples in time order. Each dry sample is read before its echo is added.
        for (var i = 0; i < x.Length; i++)
        {
            x[i] += 0.35 * room.Process(x[i]);
        }

        return Pcm.FinishEffect("sunStrike", x, 0.01, 0.12, Pcm.EffectPeak);
    }

    /// <summary>The staff charging during its shake: a rising, brightening tone whose pulse speeds up.</summary>
    public static PcmClip EnchantStart()
    {
        const double length = Seconds.EnchantStart;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0xC4A6_6E00);
        var saw = new Oscillator(Sr);
        var second = new Oscillator(Sr, 0.2);
        var third = new Oscillator(Sr, 0.4);
        var pulse = new Oscillator(Sr, 0.75);
        var tone = new StateVariableFilter(Sr);
        var hiss = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            var u = t / length;
            // Climbs from 180 to about 1091 Hz. The power of 1.3 holds the rise back at first, so
            // halfway it is at only about 374 Hz.
            var pitch = 180.0 * Math.Pow(2.0, 2.6 * Math.Pow(u, 1.3));
            tone.Process(saw.Saw(pitch), pitch * 4.0, 1.2);
            hiss.Process(noise.White(), pitch * 4.0, 4.0);
            // Dips the level to as low as 0.55 at a rate that goes from 5 to 24 pulses a second;
            // halfway it is still under 10, so most of the speeding up is felt late.
            var throb = 1.0 - (0.45 * (0.5 + (0.5 * pulse.Sine(5.0 + (19.0 * u * u)))));
            var body = (0.5 * tone.Low) + (0.3 * second.Sine(pitch * 2.0)) + (0.15 * third.Sine(pitch * 3.01)) + (0.35 * u * hiss.Band);
            // Starts at a quarter of full level and reaches full at the end, while the hiss inside
            // body grows from nothing.
            x[i] = (0.25 + (0.75 * Math.Pow(u, 1.5))) * throb * body;
        }

        return Pcm.FinishEffect("enchantStart", x, 0.05, 0.1, Pcm.EffectPeak);
    }

    /// <summary>A successful enchant: a rising major arpeggio of bells landing on a high chord.</summary>
    public static PcmClip EnchantSuccess()
    {
        const double length = Seconds.EnchantSuccess;
        var x = Pcm.Buffer(length);
        (double At, int Midi, double Amp)[] notes =
        {
            (0.00, 72, 0.7), (0.07, 76, 0.7), (0.14, 79, 0.7), (0.21, 84, 0.8),
            (0.30, 88, 0.5), (0.30, 91, 0.45), (0.30, 96, 0.3),
        };
        // Four bells climb 70 ms apart, then three strike together at 0.30 s as the closing chord.
        // They ring over each other, so their sum is left for FinishEffect to level.
        foreach (var (at, midi, amp) in notes)
        {
            AddBell(x, at, MidiToHz(midi), amp, 0.45);
        }

        var room = new Reverb(Sr, 0.8, 0.25);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] += 0.3 * room.Process(x[i]);
        }

        return Pcm.FinishEffect("enchantSuccess", x, 0.001, 0.12, Pcm.EffectPeak);
    }

    /// <summary>A failed enchant: a dull clunk, then three falling "wah" notes, the last sagging with vibrato.</summary>
    public static PcmClip EnchantFail()
    {
        const double length = Seconds.EnchantFail;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0xFA11_0001);
        var clunk = new Oscillator(Sr);
        var thump = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Pcm.Time(i);
            var knock = clunk.Sine(90.0 + (60.0 * Math.Exp(-t / 0.03))) * Envelope.AttackDecay(t, 0.002, 0.06);
            thump.Process(noise.White(), 420.0, 0.7);
            // Assigns instead of adding, so this loop has to come before the wahs or it would
            // erase them.
            x[i] = 0.8 * (knock + (0.6 * thump.Low * Envelope.AttackDecay(t, 0.001, 0.03)));
        }

        // Three notes a semitone apart, going down. The first two last 0.24 s with their release
        // and start 0.2 s apart, so neighbours overlap by 40 ms. The longer last one ends at 0.77
        // s, inside the 0.8 s clip.
        AddWah(x, 0.04, 0.19, 233.08, sag: false);
        AddWah(x, 0.24, 0.19, 220.0, sag: false);
        AddWah(x, 0.44, 0.28, 207.65, sag: true);
        return Pcm.FinishEffect("enchantFail", x, 0.002, 0.05, Pcm.EffectPeak);
    }

    /// <summary>The artifact chest shaking: wooden knocks that come faster and harder, a jingle of the lock, a low rumble.</summary>
    public static PcmClip ArtifactOpen()
    {
        const double length = Seconds.ArtifactOpen;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0xC8E5_7000);
        var next = 0.02;
        // Stops 0.12 s before the end, which leaves room for the 0.1 s a knock's partials are
        // held. The gap added below is positive, so the loop ends.
        while (next < length - 0.12)
        {
            var u = next / length;
            // The base strength grows from 0.45 towards 1 and the random factor takes off up to
            // 30%, so the knocks get harder without being even.
            var strength = (0.45 + (0.55 * u)) * noise.Range(0.7, 1.0);
            AddKnock(x, next, strength, noise);
            if (noise.Next() < 0.3)
            {
                AddJingle(x, next + 0.004, strength, noise);
            }

            var rate = 9.0 + (8.0 * u);
            // The average rate goes from 9 to nearly 17 knocks a second, with 30% of chance either
            // way: gaps of 0.08 to 0.14 s at first, about 0.04 to 0.08 at the end.
            next += noise.Range(0.7, 1.3) / rate;
        }

        var rumble = new StateVariableFilter(Sr);
        for (var i = 0; i < x.Length; i++)
        {
            var u = Pcm.Time(i) / length;
            // Draws from the same source after the knocks have taken theirs, so a change to the
            // knocks changes the rumble too.
            rumble.Process(noise.Brown(), 100.0, 0.9);
            x[i] += (0.6 + (0.9 * u)) * rumble.Low;
        }

        return Pcm.FinishEffect("artifactOpen", x, 0.005, 0.15, Pcm.EffectPeak);
    }

    /// <summary>The artifact prize shown: a short brass fanfare ending on a held chord, showered in sparkles.</summary>
    public static PcmClip ArtifactResult()
    {
        const double length = Seconds.ArtifactResult;
        var x = Pcm.Buffer(length);
        var noise = new NoiseSource(0xFA4F_A4E0);
        (double At, double Len, int Midi, double Amp)[] notes =
        {
            (0.00, 0.11, 67, 0.8), (0.13, 0.11, 72, 0.8), (0.26, 0.11, 76, 0.8),
            (0.39, 0.85, 79, 0.9), (0.39, 0.85, 76, 0.5), (0.39, 0.85, 72, 0.5),
        };
        // Three short notes lead up, then three start together at 0.39 s and are held for 0.85 s
        // as the chord.
        foreach (var (at, len, midi, amp) in notes)
        {
            AddBrass(x, at, len, MidiToHz(midi), amp);
        }

        // Pentatonic sparkles far above the fanfare, thinning out as the chord rings.
        int[] sparkleNotes = { 108, 110, 112, 115, 117, 120 };
        for (var s = 0; s < 40; s++)
        {
            // Spread from 0.35 to 1.30 s and denser early: a draw of 0.5 lands at about 0.66 s.
            // The first can come slightly before the chord.
            var at = 0.35 + (0.95 * Math.Pow(noise.Next(), 1.6));
            var hz = MidiToHz(sparkleNotes[(int)(noise.Next() * sparkleNotes.Length)]);
            AddPing(x, at, hz, noise.Range(0.08, 0.16), noise.Range(0.05, 0.12));
        }

        var room = new Reverb(Sr, 0.9, 0.3);
        for (var i = 0; i < x.Length; i++)
        {
            x[i] += 0.25 * room.Process(x[i]);
        }

        return Pcm.FinishEffect("artifactResult", x, 0.003, 0.12, Pcm.EffectPeak);
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes double it, so 81 gives 880 and 72 gives about 523.
    /// </summary>
    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>A bell: a few partials, the inharmonic ones dying first, which is what makes it ring rather than beep.</summary>
    private static void AddBell(double[] x, double at, double hz, double amp, double decay)
    {
        (double Ratio, double Gain, double Decay)[] partials = { (1.0, 1.0, 1.0), (2.0, 0.45, 0.6), (2.76, 0.3, 0.35), (5.4, 0.12, 0.15) };
        foreach (var (ratio, gain, d) in partials)
        {
            // The hold is seven times the partial's own decay, so high partials stop early. With
            // EnchantSuccess's decay of 0.45 the lowest is held for 3.15 s, longer than the clip,
            // and the highest for about 0.47.
            Partials.Add(x, Pcm.Frames(at), hz * ratio, amp * gain, 0.002, decay * d, hold: decay * d * 7.0);
        }
    }

    /// <summary>
    /// A single partial placed by its start in seconds; the hold of six decays lets it fade far
    /// down before it is cut.
    /// </summary>
    private static void AddPing(double[] x, double at, double hz, double amp, double decay)
    {
        Partials.Add(x, Pcm.Frames(at), hz, amp, 0.001, decay, hold: decay * 6.0);
    }

    /// <summary>A brass note: detuned saws through a filter that opens on the attack ("blat") and settles.</summary>
    private static void AddBrass(double[] x, double at, double len, double hz, double amp)
    {
        var start = Pcm.Frames(at);
        // The 0.2 s past the note leaves room for the 0.18 s release in the gate below; the
        // minimum keeps a late note inside the buffer.
        var end = Math.Min(x.Length, start + Pcm.Frames(len + 0.2));
        var sawA = new Oscillator(Sr);
        var sawB = new Oscillator(Sr, 0.5);
        var filter = new StateVariableFilter(Sr);
        for (var i = start; i < end; i++)
        {
            var local = Pcm.Time(i - start);
            // Vibrato sets in after 0.2 s and is full at 0.4, so the held chord sways while the
            // 0.11 s notes stay nearly straight.
            var vibrato = 1.0 + (0.006 * Envelope.SmoothStep((local - 0.2) / 0.2) * Math.Sin(TwoPi * 5.5 * local));
            // The cutoff follows the note: 1.8 times its frequency at rest and towards 6.8 times
            // during the attack, so high and low notes open by the same proportion.
            filter.Process(sawA.Saw(hz * vibrato) + sawB.Saw(hz * 1.005 * vibrato), hz * (1.8 + (5.0 * Envelope.AttackDecay(local, 0.025, 0.12))), 0.9);
            x[i] += amp * 0.35 * Envelope.Gate(local, 0.015, len, 0.18) * filter.Low;
        }
    }

    /// <summary>A muted-horn "wah": saws through a resonant filter that opens and closes over the note.</summary>
    private static void AddWah(double[] x, double at, double len, double hz, bool sag)
    {
        const double release = 0.05;
        var start = Pcm.Frames(at);
        var end = Math.Min(x.Length, start + Pcm.Frames(len + release));
        var sawA = new Oscillator(Sr);
        var sawB = new Oscillator(Sr, 0.5);
        var wah = new StateVariableFilter(Sr);
        for (var i = start; i < end; i++)
        {
            var local = Pcm.Time(i - start);
            var pitch = hz;
            if (sag)
            {
                // The last note sags and wobbles, like a sigh.
                pitch *= (1.0 - (0.06 * Math.Clamp(local / len, 0.0, 1.0))) * (1.0 + (0.012 * Math.Sin(TwoPi * 6.0 * local)));
            }

            // Half a sine across the note and its release: the filter goes from 280 Hz to 1780 in
            // the middle and back, which forms the "wah". The clamp keeps the sine from going
            // below zero.
            var open = Math.Sin(Math.PI * Math.Clamp(local / (len + release), 0.0, 1.0));
            wah.Process(sawA.Saw(pitch) + sawB.Saw(pitch * 1.004), 280.0 + (1500.0 * open), 4.0);
            x[i] += 0.35 * Envelope.Gate(local, 0.02, len, release) * wah.Low;
        }
    }

    /// <summary>One knock of the chest against the floor: a damped wooden body and a short scrape of noise.</summary>
    private static void AddKnock(double[] x, double at, double strength, NoiseSource noise)
    {
        var start = Pcm.Frames(at);
        // The first two partials share this random factor and keep their ratio of 2.3, so a knock
        // moves in pitch as one body; the third gets a factor of its own.
        var f1 = 180.0 * noise.Range(0.9, 1.1);
        Partials.Add(x, start, f1, strength, 0.001, 0.035, hold: 0.1);
        Partials.Add(x, start, f1 * 2.3, 0.6 * strength, 0.001, 0.022, hold: 0.1);
        Partials.Add(x, start, 620.0 * noise.Range(0.85, 1.15), 0.4 * strength, 0.001, 0.015, hold: 0.1);
        // The scrape's envelope decays in 8 ms, so 50 ms is enough; the minimum guards a knock
        // near the end of the buffer.
        var scrapeEnd = Math.Min(x.Length, start + Pcm.Frames(0.05));
        var scrape = new StateVariableFilter(Sr);
        for (var i = start; i < scrapeEnd; i++)
        {
            scrape.Process(noise.White(), 900.0, 1.2);
            x[i] += strength * 0.8 * scrape.Band * Envelope.AttackDecay(Pcm.Time(i - start), 0.0005, 0.008);
        }
    }

    /// <summary>The lock and fittings rattling: a few short metallic pings.</summary>
    private static void AddJingle(double[] x, double at, double strength, NoiseSource noise)
    {
        for (var k = 0; k < 3; k++)
        {
            // Three pings 8 ms apart with separately drawn pitches, so no two rattles match. The
            // noise comes from the caller, which makes the jingle part of the chest's one fixed
            // sequence.
            AddPing(x, at + (0.008 * k), noise.Range(2800.0, 4200.0), 0.12 * strength, 0.03);
        }
    }
}
