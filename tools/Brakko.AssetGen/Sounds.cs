/*
 * Builds short sound effects as sample arrays and hands them to the sink with a usage note.
 * WriteAll calls one method for each sound; that method takes a buffer from the shared synth S,
 * layers tones and noise into it, and returns what Finish makes of it. Layer positions and lengths
 * are in seconds, and the envelope and band functions count t from the start of their own layer.
 * Finish has to come last, once the layers and filters are in the buffer.
 */
namespace Brakko.AssetGen;

/// <summary>Short effects, synthesised at 44.1 kHz.</summary>
public static class Sounds
{
    /// <summary>
    /// The synth, the sink and the high-pass filter all get this one value; pitch and length would
    /// come out wrong if they disagreed.
    /// </summary>
    const int Rate = 44100;
    static readonly Synth S = new(Rate);

    public static void WriteAll(AssetSink sink)
    {
        sink.Wav("sounds/click_1.wav", Click1(), Rate, "Start-button click: bright rising pop.");
        sink.Wav("sounds/click_2.wav", Click2(), Rate, "Normal-button click: soft short tick.");
        sink.Wav("sounds/click_3.wav", Click3(), Rate, "Back-button click: falling pop.");
        sink.Wav("sounds/coin.wav", Coin(), Rate, "Coin pickup: two-note bright chime.");
        sink.Wav("sounds/hit.wav", Hit(), Rate, "Shuriken hits something: short woody thud with a tick.");
        sink.Wav("sounds/throw.wav", Throw(), Rate, "Throw: quick airy whoosh.");
        sink.Wav("sounds/wall.wav", Wall(), Rate, "Wall bounce: light tick.");
        sink.Wav("sounds/kunai_hit.wav", KunaiHit(), Rate, "Kunai pierces a block: sharp metallic stab.");
        sink.Wav("sounds/explosion.wav", Explosion(), Rate, "Bomb blast: low boom with crackle.");
        sink.Wav("sounds/clear.wav", Clear(), Rate, "Field cleared: rising celebration jingle.");
        sink.Wav("sounds/game_over.wav", GameOver(), Rate, "Game over: short descending phrase.");
        sink.Wav("sounds/buy.wav", Buy(), Rate, "Purchase: ka-ching.");
        sink.Wav("sounds/switch.wav", Switch(), Rate, "Weapon swap: short swish and click.");
        sink.Wav("sounds/bomb_place.wav", BombPlace(), Rate, "Bomb set down: soft low thunk and the fuse catching.");
    }

    static float[] Click1()
    {
        var b = S.Buffer(0.12);
        S.Tone(b, 0, 0.12, 620, 1240, 0.8, t => Synth.Perc(t, 0.002, 0.03), harmonics: new[] { 1, 0.25, 0.1 });
        // Starts from 1240 Hz, the pitch the first sweep ends on, and stops at 0.115 s, just
        // inside the 0.12 s buffer.
        S.Tone(b, 0.035, 0.08, 1240, 1500, 0.4, t => Synth.Perc(t, 0.002, 0.02));
        return S.Finish(b);
    }

    static float[] Click2()
    {
        var b = S.Buffer(0.06);
        S.Tone(b, 0, 0.06, 1500, 1100, 0.8, t => Synth.Perc(t, 0.001, 0.012), harmonics: new[] { 1, 0.0, 0.2 });
        S.WhiteNoise(b, 0, 0.01, 0.25, t => Synth.Perc(t, 0.0005, 0.002), 6000, 21);
        return S.Finish(b, fadeOut: 0.005);
    }

    static float[] Click3()
    {
        var b = S.Buffer(0.12);
        S.Tone(b, 0, 0.12, 900, 420, 0.8, t => Synth.Perc(t, 0.002, 0.035), harmonics: new[] { 1, 0.2, 0.08 });
        return S.Finish(b);
    }

    static float[] Coin()
    {
        var b = S.Buffer(0.45);
        var bell = new[] { 1, 0.0, 0.35, 0.0, 0.12 };
        S.Tone(b, 0, 0.1, Synth.MidiHz(83), Synth.MidiHz(83), 0.55, t => Synth.Perc(t, 0.002, 0.06), harmonics: bell);
        // Enters 25 ms before the first note's span ends, so the two overlap; it sits five
        // semitones higher and has twice the decay time.
        S.Tone(b, 0.075, 0.37, Synth.MidiHz(88), Synth.MidiHz(88), 0.7, t => Synth.Perc(t, 0.002, 0.12), harmonics: bell);
        return S.Finish(b, fadeOut: 0.04);
    }

    static float[] Hit()
    {
        var b = S.Buffer(0.14);
        S.Tone(b, 0, 0.14, 240, 90, 0.9, t => Synth.Perc(t, 0.001, 0.035));
        S.Noise(b, 0, 0.05, 1.6, t => Synth.Perc(t, 0.0005, 0.01), _ => 2600, 1.2, 31);
        S.Tone(b, 0, 0.03, 1900, 1700, 0.25, t => Synth.Perc(t, 0.0005, 0.006));
        return S.Finish(b, fadeOut: 0.02);
    }

    static float[] Throw()
    {
        var b = S.Buffer(0.26);
        // Swell then fade, with the band sweeping up like air rushing past.
        S.Noise(b, 0, 0.26, 1.4, t => Math.Sin(Math.PI * Math.Min(1, t / 0.26)) * Math.Sin(Math.PI * Math.Min(1, t / 0.26)),
            t => 700 + 2600 * t / 0.26, 2.5, 41);
        // Thin upper layer: the cubed sine swells more narrowly than the squared one above but
        // peaks at the same 0.13 s, while the band climbs from 4200 to 4720 Hz.
        S.Noise(b, 0, 0.26, 0.5, t => Math.Pow(Math.Sin(Math.PI * t / 0.26), 3), t => 4200 + 2000 * t, 3, 43);
        return S.Finish(b, fadeOut: 0.03);
    }

    static float[] Wall()
    {
        var b = S.Buffer(0.06);
        S.Tone(b, 0, 0.06, 2600, 2300, 0.6, t => Synth.Perc(t, 0.0005, 0.012));
        S.Tone(b, 0, 0.06, 520, 480, 0.4, t => Synth.Perc(t, 0.0005, 0.015));
        S.Noise(b, 0, 0.02, 0.8, t => Synth.Perc(t, 0.0003, 0.003), _ => 5000, 1.5, 51);
        return S.Finish(b, fadeOut: 0.008);
    }

    static float[] KunaiHit()
    {
        var b = S.Buffer(0.32);
        // Inharmonic partials ring like struck steel.
        foreach (var (f, g, d) in new[] { (2130.0, 0.5, 0.09), (3370.0, 0.35, 0.07), (5410.0, 0.25, 0.05), (7060.0, 0.15, 0.035), (1240.0, 0.3, 0.06) })
        {
            // Each partial slides down by 0.5 % and carries its own gain and decay, so the mix
            // changes colour as it dies away.
            S.Tone(b, 0, 0.32, f, f * 0.995, g, t => Synth.Perc(t, 0.0005, d));
        }
        // The band falls from 6000 to 4800 Hz over these 40 ms. The formula reaches zero at 0.2 s,
        // so a longer layer needs a gentler slope.
        S.Noise(b, 0, 0.04, 1.5, t => Synth.Perc(t, 0.0003, 0.008), t => 6000 - 30000 * t, 1.3, 61);
        S.Tone(b, 0, 0.05, 300, 120, 0.5, t => Synth.Perc(t, 0.0005, 0.012));
        return S.Finish(b, fadeOut: 0.04);
    }

    static float[] Explosion()
    {
        var b = S.Buffer(0.95);
        S.Tone(b, 0, 0.95, 95, 32, 1.0, t => Synth.Perc(t, 0.004, 0.22));
        S.WhiteNoise(b, 0, 0.95, 1.2, t => Synth.Perc(t, 0.002, 0.25), 900, 71);
        // The band drops from 3300 Hz to about 380 Hz by 0.6 s; the added 300 is the floor the
        // decay approaches.
        S.Noise(b, 0, 0.6, 1.4, t => Synth.Perc(t, 0.001, 0.08), t => 3000 * Math.Exp(-t * 6) + 300, 0.9, 73);
        // Crackle: a few tiny bursts in the tail.
        var rng = new Rng(75);
        for (var i = 0; i < 14; i++)
        {
            // Later bursts are quieter: a start of 0.08 s gives a gain of 0.46, one of 0.5 s gives
            // 0.25.
            var at = 0.08 + rng.NextDouble() * 0.5;
            // The band function draws from rng too, so calls to it shift the start times of later
            // bursts.
            S.Noise(b, at, 0.02, 0.5 * (1 - at), t => Synth.Perc(t, 0.0005, 0.004), _ => 2500 + rng.NextDouble() * 0, 2, 80 + (ulong)i);
        }
        // Runs on the whole mix, boom included; the 25 Hz cutoff lies below the 32 Hz where the
        // boom's sweep ends.
        Synth.HighPass(b, 25, Rate);
        return S.Finish(b, fadeOut: 0.12);
    }

    static float[] BombPlace()
    {
        // The buffer holds two overlapping parts: the thunk ends at 0.16 s, while the hiss starts
        // at 0.06 s and runs to 0.40 s.
        var b = S.Buffer(0.42);
        // A heavy ball set down: a short low thunk with a knock on top.
        S.Tone(b, 0, 0.16, 180, 95, 0.85, t => Synth.Perc(t, 0.002, 0.05));
        S.Noise(b, 0, 0.03, 0.9, t => Synth.Perc(t, 0.0004, 0.006), _ => 1400, 1.1, 91);
        // Then the fuse catches: a bright crackling hiss that fades.
        S.Noise(b, 0.06, 0.34, 0.45, t => Math.Min(1, t / 0.03) * Math.Exp(-t * 7), t => 6500 - 3000 * t, 2.5, 93);
        return S.Finish(b, fadeOut: 0.06);
    }

    static readonly double[] Bell = { 1, 0.5, 0.25, 0.1, 0.05 };

    /// <summary>
    /// Adds one bell note of steady pitch, since start and end frequency are the same. The decay
    /// sets how long it rings: 0.14 in the quick arpeggio, 0.4 in the held chord.
    /// </summary>
    static void Note(float[] b, double at, double dur, int midi, double gain, double decay)
    {
        var f = Synth.MidiHz(midi);
        S.Tone(b, at, dur, f, f, gain, t => Synth.Perc(t, 0.004, decay), harmonics: Bell);
    }

    static float[] Clear()
    {
        var b = S.Buffer(1.7);
        // C major arpeggio up, then a held chord with a sparkle on top.
        int[] up = { 72, 76, 79, 84, 88 };
        for (var i = 0; i < up.Length; i++)
        {
            // Starts are 85 ms apart but a note lasts 0.5 s, so they ring into one another; the
            // last begins at 0.34 s, before the chord at 0.47 s.
            Note(b, i * 0.085, 0.5, up[i], 0.5, 0.14);
        }
        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            Note(b, 0.47, 1.2, n, 0.32, 0.4);
        }
        // Bass note an octave below the chord's lowest, 60 against 72, with a slightly longer
        // decay.
        Note(b, 0.47, 1.2, 60, 0.4, 0.45);
        for (var i = 0; i < 6; i++)
        {
            // Walks through notes 96, 99 and 102 twice.
            var f = Synth.MidiHz(96 + (i % 3) * 3);
            S.Tone(b, 0.55 + i * 0.09, 0.25, f, f, 0.12, t => Synth.Perc(t, 0.002, 0.05));
        }
        return S.Finish(b, fadeOut: 0.15);
    }

    static float[] GameOver()
    {
        var b = S.Buffer(1.7);
        int[] notes = { 79, 75, 72, 67 };
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.MidiHz(notes[i]);
            // The last note is held longer and sags 3 % in pitch; the others stay steady. Starts
            // are 0.24 s apart, so neighbours overlap.
            var len = i == 3 ? 1.0 : 0.34;
            var at = i * 0.24;
            // The extra 0.2 s leaves room for the 0.18 s release after len. The wave weights add
            // up to 1, so the blend is no louder than a single wave.
            S.Tone(b, at, len + 0.2, f, i == 3 ? f * 0.97 : f, 0.55,
                t => Synth.Adsr(t, len, 0.01, 0.08, 0.6, 0.18), phase => 0.7 * Synth.Tri(phase) + 0.3 * Synth.Sin(phase));
            S.Tone(b, at, len + 0.2, f / 2, i == 3 ? f / 2 * 0.97 : f / 2, 0.3, t => Synth.Adsr(t, len, 0.01, 0.08, 0.6, 0.18));
        }
        return S.Finish(b, fadeOut: 0.15);
    }

    static float[] Buy()
    {
        var b = S.Buffer(0.8);
        // "Ka": register drawer clunk.
        S.Noise(b, 0, 0.06, 1.6, t => Synth.Perc(t, 0.0005, 0.012), _ => 1800, 1.5, 91);
        S.Tone(b, 0, 0.08, 180, 110, 0.6, t => Synth.Perc(t, 0.001, 0.02));
        // "Ching": two bright bells a fourth apart, plus shimmer.
        var bell = new[] { 1, 0.0, 0.4, 0.0, 0.2, 0.0, 0.1 };
        // The bells ring out to the end of the buffer: 0.09 + 0.7 = 0.79 s and 0.16 + 0.64 = 0.80
        // s.
        S.Tone(b, 0.09, 0.7, Synth.MidiHz(88), Synth.MidiHz(88), 0.5, t => Synth.Perc(t, 0.002, 0.2), harmonics: bell);
        S.Tone(b, 0.16, 0.64, Synth.MidiHz(93), Synth.MidiHz(93), 0.5, t => Synth.Perc(t, 0.002, 0.22), harmonics: bell);
        S.Noise(b, 0.09, 0.5, 0.25, t => Synth.Perc(t, 0.01, 0.12), _ => 7000, 4, 93);
        return S.Finish(b, fadeOut: 0.08);
    }

    static float[] Switch()
    {
        var b = S.Buffer(0.2);
        S.Noise(b, 0, 0.13, 1.1, t => Math.Sin(Math.PI * t / 0.13), t => 1500 + 25000 * t, 2.2, 101);
        // The click begins 10 ms before the swish ends, when the half-sine envelope is already
        // close to zero.
        S.Tone(b, 0.12, 0.08, 1800, 2400, 0.45, t => Synth.Perc(t, 0.0005, 0.015));
        S.Tone(b, 0.12, 0.08, 700, 800, 0.3, t => Synth.Perc(t, 0.0005, 0.02));
        return S.Finish(b, fadeOut: 0.02);
    }
}
