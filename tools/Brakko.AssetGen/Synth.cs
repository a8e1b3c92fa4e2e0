namespace Brakko.AssetGen;

/// <summary>Small synthesis toolkit: everything renders into float buffers at a fixed rate.</summary>
public sealed class Synth
{
    public readonly int Rate;

    public Synth(int rate) => Rate = rate;

    public float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static double MidiHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack / exponential-decay envelope.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at sustain level, linear release after the note ends.</summary>
    public static double Adsr(double t, double dur, double a, double d, double s, double r)
    {
        if (t < 0)
        {
            return 0;
        }
        double v;
        if (t < a)
        {
            v = t / a;
        }
        else if (t < a + d)
        {
            v = 1 - (1 - s) * (t - a) / d;
        }
        else
        {
            v = s;
        }
        if (t > dur)
        {
            v *= Math.Max(0, 1 - (t - dur) / r);
        }
        return v;
    }

    public static double Tri(double phase)
    {
        var p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    public static double Sin(double phase) => Math.Sin(2 * Math.PI * phase);

    /// <summary>Adds a tone with a gliding pitch: freq(t) from f0 to f1 exponentially over the length.</summary>
    public void Tone(float[] buf, double start, double length, double f0, double f1, double gain,
        Func<double, double> env, Func<double, double>? wave = null, double[]? harmonics = null)
    {
        wave ??= Sin;
        var i0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double phase = 0;
        for (var i = 0; i < n && i0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var f = f0 * Math.Pow(f1 / f0, t / length);
            phase += f / Rate;
            double v;
            if (harmonics == null)
            {
                v = wave(phase);
            }
            else
            {
                v = 0;
                for (var h = 0; h < harmonics.Length; h++)
                {
                    v += harmonics[h] * Sin(phase * (h + 1));
                }
            }
            if (i0 + i >= 0)
            {
                buf[i0 + i] += (float)(v * gain * env(t));
            }
        }
    }

    /// <summary>Noise through a resonant band-pass whose centre moves with centre(t).</summary>
    public void Noise(float[] buf, double start, double length, double gain, Func<double, double> env,
        Func<double, double> centre, double q, ulong seed)
    {
        var rng = new Rng(seed);
        var i0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        double low = 0, band = 0;
        for (var i = 0; i < n && i0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // State-variable filter, stable for centre < rate/6.
            var fc = Math.Min(centre(t), Rate / 6.5);
            var f = 2 * Math.Sin(Math.PI * fc / Rate);
            var x = rng.Noise();
            low += f * band;
            var high = x - low - band / q;
            band += f * high;
            buf[i0 + i] += (float)(band * gain * env(t));
        }
    }

    /// <summary>Raw white noise, optionally low-passed by a one-pole filter.</summary>
    public void WhiteNoise(float[] buf, double start, double length, double gain, Func<double, double> env, double lowpassHz, ulong seed)
    {
        var rng = new Rng(seed);
        var i0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        var a = lowpassHz <= 0 ? 1 : 1 - Math.Exp(-2 * Math.PI * lowpassHz / Rate);
        double y = 0;
        for (var i = 0; i < n && i0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            y += a * (rng.Noise() - y);
            buf[i0 + i] += (float)(y * gain * env(t));
        }
    }

    public static void HighPass(float[] buf, double hz, int rate)
    {
        var a = Math.Exp(-2 * Math.PI * hz / rate);
        double prevX = 0, prevY = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var y = a * (prevY + buf[i] - prevX);
            prevX = buf[i];
            prevY = y;
            buf[i] = (float)y;
        }
    }

    /// <summary>Scales to the given peak (dBFS) and fades both ends so nothing clicks.</summary>
    public float[] Finish(float[] buf, double peakDb = -3, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var fi = (int)(fadeIn * Rate);
        var fo = (int)(fadeOut * Rate);
        for (var i = 0; i < fi && i < buf.Length; i++)
        {
            buf[i] *= (float)(i / (double)fi);
        }
        for (var k = 0; k < fo && k < buf.Length; k++)
        {
            buf[buf.Length - 1 - k] *= (float)(k / (double)fo);
        }
        // Fade first, then scale, so the peak lands on the target even when it sits at the start.
        var peak = buf.Max(v => Math.Abs(v));
        var gain = peak > 0 ? (float)(Math.Pow(10, peakDb / 20) / peak) : 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }
        return buf;
    }
}
