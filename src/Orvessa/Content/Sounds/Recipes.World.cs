namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    /// <summary>A crate or barrel struck: a wooden knock with a splintering crack.</summary>
    public static float[] Boom1(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 110f, 0.2f, 0.5f));
        mix.Add(Dsp.Bandpass(Dsp.WhiteNoise(0.15f, r, Envelopes.Percussive(0.001f, 0.15f)), Curves.Const(900f), 3f), 0f, 1.2f);
        mix.Add(Debris(r, 0.4f, 6, 1500f, 3500f), 0.05f, 0.4f);
        return mix.Finish(0.9f);
    }

    /// <summary>A heavy hollow boom: a big prop or an obstacle hit.</summary>
    public static float[] Boom2(Random r)
    {
        var mix = new Mix();
        mix.Add(Dsp.Reverb(Boom(r, 0.9f, 55f, 700f), 0.35f, 0.6f));
        return mix.Finish(0.9f);
    }

    /// <summary>A smash with rattling pieces.</summary>
    public static float[] Boom3(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 85f, 0.25f, 0.7f));
        mix.Add(Burst(r, 0.1f, Dsp.FilterMode.Band, 2200f, 1f), 0f, 0.9f);
        mix.Add(Debris(r, 0.8f, 18, 1200f, 4500f), 0.04f, 0.8f);
        return mix.Finish(0.9f);
    }

    /// <summary>A beam or wall of a wooden building struck: a deep knock and a long crack.</summary>
    public static float[] BuildingHit1(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 75f, 0.35f, 0.6f));
        var crack = Dsp.Bandpass(Dsp.Crackle(0.45f, r, 600f, Envelopes.Percussive(0.005f, 0.45f)), Curves.Glide(2000f, 1200f, 0.45f), 1.3f);
        mix.Add(crack, 0f, 1f);
        return mix.Finish(0.9f);
    }

    /// <summary>Stonework struck: a dull impact, grit and a short rumble.</summary>
    public static float[] BuildingHit2(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 60f, 0.3f, 0.8f));
        mix.Add(Dsp.Lowpass(Dsp.Crackle(0.5f, r, 400f, Envelopes.Percussive(0.01f, 0.5f)), 2000f), 0.01f, 0.8f);
        mix.Add(Dsp.Lowpass(Dsp.BrownNoise(0.6f, r, Envelopes.Percussive(0.02f, 0.6f)), 300f), 0f, 0.7f);
        return mix.Finish(0.9f);
    }

    /// <summary>A building giving way: a long rumble with beams and stones falling through it.</summary>
    public static float[] BuildingCollapse(Random r)
    {
        const float len = 3f;
        var mix = new Mix(len);
        var rumble = Dsp.Lowpass(Dsp.BrownNoise(len, r, Curves.Points((0f, 0f), (0.3f, 1f), (1.8f, 0.8f), (len, 0f))), Curves.Const(250f), 0.9f);
        mix.Add(rumble, 0f, 1f);
        mix.Add(Debris(r, 2.6f, 30, 600f, 3000f), 0.1f, 0.8f);
        mix.Add(Thud(r, 45f, 0.5f, 0.5f), 0.2f, 0.8f).Add(Thud(r, 40f, 0.6f, 0.5f), 1.3f, 0.7f);
        return new Mix().Add(Dsp.Reverb(mix.Finish(1f), 0.4f, 0.9f)).Finish(0.9f);
    }
}
