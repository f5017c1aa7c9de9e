namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    /// <summary>A launched ball of flame: a roaring, crackling rush that swells and passes.</summary>
    public static float[] FireballFire(Random r)
    {
        const float len = 0.85f;
        Curve env = Envelopes.Swell(0.12f, len, 0.5f);
        var roar = Dsp.Lowpass(Dsp.BrownNoise(len, r, env), Curves.Points((0f, 300f), (0.2f, 1400f), (len, 500f)), 1.1f);
        var crackle = Dsp.Highpass(Dsp.Crackle(len, r, 120f, env), 1200f);
        return new Mix().Add(roar).Add(crackle, 0f, 0.5f).Finish(0.85f);
    }

    /// <summary>A ball of wind: a hollow whistling gust.</summary>
    public static float[] FireballAir(Random r)
    {
        const float len = 0.75f;
        Curve centre = Curves.Points((0f, 700f), (0.3f, 2300f), (len, 1200f));
        var gust = Whoosh(r, len, centre, 7f, 0.4f);
        var whistle = Dsp.Osc(len, Shape.Sine, centre, t => 0.25f * Envelopes.Swell(0.25f, len, 0.35f)(t));
        return new Mix().Add(gust).Add(whistle).Add(Whoosh(r, len, Curves.Const(500f), 0.7f, 0.4f), 0f, 0.4f).Finish(0.8f);
    }

    /// <summary>A ball of frost: a glassy shimmer riding a cold hiss.</summary>
    public static float[] FireballIce(Random r)
    {
        const float len = 0.8f;
        var hiss = Whoosh(r, len, Curves.Glide(6000f, 3500f, len), 1.5f, 0.35f);
        Curve swell = Envelopes.Swell(0.2f, len, 0.4f);
        var shimmer = Dsp.Tremolo(Dsp.Fm(len, Curves.Glide(1300f, 1700f, len), 1.5f, Curves.Const(1.2f), swell), Curves.Const(14f), 0.6f);
        var glass = Dsp.Tremolo(Dsp.Osc(len, Shape.Sine, Curves.Glide(3600f, 4300f, len), swell), Curves.Const(11f), 0.8f);
        return new Mix().Add(hiss, 0f, 0.6f).Add(shimmer, 0f, 0.5f).Add(glass, 0f, 0.25f).Finish(0.75f);
    }

    /// <summary>A ball of thorns and leaves: a rustling, woody rush.</summary>
    public static float[] FireballNature(Random r)
    {
        const float len = 0.8f;
        Curve env = Envelopes.Swell(0.2f, len, 0.4f);
        var leaves = Dsp.Bandpass(Dsp.Crackle(len, r, 2500f, env), Curves.Const(4000f), 0.9f);
        var rush = Whoosh(r, len, Curves.Points((0f, 300f), (0.35f, 800f), (len, 350f)), 2f, 0.45f);
        var creak = Dsp.Bandpass(Dsp.Osc(len, Shape.Saw, Curves.Points((0f, 70f), (len, 95f)), env), Curves.Const(500f), 4f);
        return new Mix().Add(leaves, 0f, 0.7f).Add(rush).Add(creak, 0f, 0.3f).Finish(0.8f);
    }

    /// <summary>A boom with a low body, a rumble and an echo; the explosions build on it.</summary>
    private static float[] Boom(Random r, float seconds, float low, float rumbleCutoff)
    {
        var body = Dsp.Osc(seconds * 0.6f, Shape.Sine, Curves.Glide(low * 2.5f, low * 0.6f, seconds * 0.4f), Envelopes.Percussive(0.003f, seconds * 0.6f));
        var rumble = Dsp.Lowpass(Dsp.BrownNoise(seconds, r, Envelopes.Percussive(0.01f, seconds)), Curves.Glide(rumbleCutoff, rumbleCutoff * 0.15f, seconds), 0.9f);
        var crack = Burst(r, 0.05f, Dsp.FilterMode.Low, 5000f);
        return new Mix().Add(body).Add(rumble, 0f, 1.2f).Add(crack, 0f, 0.5f).Finish(1f);
    }

    /// <summary>A fire explosion: a deep blast, then flames crackling out.</summary>
    public static float[] ExplosionFire(Random r)
    {
        var mix = new Mix();
        mix.Add(Dsp.Reverb(Boom(r, 1.3f, 45f, 1200f), 0.4f, 0.8f));
        mix.Add(Dsp.Highpass(Dsp.Crackle(1.2f, r, 200f, Envelopes.Percussive(0.05f, 1.2f)), 1500f), 0.05f, 0.5f);
        return mix.Finish(0.95f);
    }

    /// <summary>A burst of wind: a thump that tears into a long, falling gust.</summary>
    public static float[] ExplosionAir(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 70f, 0.25f, 0.4f), 0f, 0.6f);
        mix.Add(Whoosh(r, 1.1f, Curves.Glide(4500f, 250f, 1.1f), 1.1f, 0.05f), 0f, 1f);
        mix.Add(Whoosh(r, 0.9f, Curves.Glide(1800f, 400f, 0.9f), 5f, 0.1f), 0.05f, 0.5f);
        return mix.Finish(0.9f);
    }

    /// <summary>A burst of frost: a dull crack and a shower of breaking ice.</summary>
    public static float[] ExplosionIce(Random r)
    {
        var mix = new Mix(1f);
        mix.Add(Thud(r, 80f, 0.2f, 0.8f), 0f, 0.7f);
        mix.Add(Burst(r, 0.08f, Dsp.FilterMode.High, 2500f), 0f, 0.8f);
        for (int i = 0; i < 26; i++)
        {
            float at = 0.02f + 0.7f * MathF.Pow((float)r.NextDouble(), 1.6f);
            mix.Add(Bell(Range(r, 2200f, 6000f), Range(r, 0.05f, 0.2f), Range(r, 1.3f, 3.1f), 2.5f), at, Range(r, 0.1f, 0.35f));
        }

        return mix.Finish(0.85f);
    }

    /// <summary>A burst of growth: a woody thump, splintering and a storm of leaves.</summary>
    public static float[] ExplosionNature(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 60f, 0.4f, 0.5f));
        mix.Add(Dsp.Bandpass(Dsp.Crackle(1f, r, 1800f, Envelopes.Percussive(0.02f, 1f)), Curves.Const(3500f), 0.8f), 0.02f, 0.8f);
        var creak = Dsp.Bandpass(Dsp.Osc(0.6f, Shape.Saw, Curves.Points((0f, 55f), (0.3f, 80f), (0.6f, 40f)), Envelopes.Swell(0.05f, 0.6f, 0.3f)), Curves.Const(700f), 5f);
        mix.Add(creak, 0.08f, 0.5f);
        return mix.Finish(0.9f);
    }
}
