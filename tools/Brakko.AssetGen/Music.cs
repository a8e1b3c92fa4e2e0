/*
 * Synthesises the background music from chord and melody tables and hands the samples to the sink
 * as a WAV. Render walks the bars and lets each instrument add its notes to one of two buffers:
 * bass, pad and drums go to the dry one, arpeggio and melody to the one that also feeds the echo.
 * Both buffers are longer than the loop, and their tails are folded back before the echo is
 * computed and everything is mixed. Positions are in seconds from the start of the loop, lengths
 * inside a bar in beats, and pitches are MIDI note numbers.
 */
namespace Brakko.AssetGen;

/// <summary>
/// Background loop: 32 bars at 120 BPM in C major (64 s), 22.05 kHz to stay small.
/// Rendered with a tail that is folded back onto the start, so the loop point is seamless.
/// </summary>
public static class Music
{
    const int Rate = 22050;
    const double Beat = 0.5;
    const double Bar = 4 * Beat;
    const int Bars = 32;
    static readonly Synth S = new(Rate);

    /// <summary>
    /// Bass is the MIDI note of the root, Tones the upper notes that the pad and the arpeggio play.
    /// </summary>
    sealed record Chord(int Bass, int[] Tones);

    /// <summary>
    /// The tones are voiced as inversions, all between 59 and 69, so the upper voices move by small
    /// steps from chord to chord.
    /// </summary>
    static readonly Dictionary<string, Chord> Chords = new()
    {
        ["C"] = new(36, new[] { 60, 64, 67 }),
        ["G"] = new(43, new[] { 59, 62, 67 }),
        ["Am"] = new(45, new[] { 60, 64, 69 }),
        ["F"] = new(41, new[] { 60, 65, 69 }),
        ["Dm"] = new(38, new[] { 62, 65, 69 }),
        ["Em"] = new(40, new[] { 59, 64, 67 }),
        ["Dm7"] = new(38, new[] { 60, 65, 69 }),
        ["G7"] = new(43, new[] { 59, 65, 67 }),
    };

    /// <summary>
    /// One chord per bar, eight to a row and one row per section. There must be an entry for each
    /// of the Bars, and each name must be a key of Chords.
    /// </summary>
    static readonly string[] Progression =
    {
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "Dm", "G",
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "Dm7", "G7",
    };

    /// <summary>
    /// One string per bar, made of pairs of note and length in beats, with R for a rest. The
    /// lengths in a bar add up to 4; Melody does not check this, so a longer line would run into
    /// the next bar.
    /// </summary>
    static readonly string[] MelodyA =
    {
        "G4 .5 E4 .5 G4 1 C5 1 B4 .5 A4 .5",
        "G4 1.5 D4 .5 G4 1 B4 1",
        "A4 1 C5 .5 B4 .5 A4 1 E4 1",
        "F4 1 A4 1 G4 1.5 R .5",
        "G4 .5 E4 .5 G4 1 C5 1 D5 .5 E5 .5",
        "D5 1.5 B4 .5 G4 1 D4 1",
        "C5 1 A4 .5 C5 .5 F5 1 E5 .5 D5 .5",
        "D5 1.5 B4 .5 G4 1 R 1",
    };

    static readonly string[] MelodyB =
    {
        "E4 2 A4 1 B4 1",
        "C5 2 A4 1 F4 1",
        "G4 2 E4 1 G4 1",
        "D4 3 R 1",
        "E4 1 A4 1 B4 1 C5 1",
        "D5 1 C5 1 A4 1 F4 1",
        "F4 1 A4 1 D5 1 C5 1",
        "B4 2 G4 1 R 1",
    };

    static readonly string[] MelodyC =
    {
        "A4 1.5 G4 .5 F4 1 A4 1",
        "B4 1.5 A4 .5 G4 1 B4 1",
        "G4 1 B4 1 E5 1.5 D5 .5",
        "C5 2 A4 2",
        "F4 .5 A4 .5 C5 1 A4 .5 C5 .5 F5 1",
        "D5 .5 B4 .5 G4 1 B4 .5 D5 .5 G5 1",
        "F5 1 E5 1 D5 1 C5 1",
        "B4 1 A4 .5 B4 .5 D5 1 R 1",
    };

    public static void WriteAll(AssetSink sink)
    {
        sink.Wav("music/bgm.wav", Render(), Rate, "Background music, 32 bars at 120 BPM, C major. Loops sample-exactly: set the source to loop.");
    }

    static float[] Render()
    {
        // 32 bars of 2 s at 22050 samples per second make 1,411,200 samples.
        var loopLen = (int)Math.Round(Bars * Bar * Rate);
        // Three extra seconds give the notes of the last bar room to ring out before Fold wraps
        // them.
        var tail = 3 * Rate;
        var dry = new float[loopLen + tail];
        var echoBus = new float[loopLen + tail];

        for (var bar = 0; bar < Bars; bar++)
        {
            var section = bar / 8; // 0 A, 1 B, 2 A', 3 C
            var t0 = bar * Bar;
            var chord = Chords[Progression[bar]];
            Bass(dry, t0, chord, section);
            Arp(echoBus, t0, chord, section);
            // The first section has the pad only in its odd-numbered bars, counted from 0; later
            // sections have it in every bar, and section 1 has it louder.
            if (section != 0 || bar % 2 == 1)
            {
                Pad(dry, t0, chord, section == 1 ? 0.05 : 0.035);
            }
            Drums(dry, t0, section, bar);
            var line = section switch { 0 or 2 => MelodyA[bar % 8], 1 => MelodyB[bar % 8], _ => MelodyC[bar % 8] };
            Melody(echoBus, t0, line, section == 2);
        }

        // Folding has to precede the echo, so that notes ringing over the loop point are echoed as
        // well.
        Fold(dry, loopLen);
        Fold(echoBus, loopLen);
        var mix = new float[loopLen];
        // A delay of 0.75 beat is 0.375 s, or 8269 samples after rounding.
        var wet = CircularEcho(echoBus, loopLen, (int)Math.Round(0.75 * Beat * Rate), 0.32);
        for (var i = 0; i < loopLen; i++)
        {
            mix[i] = dry[i] + echoBus[i] + 0.28f * wet[i];
        }
        // No fades: the loop must join itself; Finish only scales.
        return S.Finish(mix, -3.5, 0, 0);
    }

    /// <summary>Adds whatever rang past the loop end onto the start, as it would when looping.</summary>
    static void Fold(float[] buf, int loopLen)
    {
        for (var i = loopLen; i < buf.Length; i++)
        {
            buf[i % loopLen] += buf[i];
        }
    }

    /// <summary>Feedback echo computed around the loop until it settles, so the echo tail also wraps.</summary>
    static float[] CircularEcho(float[] input, int n, int delay, double feedback)
    {
        var y = new float[n];
        // Works in place and goes round four times. In the first pass the opening samples read
        // zeros from the end of the buffer; later passes read real echoes there. What is still
        // missing shrinks by the feedback factor at every delay step, so it is negligible long
        // before the last pass.
        for (var k = 0; k < 4 * n; k++)
        {
            var i = k % n;
            // The double remainder keeps the index positive: at i = 0 it reads n - delay, the
            // sample that comes before the start when the loop repeats.
            y[i] = (float)(input[i] + feedback * y[((i - delay) % n + n) % n]);
        }
        // y holds input + echoes; keep only the echoes.
        for (var i = 0; i < n; i++)
        {
            y[i] -= input[i];
        }
        return y;
    }

    static readonly double[] BassHarm = { 1, 0.35, 0.12 };
    static readonly double[] PluckHarm = { 1, 0.0, 0.0, 0.22, 0.0, 0.0, 0.0, 0.06 };
    static readonly double[] PadHarm = { 1, 0.2, 0.08 };

    static void Bass(float[] b, double t0, Chord chord, int section)
    {
        var root = chord.Bass;
        // At and Len are in beats, Off in semitones above the root, so 7 is a fifth and 12 an
        // octave. Section 1 gets three sparser, longer notes instead of five.
        var pattern = section == 1
            ? new (double At, int Off, double Len, double Gain)[] { (0, 0, 1.8, 1), (2, 0, 1.2, 0.8), (3.5, 7, 0.4, 0.6) }
            : new (double At, int Off, double Len, double Gain)[] { (0, 0, 0.9, 1), (1.5, 7, 0.4, 0.65), (2, 0, 0.9, 0.9), (3, 12, 0.4, 0.6), (3.5, 7, 0.4, 0.65) };
        foreach (var (at, off, len, gain) in pattern)
        {
            var f = Synth.MidiHz(root + off);
            var dur = len * Beat;
            S.Tone(b, t0 + at * Beat, dur + 0.12, f, f, 0.34 * gain, t => Synth.Adsr(t, dur, 0.008, 0.2, 0.55, 0.1), harmonics: BassHarm);
        }
    }

    static void Arp(float[] b, double t0, Chord chord, int section)
    {
        // The fourth tone is the first one an octave higher; index 3 in the order below relies on
        // it.
        var tones = chord.Tones.Concat(new[] { chord.Tones[0] + 12 }).ToArray();
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 1 };
        // A step of 2 turns eighths into quarters in section 1. That visits even positions only,
        // so the notes there all have full accent and use tones 0, 2, 2, 2.
        var step = section == 1 ? 2 : 1;
        for (var i = 0; i < 8; i += step)
        {
            var f = Synth.MidiHz(tones[order[i]] + 12);
            var accent = i % 2 == 0 ? 1.0 : 0.7;
            S.Tone(b, t0 + i * Beat / 2, 0.5, f, f, 0.075 * accent * (section == 1 ? 0.8 : 1), t => Synth.Perc(t, 0.003, 0.13), harmonics: PluckHarm);
        }
    }

    static void Pad(float[] b, double t0, Chord chord, double gain)
    {
        foreach (var n in chord.Tones)
        {
            var f = Synth.MidiHz(n);
            S.Tone(b, t0, Bar + 0.5, f, f, gain, t => Synth.Adsr(t, Bar - 0.1, 0.35, 0.5, 0.7, 0.5), harmonics: PadHarm);
            // A second, quieter voice 0.4 % sharp beats slowly against the first, about once a
            // second at middle C (262 Hz), which keeps the pad from sounding static.
            S.Tone(b, t0, Bar + 0.5, f * 1.004, f * 1.004, gain * 0.6, t => Synth.Adsr(t, Bar - 0.1, 0.4, 0.5, 0.7, 0.5));
        }
    }

    static void Melody(float[] b, double t0, string line, bool doubled)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = 0.0;
        for (var i = 0; i < parts.Length; i += 2)
        {
            // The tables write decimals with a point, so parsing must not depend on the machine's
            // regional settings.
            var len = double.Parse(parts[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[i] != "R")
            {
                var f = Synth.MidiHz(NoteNumber(parts[i]));
                // Sounding for 92 % of the written length separates repeated notes: one beat lasts
                // 0.46 s instead of 0.5 s.
                var dur = len * Beat * 0.92;
                var start = t0 + at * Beat;
                LeadNote(b, start, dur, f, 0.2);
                if (doubled)
                {
                    S.Tone(b, start, dur + 0.3, f * 2, f * 2, 0.05, t => Synth.Perc(t, 0.003, 0.25), harmonics: PluckHarm);
                }
            }
            // Rests advance the position too; otherwise the notes after them would come early.
            at += len;
        }
    }

    /// <summary>
    /// Adds one melody note sample by sample. The phase counts cycles and is accumulated rather
    /// than computed from t, so the vibrato bends the pitch without clicks. Samples beyond the end
    /// of the buffer are dropped.
    /// </summary>
    static void LeadNote(float[] b, double start, double dur, double f, double gain)
    {
        var i0 = (int)(start * Rate);
        var n = (int)((dur + 0.15) * Rate);
        double phase = 0;
        for (var i = 0; i < n && i0 + i < b.Length; i++)
        {
            var t = i / (double)Rate;
            // Gentle vibrato that only arrives on held notes.
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, Math.Max(0, (t - 0.18) / 0.2));
            phase += f * vib / Rate;
            var v = 0.75 * Synth.Sin(phase) + 0.25 * Synth.Tri(phase) + 0.08 * Synth.Sin(phase * 2);
            b[i0 + i] += (float)(v * gain * Synth.Adsr(t, dur, 0.02, 0.15, 0.7, 0.12));
        }
    }

    /// <summary>
    /// C4 gives 12 * 5 + 0 = 60 and A4 gives 69. The octave is read as a single digit, and an
    /// unknown letter counts as C.
    /// </summary>
    static int NoteNumber(string name)
    {
        var letter = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => 0 };
        var idx = 1;
        if (name[idx] == '#')
        {
            letter++;
            idx++;
        }
        var octave = name[idx] - '0';
        return 12 * (octave + 1) + letter;
    }

    static void Drums(float[] b, double t0, int section, int bar)
    {
        // Seeds are 64 apart per bar, while a bar uses offsets 1 and 3 for the snare and 10 to 17
        // for the hats, so no two hits share a noise sequence and each run repeats the same ones.
        var seed = (ulong)(bar * 64 + 1000);
        // Kick on 1 and 3 (only on 1 in the calm section).
        for (var beat = 0; beat < 4; beat += 2)
        {
            if (section == 1 && beat == 2)
            {
                continue;
            }
            S.Tone(b, t0 + beat * Beat, 0.25, 120, 42, 0.55, t => Synth.Perc(t, 0.002, 0.09));
        }
        // Snare on 2 and 4 once the tune gets going; a soft rim in the first section.
        if (section != 1)
        {
            for (var beat = 1; beat < 4; beat += 2)
            {
                var gain = section == 0 ? 0.35 : 0.6;
                S.Noise(b, t0 + beat * Beat, 0.18, gain * 1.3, t => Synth.Perc(t, 0.001, section == 0 ? 0.03 : 0.06), _ => 1900, 0.8, seed + (ulong)beat);
                S.Tone(b, t0 + beat * Beat, 0.1, 220, 170, gain * 0.35, t => Synth.Perc(t, 0.001, 0.03));
            }
        }
        // Hats on the eighths, accented off-beats.
        var hatGain = section == 1 ? 0.03 : 0.06;
        for (var i = 0; i < 8; i++)
        {
            Hat(b, t0 + i * Beat / 2, i % 2 == 1 ? hatGain : hatGain * 0.55, seed + 10 + (ulong)i);
        }
    }

    static void Hat(float[] b, double at, double gain, ulong seed)
    {
        var rng = new Rng(seed);
        var i0 = (int)(at * Rate);
        // 0.06 s is 1323 samples, ample for an envelope that decays this quickly.
        var n = (int)(0.06 * Rate);
        double prev = 0;
        for (var i = 0; i < n && i0 + i < b.Length; i++)
        {
            var x = rng.Noise();
            var hp = x - prev; // first difference tilts the noise bright
            prev = x;
            b[i0 + i] += (float)(hp * gain * Synth.Perc(i / (double)Rate, 0.0005, 0.018));
        }
    }
}
