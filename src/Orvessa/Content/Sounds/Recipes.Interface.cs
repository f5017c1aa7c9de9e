namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    // Pitches of the equal-tempered scale used by the jingles.
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, F5 = 698.46f, G5 = 783.99f, A5 = 880f, B5 = 987.77f;
    private const float C6 = 1046.5f, D6 = 1174.66f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093f;

    /// <summary>Two quick square notes, a fourth apart: the classic pick-up chime.</summary>
    public static float[] Coin(Random r)
    {
        var first = Dsp.Lowpass(Note(B5, 0.08f, Shape.Square, 1f), 5000f);
        var second = Dsp.Lowpass(Note(E6, 0.4f, Shape.Square, 0.12f), 5000f);
        return new Mix().Add(first).Add(second, 0.07f).Finish(0.7f);
    }

    /// <summary>A bright metallic ting-ting of coins landing in a purse.</summary>
    public static float[] CoinTake(Random r)
    {
        return new Mix()
            .Add(Bell(G6, 0.35f, 2.01f, 1.5f))
            .Add(Bell(C7, 0.45f, 2.01f, 1.2f), 0.09f, 0.8f)
            .Add(Burst(r, 0.02f, Dsp.FilterMode.High, 5000f), 0f, 0.3f)
            .Finish(0.7f);
    }

    /// <summary>One short tick per counted coin.</summary>
    public static float[] CoinTick(Random r)
    {
        var tick = Dsp.Osc(0.05f, Shape.Sine, Curves.Const(2637f), Envelopes.Percussive(0.001f, 0.05f));
        return new Mix().Add(tick).Add(Burst(r, 0.006f, Dsp.FilterMode.High, 6000f), 0f, 0.4f).Finish(0.5f);
    }

    /// <summary>A sparkling upward arpeggio for a quest item.</summary>
    public static float[] ItemCollect(Random r)
    {
        var mix = new Mix();
        float[] notes = [C6, E6, G6, C7];
        for (int i = 0; i < notes.Length; i++)
        {
            mix.Add(Note(notes[i], 0.3f, Shape.Triangle, 0.12f), i * 0.055f, 1f);
            mix.Add(Note(notes[i] * 2f, 0.2f, Shape.Sine, 0.06f), i * 0.055f, 0.25f);
        }

        return mix.Finish(0.75f);
    }

    /// <summary>A cork-like pop with a wet ring after it.</summary>
    public static float[] Chpok(Random r)
    {
        var pop = Dsp.Osc(0.09f, Shape.Sine, Curves.Glide(1100f, 170f, 0.06f), Envelopes.Percussive(0.001f, 0.09f));
        var ring = Dsp.Osc(0.12f, Shape.Sine, Curves.Glide(420f, 620f, 0.12f), Envelopes.Percussive(0.005f, 0.1f));
        return new Mix().Add(Burst(r, 0.008f, Dsp.FilterMode.High, 3000f), 0f, 0.8f).Add(pop).Add(ring, 0.03f, 0.35f).Finish(0.85f);
    }

    /// <summary>A dry interface click.</summary>
    public static float[] UiClick(Random r)
    {
        var tone = Dsp.Osc(0.025f, Shape.Sine, Curves.Const(1800f), Envelopes.Percussive(0.0005f, 0.025f));
        return new Mix().Add(Burst(r, 0.006f, Dsp.FilterMode.Band, 4000f, 1.5f)).Add(tone, 0.001f, 0.6f).Finish(0.5f);
    }

    /// <summary>
    /// The race start: three beeps one second apart and a higher, longer "go" at three seconds, in step
    /// with the 3-2-1 text, since the clip is started once when the "3" shows.
    /// </summary>
    public static float[] Countdown(Random r)
    {
        var mix = new Mix(3.7f);
        for (int i = 0; i < 3; i++)
        {
            mix.Add(Dsp.Lowpass(Note(A5 * 0.75f, 0.2f, Shape.Square, 0.5f), 3500f), i, 0.8f);
        }

        var go = new Mix()
            .Add(Dsp.Lowpass(Note(A5 * 1.5f, 0.65f, Shape.Square, 0.5f), 5000f))
            .Add(Note(A5 * 2.25f, 0.65f, Shape.Triangle, 0.5f), 0f, 0.5f)
            .Finish(1f);
        mix.Add(go, 3f, 1f);
        return mix.Finish(0.8f);
    }

    /// <summary>A short rising two-note chime for a checkpoint.</summary>
    public static float[] ShortSuccess(Random r)
    {
        var mix = new Mix();
        mix.Add(Note(G5, 0.12f, Shape.Triangle, 0.1f)).Add(Note(G5 * 2f, 0.1f, Shape.Sine, 0.05f), 0f, 0.2f);
        mix.Add(Note(D6, 0.4f, Shape.Triangle, 0.15f), 0.08f).Add(Note(D6 * 2f, 0.3f, Shape.Sine, 0.08f), 0.08f, 0.2f);
        return mix.Finish(0.75f);
    }

    /// <summary>The victory fanfare: a brass arpeggio up to a held major chord, with a sparkle on top.</summary>
    public static float[] Win(Random r)
    {
        var mix = new Mix(1.8f);
        mix.Add(Brass(C5, 0.14f), 0f).Add(Brass(E5, 0.14f), 0.13f).Add(Brass(G5, 0.14f), 0.26f);
        mix.Add(Brass(C6, 1.1f, 0.006f), 0.4f);
        mix.Add(Brass(G5, 1.1f, 0.005f), 0.4f, 0.6f).Add(Brass(E5, 1.1f, 0.004f), 0.4f, 0.5f).Add(Brass(C5, 1.1f), 0.4f, 0.5f);
        mix.Add(Thud(r, 70f, 0.35f, 0.1f), 0.4f, 0.5f);
        for (int i = 0; i < 6; i++)
        {
            mix.Add(Bell(Range(r, 2500f, 4200f), 0.3f, 2.01f, 1f), 0.45f + i * 0.09f, 0.12f);
        }

        return mix.Finish(0.85f);
    }

    /// <summary>The failure stinger: a sagging four-note brass phrase, the last one wobbling down.</summary>
    public static float[] Lose(Random r)
    {
        var mix = new Mix(2.2f);
        float[] notes = [392f, 369.99f, 349.23f];
        for (int i = 0; i < notes.Length; i++)
        {
            mix.Add(Dsp.Lowpass(Brass(notes[i], 0.34f), t => 400f + 2400f * MathF.Min(1f, t / 0.2f)), i * 0.36f);
        }

        Curve sag = t => 329.63f * (1f - 0.06f * MathF.Min(1f, t / 1.1f)) * (1f + 0.025f * MathF.Sin(2f * MathF.PI * 6f * t));
        var last = Dsp.Osc(1.2f, Shape.Saw, sag, Envelopes.Swell(0.05f, 1.2f, 0.5f));
        mix.Add(Dsp.Lowpass(last, t => 500f + 1600f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 3f * t))), 1.08f);
        return mix.Finish(0.8f);
    }

    /// <summary>A quick climb up the major scale into a shimmering chord.</summary>
    public static float[] LevelUp(Random r)
    {
        var mix = new Mix(1.3f);
        float[] scale = [C5, D5, E5, F5, G5, A5, B5, C6];
        for (int i = 0; i < scale.Length; i++)
        {
            mix.Add(Dsp.Lowpass(Note(scale[i], 0.1f, Shape.Square, 0.08f), 4000f), i * 0.045f, 0.6f);
        }

        foreach (float f in new[] { C6, E6, G6, C7 })
        {
            mix.Add(Dsp.Tremolo(Note(f, 0.9f, Shape.Triangle, 0.35f), Curves.Const(9f), 0.4f), 0.36f, 0.5f);
        }

        return mix.Finish(0.8f);
    }
}
