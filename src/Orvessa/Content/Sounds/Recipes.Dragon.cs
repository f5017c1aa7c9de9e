namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    /// <summary>The dragon's own voice: a large tract, so low formants.</summary>
    private static float[] DragonVoice(Random r, float seconds, Curve pitch, Vowel from, Vowel to, float rough, float breath, float drive)
    {
        return Voice.Render(new VoiceSpec
        {
            Seconds = seconds,
            Pitch = pitch,
            Amp = Envelopes.Swell(0.03f, seconds, seconds * 0.45f),
            From = from.Scale(0.7f),
            To = to.Scale(0.7f),
            Morph = seconds * 0.6f,
            Rough = rough,
            RoughRate = 28f,
            Breath = breath,
            Jitter = 0.03f,
            Drive = drive,
        }, r);
    }

    /// <summary>A full roar: a rough, growling call over a chest rumble.</summary>
    public static float[] Roar(Random r)
    {
        var voice = DragonVoice(r, 1.4f, Curves.Points((0f, 70f), (0.3f, 115f), (0.9f, 100f), (1.4f, 60f)), Vowel.O, Vowel.A, 0.55f, 0.45f, 4f);
        var rumble = Dsp.Lowpass(Dsp.BrownNoise(1.4f, r, Envelopes.Swell(0.1f, 1.4f, 0.6f)), 180f);
        return new Mix().Add(voice).Add(rumble, 0f, 0.5f).Finish(0.9f);
    }

    /// <summary>A low warning growl, lips closed.</summary>
    public static float[] Growl(Random r)
    {
        var voice = DragonVoice(r, 0.9f, Curves.Points((0f, 65f), (0.4f, 80f), (0.9f, 70f)), Vowel.U, Vowel.O, 0.75f, 0.3f, 2.5f);
        return new Mix().Add(voice).Finish(0.8f);
    }

    /// <summary>The effort of a jump: a short "hup" and the air pushed down by the wings.</summary>
    public static float[] Jump(Random r)
    {
        var hup = DragonVoice(r, 0.2f, Curves.Glide(150f, 230f, 0.12f), Vowel.U, Vowel.A, 0.1f, 0.35f, 1.5f);
        var air = Whoosh(r, 0.32f, Curves.Glide(350f, 1700f, 0.3f), 1.6f, 0.2f);
        return new Mix().Add(hup).Add(air, 0.02f, 0.7f).Finish(0.8f);
    }

    /// <summary>A jaw snapping shut: two teeth clacks and a chomp.</summary>
    public static float[] BiteSnap(Random r)
    {
        var mix = new Mix();
        mix.Add(Burst(r, 0.01f, Dsp.FilterMode.Band, 3200f, 2f), 0f, 1f);
        mix.Add(Burst(r, 0.012f, Dsp.FilterMode.Band, 2600f, 2f), 0.028f, 0.9f);
        mix.Add(Thud(r, 95f, 0.1f), 0.02f, 0.8f);
        mix.Add(DragonVoice(r, 0.22f, Curves.Glide(120f, 90f, 0.22f), Vowel.A, Vowel.O, 0.6f, 0.4f, 3f), 0.01f, 0.45f);
        return mix.Finish(0.9f);
    }

    /// <summary>A claw swipe: a fast swish ending in a tearing slash.</summary>
    public static float[] ClawSwipe(Random r)
    {
        var mix = new Mix();
        mix.Add(Whoosh(r, 0.16f, Curves.Glide(2400f, 700f, 0.16f), 2.2f, 0.7f), 0f, 1f);
        mix.Add(Burst(r, 0.06f, Dsp.FilterMode.High, 2500f), 0.11f, 0.8f);
        mix.Add(Thud(r, 120f, 0.09f), 0.12f, 0.5f);
        mix.Add(DragonVoice(r, 0.18f, Curves.Glide(170f, 130f, 0.18f), Vowel.E, Vowel.A, 0.3f, 0.5f, 2f), 0.05f, 0.35f);
        return mix.Finish(0.9f);
    }

    /// <summary>A bite thrown with a roar.</summary>
    public static float[] RoarBite(Random r)
    {
        var mix = new Mix();
        mix.Add(DragonVoice(r, 0.45f, Curves.Points((0f, 85f), (0.15f, 130f), (0.45f, 80f)), Vowel.O, Vowel.A, 0.6f, 0.45f, 3.5f));
        mix.Add(Burst(r, 0.012f, Dsp.FilterMode.Band, 3000f, 2f), 0.4f, 1.2f);
        mix.Add(Thud(r, 90f, 0.12f), 0.41f, 0.8f);
        return mix.Finish(0.9f);
    }

    /// <summary>The player is hurt: a blow on the scales and a pained grunt.</summary>
    public static float[] GetHit(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 70f, 0.18f, 0.6f));
        mix.Add(DragonVoice(r, 0.36f, Curves.Points((0f, 210f), (0.08f, 240f), (0.36f, 120f)), Vowel.A, Vowel.O, 0.3f, 0.3f, 2f), 0.02f, 0.8f);
        return mix.Finish(0.9f);
    }

    /// <summary>Any other creature hit: a slap and a higher, sharper yelp.</summary>
    public static float[] GetHitOther(Random r)
    {
        var mix = new Mix();
        mix.Add(Burst(r, 0.05f, Dsp.FilterMode.Band, 1400f, 1.2f), 0f, 1f);
        mix.Add(Voice.Render(new VoiceSpec
        {
            Seconds = 0.26f,
            Pitch = Curves.Points((0f, 420f), (0.06f, 620f), (0.26f, 360f)),
            Amp = Envelopes.Swell(0.01f, 0.26f, 0.12f),
            From = Vowel.E,
            To = Vowel.A,
            Morph = 0.15f,
            Breath = 0.15f,
            Jitter = 0.02f,
        }, r), 0.015f, 0.8f);
        return mix.Finish(0.85f);
    }

    /// <summary>Chewing: three crunchy bites with a wet squelch under each.</summary>
    public static float[] Eat(Random r)
    {
        var mix = new Mix(0.6f);
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.17f + Range(r, 0f, 0.02f);
            var crunch = Dsp.Bandpass(Dsp.Crackle(0.1f, r, 900f, Envelopes.Percussive(0.005f, 0.1f)), Curves.Const(Range(r, 1800f, 2800f)), 1.2f);
            var squelch = Dsp.Lowpass(Dsp.WhiteNoise(0.09f, r, Envelopes.Swell(0.02f, 0.09f, 0.05f)), Curves.Glide(600f, 250f, 0.09f), 3f);
            mix.Add(crunch, at, 1f).Add(squelch, at + 0.01f, 0.8f).Add(Thud(r, 110f, 0.05f, 0.1f), at, 0.3f);
        }

        return mix.Finish(0.8f);
    }

    /// <summary>A heavy foot on grass: a thud and the crunch of what it lands on.</summary>
    private static Mix Footstep(Random r, float thudHz, float decay, float crunchHz, float crunchGain)
    {
        var mix = new Mix();
        mix.Add(Thud(r, thudHz, decay, 0.2f));
        mix.Add(Dsp.Bandpass(Dsp.Crackle(0.07f, r, 1500f, Envelopes.Percussive(0.003f, 0.07f)), Curves.Const(crunchHz), 1f), 0.005f, crunchGain);
        return mix;
    }

    public static float[] Footstep1(Random r) => Footstep(r, 55f, 0.14f, 2200f, 0.5f).Finish(0.6f);

    /// <summary>Heel then toe: two contacts in quick succession.</summary>
    public static float[] Footstep2(Random r) => Footstep(r, 80f, 0.07f, 2900f, 0.4f)
        .Add(Thud(r, 95f, 0.06f, 0.3f), 0.045f, 0.6f).Finish(0.6f);

    /// <summary>A dragging step: the foot scuffs the ground as it lands.</summary>
    public static float[] Footstep3(Random r) => Footstep(r, 65f, 0.1f, 1700f, 0.3f)
        .Add(Dsp.Bandpass(Dsp.WhiteNoise(0.12f, r, Envelopes.Swell(0.03f, 0.12f, 0.07f)), Curves.Glide(900f, 1600f, 0.12f), 1.5f), 0f, 0.7f).Finish(0.6f);

    /// <summary>A light step on dry litter, mostly crunch.</summary>
    public static float[] Footstep4(Random r) => Footstep(r, 110f, 0.05f, 3500f, 1.4f).Finish(0.55f);

    /// <summary>Landing after a jump or a flight: one heavy thud and a puff of dust.</summary>
    public static float[] Land(Random r)
    {
        var mix = new Mix();
        mix.Add(Thud(r, 48f, 0.3f, 0.5f));
        mix.Add(Whoosh(r, 0.25f, Curves.Glide(1500f, 500f, 0.25f), 0.9f, 0.05f), 0.01f, 0.4f);
        return mix.Finish(0.8f);
    }

    /// <summary>One downstroke of a great wing: a muffled "whoomph" with a leathery flutter.</summary>
    private static float[] WingFlap(Random r, float seconds, float top)
    {
        var air = Dsp.Lowpass(Dsp.WhiteNoise(seconds, r), Curves.Points((0f, 250f), (seconds * 0.35f, top), (seconds, 200f)), 1.4f);
        var shaped = Dsp.Multiply(air, Envelopes.Swell(seconds * 0.3f, seconds, seconds * 0.6f));
        var flutter = Dsp.Tremolo(shaped, Curves.Const(Range(r, 16f, 22f)), 0.35f);
        return new Mix().Add(flutter).Add(Thud(r, 60f, seconds * 0.6f, 0f), seconds * 0.25f, 0.25f).Finish(0.7f);
    }

    public static float[] WingFlap1(Random r) => WingFlap(r, 0.34f, 1300f);

    public static float[] WingFlap2(Random r) => WingFlap(r, 0.42f, 950f);

    /// <summary>A big body hitting water: a sheet of spray and a cloud of bubbles.</summary>
    public static float[] Splash(Random r)
    {
        var spray = Dsp.Bandpass(Dsp.WhiteNoise(0.9f, r, Envelopes.Percussive(0.01f, 0.8f)), Curves.Glide(3200f, 700f, 0.6f), 0.8f);
        var mix = new Mix();
        mix.Add(Thud(r, 60f, 0.2f, 0.2f), 0f, 0.6f).Add(spray, 0f, 1f).Add(Bubbles(r, 0.8f, 40, 350f, 1200f), 0.05f, 0.5f);
        return mix.Finish(0.85f);
    }

    /// <summary>A swimming stroke: a gentle paddle and a few bubbles.</summary>
    public static float[] Swim(Random r)
    {
        var paddle = Dsp.Bandpass(Dsp.WhiteNoise(0.4f, r, Envelopes.Swell(0.12f, 0.4f, 0.25f)), Curves.Points((0f, 900f), (0.15f, 1800f), (0.4f, 700f)), 1.2f);
        return new Mix().Add(paddle).Add(Bubbles(r, 0.35f, 10, 500f, 1000f), 0.1f, 0.4f).Finish(0.6f);
    }
}
