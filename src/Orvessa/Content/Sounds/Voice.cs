namespace Vantorin.Content.Sounds;

/// <summary>The three lowest resonances of a vocal tract, in hertz.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(730, 1090, 2440);
    public static readonly Vowel O = new(570, 840, 2410);
    public static readonly Vowel U = new(300, 870, 2240);
    public static readonly Vowel E = new(530, 1840, 2480);
    public static readonly Vowel I = new(270, 2290, 3010);
    public static readonly Vowel Ae = new(660, 1720, 2410);

    /// <summary>A smaller creature has a shorter tract and higher resonances.</summary>
    public Vowel Scale(float k) => new(F1 * k, F2 * k, F3 * k);
}

/// <summary>One call of a creature or a person: a pitched buzz shaped by formants.</summary>
internal sealed class VoiceSpec
{
    public float Seconds = 0.5f;
    public Curve Pitch = Curves.Const(200f);
    public Curve Amp = Envelopes.Swell(0.02f, 0.5f, 0.15f);
    public Vowel From = Vowel.A;
    public Vowel To = Vowel.A;

    /// <summary>Time over which the formants move from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Morph = 0.3f;

    /// <summary>Share of breath noise in the source, 0..1.</summary>
    public float Breath = 0.08f;

    /// <summary>Depth of the fast amplitude flutter that makes a growl or a roar rough, 0..1.</summary>
    public float Rough;
    public float RoughRate = 35f;

    /// <summary>Random wobble of the pitch as a fraction of it.</summary>
    public float Jitter = 0.01f;

    /// <summary>Saturation after the formants; 1 is clean.</summary>
    public float Drive = 1f;
    public Shape Source = Shape.Saw;
}

internal static class Voice
{
    public static float[] Render(VoiceSpec v, Random rng)
    {
        float wobble = 0f;
        float wobbleTarget = 0f;
        float jitter = v.Jitter;
        Curve pitch = t =>
        {
            if (rng.NextDouble() < 0.004)
            {
                wobbleTarget = (float)(rng.NextDouble() * 2.0 - 1.0) * jitter;
            }

            wobble += (wobbleTarget - wobble) * 0.01f;
            return v.Pitch(t) * (1f + wobble);
        };

        var buzz = Dsp.Osc(v.Seconds, v.Source, pitch, Curves.Const(1f));
        var breath = Dsp.WhiteNoise(v.Seconds, rng);
        var source = new float[buzz.Length];
        for (int i = 0; i < source.Length; i++)
        {
            source[i] = buzz[i] * (1f - v.Breath) + breath[i] * v.Breath * 1.5f;
        }

        if (v.Rough > 0f)
        {
            source = Dsp.Tremolo(source, Curves.Const(v.RoughRate), v.Rough);
        }

        Curve Formant(Func<Vowel, float> pick) =>
            Curves.Linear(pick(v.From), pick(v.To), MathF.Max(0.001f, v.Morph));

        var f1 = Dsp.Bandpass(source, Formant(w => w.F1), 5f);
        var f2 = Dsp.Bandpass(source, Formant(w => w.F2), 9f);
        var f3 = Dsp.Bandpass(source, Formant(w => w.F3), 12f);
        var body = Dsp.Lowpass(source, Formant(w => w.F1 * 0.8f));
        var mixed = new float[source.Length];
        for (int i = 0; i < mixed.Length; i++)
        {
            mixed[i] = (f1[i] + 0.7f * f2[i] + 0.35f * f3[i] + 0.15f * body[i]) * v.Amp(i * Dsp.Dt);
        }

        return v.Drive > 1f ? Dsp.Drive(mixed, v.Drive) : mixed;
    }
}
