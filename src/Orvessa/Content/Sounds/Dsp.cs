namespace Vantorin.Content.Sounds;

/// <summary>A value that changes over a sound's time, in seconds from the sound's start.</summary>
internal delegate float Curve(float t);

/// <summary>Ready-made curves for pitch, cutoff and amplitude contours.</summary>
internal static class Curves
{
    public static Curve Const(float value) => _ => value;

    /// <summary>Exponential glide, the natural shape for pitch and cutoff sweeps.</summary>
    public static Curve Glide(float from, float to, float seconds)
    {
        float ratio = to / from;
        return t => t >= seconds ? to : from * MathF.Pow(ratio, t / seconds);
    }

    public static Curve Linear(float from, float to, float seconds) =>
        t => t >= seconds ? to : from + (to - from) * (t / seconds);

    /// <summary>Piecewise linear through (time, value) pairs; flat before the first and after the last.</summary>
    public static Curve Points(params (float T, float V)[] points) => t =>
    {
        if (t <= points[0].T)
        {
            return points[0].V;
        }

        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].T)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((t - t0) / (t1 - t0));
            }
        }

        return points[^1].V;
    };

    public static Curve Vibrato(Curve pitch, float rate, float depth) =>
        t => pitch(t) * (1f + depth * MathF.Sin(2f * MathF.PI * rate * t));

    public static Curve Scale(Curve c, float k) => t => c(t) * k;
}

/// <summary>Amplitude envelopes.</summary>
internal static class Envelopes
{
    /// <summary>Linear attack, then exponential decay to about -60 dB after <paramref name="decay"/> seconds.</summary>
    public static Curve Percussive(float attack, float decay) => t =>
        t < attack ? t / attack : MathF.Exp(-6.9f * (t - attack) / decay);

    /// <summary>Attack, hold at full, linear release; zero after <paramref name="total"/>.</summary>
    public static Curve Swell(float attack, float total, float release) => t =>
    {
        if (t < 0f || t >= total)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        float untilEnd = total - t;
        return untilEnd < release ? untilEnd / release : 1f;
    };
}

internal enum Shape
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Sample generators and processors. All buffers are mono floats at <see cref="Rate"/>.</summary>
internal static class Dsp
{
    public const int Rate = 22050;
    public const float Dt = 1f / Rate;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * Rate));

    /// <summary>A band-limited oscillator (polyBLEP for the edges) following a pitch and an amplitude curve.</summary>
    public static float[] Osc(float seconds, Shape wave, Curve freq, Curve amp, float phase = 0f)
    {
        var buf = new float[Samples(seconds)];
        float p = phase;
        // The integrated square runs from -1 to 1 over the first half cycle, so start it at -1 to stay centred.
        float tri = -1f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dt;
            float f = MathF.Max(1f, freq(t));
            float inc = MathF.Min(0.45f, f * Dt);
            float v;
            switch (wave)
            {
                case Shape.Sine:
                    v = MathF.Sin(2f * MathF.PI * p);
                    break;
                case Shape.Saw:
                    v = 2f * p - 1f - PolyBlep(p, inc);
                    break;
                case Shape.Square:
                    v = SquareBlep(p, inc);
                    break;
                default:
                    // Leaky integration of a band-limited square gives a clean triangle.
                    tri = 0.999f * tri + 4f * inc * SquareBlep(p, inc);
                    v = tri;
                    break;
            }

            buf[i] = v * amp(t);
            p += inc;
            if (p >= 1f)
            {
                p -= 1f;
            }
        }

        return buf;
    }

    private static float SquareBlep(float p, float inc)
    {
        float v = p < 0.5f ? 1f : -1f;
        v += PolyBlep(p, inc);
        float q = p + 0.5f;
        if (q >= 1f)
        {
            q -= 1f;
        }

        return v - PolyBlep(q, inc);
    }

    private static float PolyBlep(float p, float inc)
    {
        if (p < inc)
        {
            float x = p / inc;
            return x + x - x * x - 1f;
        }

        if (p > 1f - inc)
        {
            float x = (p - 1f) / inc;
            return x * x + x + x + 1f;
        }

        return 0f;
    }

    /// <summary>Frequency modulation: a sine carrier whose phase is pushed by a sine modulator.</summary>
    public static float[] Fm(float seconds, Curve carrier, float ratio, Curve index, Curve amp)
    {
        var buf = new float[Samples(seconds)];
        float pc = 0f, pm = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * Dt;
            float fc = carrier(t);
            float mod = index(t) * MathF.Sin(2f * MathF.PI * pm);
            buf[i] = MathF.Sin(2f * MathF.PI * pc + mod) * amp(t);
            pc += fc * Dt;
            pm += fc * ratio * Dt;
            pc -= MathF.Floor(pc);
            pm -= MathF.Floor(pm);
        }

        return buf;
    }

    public static float[] WhiteNoise(float seconds, Random rng, Curve? amp = null)
    {
        var buf = new float[Samples(seconds)];
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)(rng.NextDouble() * 2.0 - 1.0) * (amp?.Invoke(i * Dt) ?? 1f);
        }

        return buf;
    }

    /// <summary>Integrated (red) noise: the rumble under collapses and explosions.</summary>
    public static float[] BrownNoise(float seconds, Random rng, Curve? amp = null)
    {
        var buf = new float[Samples(seconds)];
        float v = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            v = 0.985f * v + 0.15f * (float)(rng.NextDouble() * 2.0 - 1.0);
            buf[i] = v * (amp?.Invoke(i * Dt) ?? 1f);
        }

        return buf;
    }

    /// <summary>Sparse random clicks: crackle of fire, grit of stone, crunch of food.</summary>
    public static float[] Crackle(float seconds, Random rng, float perSecond, Curve? amp = null)
    {
        var buf = new float[Samples(seconds)];
        float chance = perSecond * Dt;
        for (int i = 0; i < buf.Length; i++)
        {
            if (rng.NextDouble() < chance)
            {
                float a = (float)(0.3 + 0.7 * rng.NextDouble()) * (rng.Next(2) == 0 ? 1f : -1f);
                int len = 3 + rng.Next(20);
                for (int k = 0; k < len && i + k < buf.Length; k++)
                {
                    buf[i + k] += a * MathF.Exp(-k / (len * 0.3f)) * (amp?.Invoke((i + k) * Dt) ?? 1f);
                }
            }
        }

        return buf;
    }

    public enum FilterMode
    {
        Low,
        Band,
        High,
    }

    /// <summary>Zero-delay state-variable filter with a moving cutoff; stable at any setting.</summary>
    public static float[] Filter(float[] input, FilterMode mode, Curve cutoff, float q = 0.707f)
    {
        var buf = new float[input.Length];
        float ic1 = 0f, ic2 = 0f;
        float k = 1f / MathF.Max(0.05f, q);
        float g = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        for (int i = 0; i < input.Length; i++)
        {
            if ((i & 15) == 0)
            {
                float fc = Math.Clamp(cutoff(i * Dt), 20f, Rate * 0.45f);
                g = MathF.Tan(MathF.PI * fc / Rate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }

            float v0 = input[i];
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            buf[i] = mode switch
            {
                FilterMode.Low => v2,
                FilterMode.Band => v1,
                _ => v0 - k * v1 - v2,
            };
        }

        return buf;
    }

    public static float[] Lowpass(float[] x, Curve cutoff, float q = 0.707f) => Filter(x, FilterMode.Low, cutoff, q);

    public static float[] Highpass(float[] x, Curve cutoff, float q = 0.707f) => Filter(x, FilterMode.High, cutoff, q);

    public static float[] Bandpass(float[] x, Curve cutoff, float q) => Filter(x, FilterMode.Band, cutoff, q);

    public static float[] Lowpass(float[] x, float cutoff) => Filter(x, FilterMode.Low, Curves.Const(cutoff));

    public static float[] Highpass(float[] x, float cutoff) => Filter(x, FilterMode.High, Curves.Const(cutoff));

    /// <summary>A plucked string (Karplus-Strong): bow strings, twangs.</summary>
    public static float[] Pluck(float seconds, float freq, float damping, Random rng)
    {
        var buf = new float[Samples(seconds)];
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        for (int i = 0; i < period; i++)
        {
            line[i] = (float)(rng.NextDouble() * 2.0 - 1.0);
        }

        int idx = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            int next = (idx + 1) % period;
            float v = line[idx];
            line[idx] = damping * 0.5f * (line[idx] + line[next]);
            buf[i] = v;
            idx = next;
        }

        return buf;
    }

    /// <summary>
    /// Soft saturation; <paramref name="drive"/> above 1 adds grit. The overtones it adds would fold back as
    /// harsh whistles on high voices, so it runs at four times the rate and is filtered before coming back down.
    /// </summary>
    public static float[] Drive(float[] x, float drive)
    {
        const int over = 4;
        float norm = 1f / MathF.Tanh(drive);
        var a = new Biquad(8000f / (Rate * over));
        var b = new Biquad(8000f / (Rate * over));
        var buf = new float[x.Length];
        float prev = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float y = 0f;
            for (int k = 1; k <= over; k++)
            {
                float v = prev + (x[i] - prev) * (k / (float)over);
                y = b.Next(a.Next(MathF.Tanh(v * drive) * norm));
            }

            buf[i] = y;
            prev = x[i];
        }

        return buf;
    }

    /// <summary>A Butterworth low-pass section; <c>cutoff</c> is a fraction of the sample rate.</summary>
    private struct Biquad
    {
        private readonly float b0, b1, b2, a1, a2;
        private float x1, x2, y1, y2;

        public Biquad(float cutoff)
        {
            float w = 2f * MathF.PI * cutoff;
            float alpha = MathF.Sin(w) / (2f * 0.7071f);
            float cos = MathF.Cos(w);
            float a0 = 1f + alpha;
            b0 = (1f - cos) / 2f / a0;
            b1 = (1f - cos) / a0;
            b2 = b0;
            a1 = -2f * cos / a0;
            a2 = (1f - alpha) / a0;
            x1 = x2 = y1 = y2 = 0f;
        }

        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    public static float[] Multiply(float[] x, Curve amp)
    {
        var buf = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            buf[i] = x[i] * amp(i * Dt);
        }

        return buf;
    }

    /// <summary>Ring modulation with a sine: the flutter of wings, the rasp of a growl.</summary>
    public static float[] Tremolo(float[] x, Curve rate, float depth)
    {
        var buf = new float[x.Length];
        float p = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float m = 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * p));
            buf[i] = x[i] * m;
            p += rate(i * Dt) * Dt;
            p -= MathF.Floor(p);
        }

        return buf;
    }

    /// <summary>
    /// A small room: four parallel damped feedback combs of unrelated lengths, so that the tail is a wash rather
    /// than distinct repeats. <paramref name="tailSeconds"/> is roughly the time to fall by 60 dB.
    /// </summary>
    public static float[] Reverb(float[] x, float wet, float tailSeconds)
    {
        float[] delays = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
        var buf = new float[x.Length + Samples(tailSeconds)];
        var wetSum = new float[buf.Length];
        foreach (float delay in delays)
        {
            int d = (int)(delay * Rate);
            float feedback = MathF.Pow(0.001f, delay / tailSeconds);
            var line = new float[buf.Length];
            float damp = 0f;
            for (int i = 0; i < buf.Length; i++)
            {
                float input = i < x.Length ? x[i] : 0f;
                float back = i >= d ? line[i - d] : 0f;

                // Highs die sooner than lows in a real room.
                damp = 0.6f * back + 0.4f * damp;
                line[i] = input + damp * feedback;
                wetSum[i] += line[i] * 0.25f;
            }
        }

        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] = (i < x.Length ? x[i] : 0f) + wet * wetSum[i];
        }

        return buf;
    }
}
