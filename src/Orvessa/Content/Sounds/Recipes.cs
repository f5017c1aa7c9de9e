namespace Vantorin.Content.Sounds;

/// <summary>
/// Building blocks shared by the recipes. Every recipe takes its own seeded random source, so a sound
/// renders the same on every run and on any thread.
/// </summary>
internal static partial class Recipes
{
    private static readonly Curve One = Curves.Const(1f);

    /// <summary>A body blow or a heavy foot: a sine that drops in pitch under a short noise click.</summary>
    private static float[] Thud(Random r, float freq, float decay, float click = 0.3f)
    {
        var body = Dsp.Osc(decay, Shape.Sine, Curves.Glide(freq * 2.2f, freq, decay * 0.3f), Envelopes.Percussive(0.002f, decay));
        var hit = Dsp.Lowpass(Dsp.WhiteNoise(0.03f, r, Envelopes.Percussive(0.0005f, 0.03f)), 2500f);
        return new Mix(decay).Add(body).Add(hit, 0f, click).Finish(1f);
    }

    /// <summary>Band-passed noise with a moving centre: whooshes, gusts, swipes.</summary>
    private static float[] Whoosh(Random r, float seconds, Curve centre, float q, float attack = 0.3f)
    {
        var noise = Dsp.WhiteNoise(seconds, r);
        var shaped = Dsp.Bandpass(noise, centre, q);
        float a = seconds * attack;
        return Dsp.Multiply(shaped, t => t < a ? t / a : MathF.Max(0f, 1f - (t - a) / (seconds - a)));
    }

    /// <summary>A short burst of filtered noise: snaps, clicks, slaps.</summary>
    private static float[] Burst(Random r, float seconds, Dsp.FilterMode mode, float cutoff, float q = 0.707f)
    {
        var noise = Dsp.WhiteNoise(seconds, r, Envelopes.Percussive(0.0008f, seconds));
        return Dsp.Filter(noise, mode, Curves.Const(cutoff), q);
    }

    /// <summary>A struck bell or metal plate: inharmonic frequency modulation that mellows as it rings.</summary>
    private static float[] Bell(float freq, float seconds, float ratio = 1.4f, float index = 3f)
    {
        // Sidebands reach about (index + 1) modulator widths above the carrier; keep them below the top of the band.
        float room = (Dsp.Rate * 0.45f - freq) / (freq * ratio) - 1f;
        float depth = Math.Clamp(room, 0.2f, index);
        Curve brightness = Envelopes.Percussive(0.001f, seconds * 0.6f);
        return Dsp.Fm(seconds, Curves.Const(freq), ratio, t => depth * brightness(t), Envelopes.Percussive(0.002f, seconds));
    }

    /// <summary>A played note with a soft attack and a decaying tail.</summary>
    private static float[] Note(float freq, float seconds, Shape shape, float decay)
    {
        return Dsp.Osc(seconds, shape, Curves.Const(freq), t => MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / decay) * Envelopes.Swell(0.001f, seconds, 0.02f)(t));
    }

    /// <summary>A brass-like note: a saw whose brightness swells with its loudness.</summary>
    private static float[] Brass(float freq, float seconds, float vibrato = 0f)
    {
        Curve env = Envelopes.Swell(0.04f, seconds, MathF.Min(0.2f, seconds * 0.4f));
        Curve pitch = vibrato > 0f ? t => freq * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.25f)) : Curves.Const(freq);
        var saw = Dsp.Osc(seconds, Shape.Saw, pitch, env);
        return Dsp.Lowpass(saw, t => freq * (1.5f + 4f * env(t)), 1.2f);
    }

    /// <summary>A scatter of bubbles: quick rising sine chirps.</summary>
    private static float[] Bubbles(Random r, float seconds, int count, float low, float high)
    {
        var mix = new Mix(seconds);
        for (int i = 0; i < count; i++)
        {
            float f = low + (high - low) * (float)r.NextDouble();
            float len = 0.02f + 0.04f * (float)r.NextDouble();
            var chirp = Dsp.Osc(len, Shape.Sine, Curves.Glide(f, f * 1.8f, len), Envelopes.Percussive(0.002f, len));
            mix.Add(chirp, (float)r.NextDouble() * seconds * 0.9f, 0.3f + 0.7f * (float)r.NextDouble());
        }

        return mix.Finish(1f);
    }

    /// <summary>Falling pieces: a spray of small thuds and cracks after a blow.</summary>
    private static float[] Debris(Random r, float seconds, int pieces, float low, float high)
    {
        var mix = new Mix(seconds);
        for (int i = 0; i < pieces; i++)
        {
            float at = seconds * MathF.Pow((float)r.NextDouble(), 1.5f) * 0.85f;
            float f = low + (high - low) * (float)r.NextDouble();
            float gain = 0.3f + 0.7f * (float)r.NextDouble() * (1f - at / seconds);
            if (r.Next(2) == 0)
            {
                // A knock of wood or stone: noisy, not a pitched bloop.
                mix.Add(Burst(r, 0.05f + 0.07f * (float)r.NextDouble(), Dsp.FilterMode.Band, f * 0.2f, 1.5f), at, gain * 1.8f);
            }
            else
            {
                mix.Add(Burst(r, 0.03f + 0.05f * (float)r.NextDouble(), Dsp.FilterMode.Band, f, 2f), at, gain * 1.5f);
            }
        }

        return mix.Finish(1f);
    }

    private static float Range(Random r, float low, float high) => low + (high - low) * (float)r.NextDouble();
}
