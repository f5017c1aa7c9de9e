/*
 * Synthesises the animal sounds as float sample arrays, computed from curves and noise on each
 * call. A typical recipe writes a pitch curve and two vowels and hands them to Call, which fills
 * in the voice settings; Snort, Thud, Burst and Dsp supply the parts that are not voiced.
 * Sequence, or a Mix where a part needs its own gain, places the parts in time and Finish yields
 * the array. The parts of one recipe share the Random passed in and are built in written order, so
 * reordering them can change the result for a given seed.
 */
namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    /// <summary>
    /// One animal call. <paramref name="tract"/> scales the formants: below 1 a bigger animal, above 1 a smaller one.
    /// </summary>
    private static float[] Call(Random r, float seconds, Curve pitch, Vowel from, Vowel to, float tract,
        float rough = 0f, float roughRate = 35f, float breath = 0.1f, float drive = 1f, float attack = 0.015f)
    {
        // The third Swell argument and the morph time grow with the call, while the attack stays
        // in absolute seconds: a 0.2 s call gets 0.08 s, 0.14 s and 0.015 s. The pitch curve is in
        // absolute seconds too, so when you change the length of a call, move the curve's last
        // point with it.
        return Voice.Render(new VoiceSpec
        {
            Seconds = seconds,
            Pitch = pitch,
            Amp = Envelopes.Swell(attack, seconds, seconds * 0.4f),
            From = from.Scale(tract),
            To = to.Scale(tract),
            Morph = seconds * 0.7f,
            Rough = rough,
            RoughRate = roughRate,
            Breath = breath,
            Jitter = 0.02f,
            Drive = drive,
        }, r);
    }

    private static float[] Snort(Random r, float seconds, float cutoff)
    {
        // The cutoff falls to 40% of its start over the snort, so the air dulls as it runs out:
        // 2500 glides to 1000.
        var air = Dsp.Lowpass(Dsp.WhiteNoise(seconds, r, Envelopes.Swell(0.01f, seconds, seconds * 0.7f)), Curves.Glide(cutoff, cutoff * 0.4f, seconds), 2f);
        // The flutter rate is drawn per snort, so repeated snorts from one Random differ.
        return Dsp.Tremolo(air, Curves.Const(Range(r, 28f, 40f)), 0.6f);
    }

    /// <summary>
    /// Sums the parts with Mix's default gain, so a sound that must balance its parts needs its own
    /// Mix, as in CatAttack.
    /// </summary>
    private static float[] Sequence(params (float[] Part, float At)[] parts)
    {
        var mix = new Mix();
        foreach (var (part, at) in parts)
        {
            // The time counts from the start of the clip, not from the end of the previous part,
            // so parts may overlap or leave a gap.
            mix.Add(part, at);
        }

        // The level is fixed here, so a recipe that wants another one has to call Finish itself,
        // as the first three barks do.
        return mix.Finish(0.9f);
    }

    // Dog-like attack calls of the own-physics characters.
    public static float[] Bark(Random r) => new Mix().Add(Call(r, 0.2f, Curves.Points((0f, 300f), (0.04f, 450f), (0.2f, 260f)), Vowel.U, Vowel.A, 1f, breath: 0.3f, drive: 2.5f)).Finish(0.85f);

    /// <summary>
    /// A smaller dog than Bark: shorter, higher in pitch, and with formants raised by the 1.2
    /// tract.
    /// </summary>
    public static float[] Bark1(Random r) => new Mix().Add(Call(r, 0.14f, Curves.Points((0f, 550f), (0.03f, 760f), (0.14f, 480f)), Vowel.E, Vowel.A, 1.2f, breath: 0.2f, drive: 2f)).Finish(0.85f);

    /// <summary>
    /// A bigger dog: the 0.85 tract lowers the formants along with the pitch, and roughness is
    /// added.
    /// </summary>
    public static float[] Bark2(Random r) => new Mix().Add(Call(r, 0.26f, Curves.Points((0f, 190f), (0.05f, 280f), (0.26f, 170f)), Vowel.U, Vowel.O, 0.85f, rough: 0.3f, breath: 0.35f, drive: 3f)).Finish(0.85f);

    /// <summary>
    /// The first bark ends at 0.16 s and the second starts at 0.22 s, leaving 0.06 s of silence.
    /// The second is pitched lower, so the pair falls.
    /// </summary>
    public static float[] Bark3(Random r) => Sequence(
        (Call(r, 0.16f, Curves.Points((0f, 330f), (0.03f, 480f), (0.16f, 290f)), Vowel.U, Vowel.A, 1f, breath: 0.3f, drive: 2.5f), 0f),
        (Call(r, 0.18f, Curves.Points((0f, 300f), (0.03f, 430f), (0.18f, 260f)), Vowel.U, Vowel.A, 1f, breath: 0.3f, drive: 2.5f), 0.22f));

    // Wolf
    public static float[] WolfHit1(Random r) => Sequence((Call(r, 0.22f, Curves.Points((0f, 700f), (0.04f, 1000f), (0.22f, 600f)), Vowel.E, Vowel.A, 1.1f, breath: 0.15f), 0f));

    /// <summary>
    /// Two yelps with only 0.03 s between them, from 0.14 s to 0.17 s, the second lower and
    /// slightly longer.
    /// </summary>
    public static float[] WolfHit2(Random r) => Sequence(
        (Call(r, 0.14f, Curves.Points((0f, 800f), (0.03f, 1150f), (0.14f, 750f)), Vowel.I, Vowel.E, 1.1f, breath: 0.15f), 0f),
        (Call(r, 0.16f, Curves.Points((0f, 720f), (0.03f, 1000f), (0.16f, 620f)), Vowel.I, Vowel.E, 1.1f, breath: 0.15f), 0.17f));

    /// <summary>
    /// The vibrato wraps the whole falling curve, so the whine wavers from its 720 peak down to
    /// 280.
    /// </summary>
    public static float[] WolfDie(Random r) => Sequence((Call(r, 1.3f, Curves.Vibrato(Curves.Points((0f, 650f), (0.2f, 720f), (1.3f, 280f)), 5f, 0.02f), Vowel.U, Vowel.O, 1f, breath: 0.2f, attack: 0.06f), 0f));

    /// <summary>
    /// Strong roughness and breath on a low, nearly level pitch make this a growl rather than a
    /// bark.
    /// </summary>
    public static float[] WolfAttack1(Random r) => Sequence((Call(r, 0.6f, Curves.Points((0f, 130f), (0.3f, 160f), (0.6f, 120f)), Vowel.Ae, Vowel.A, 1.1f, rough: 0.8f, roughRate: 45f, breath: 0.5f, drive: 3f), 0f));

    /// <summary>
    /// The growl enters at 0.15 s, before the bark ends at 0.18 s, so the two join without a pause.
    /// </summary>
    public static float[] WolfAttack2(Random r) => Sequence(
        (Call(r, 0.18f, Curves.Points((0f, 380f), (0.04f, 540f), (0.18f, 300f)), Vowel.U, Vowel.A, 1.05f, breath: 0.3f, drive: 3f), 0f),
        (Call(r, 0.4f, Curves.Const(150f), Vowel.A, Vowel.Ae, 1.1f, rough: 0.8f, roughRate: 50f, breath: 0.5f, drive: 3f), 0.15f));

    // Bear
    public static float[] BearHit(Random r) => Sequence((Call(r, 0.35f, Curves.Glide(125f, 95f, 0.35f), Vowel.O, Vowel.U, 0.8f, rough: 0.4f, breath: 0.3f, drive: 2f), 0f));

    /// <summary>
    /// The tract is 0.75 against 0.8 in the other bear calls, which deepens the formants while the
    /// pitch drops from 150 to 65.
    /// </summary>
    public static float[] BearDie(Random r) => Sequence((Call(r, 1.6f, Curves.Points((0f, 140f), (0.3f, 150f), (1.6f, 65f)), Vowel.A, Vowel.U, 0.75f, rough: 0.45f, roughRate: 30f, breath: 0.35f, drive: 2.5f, attack: 0.05f), 0f));

    public static float[] BearAttack(Random r) => Sequence((Call(r, 1f, Curves.Points((0f, 90f), (0.25f, 140f), (1f, 85f)), Vowel.O, Vowel.A, 0.8f, rough: 0.6f, roughRate: 32f, breath: 0.5f, drive: 4f, attack: 0.05f), 0f));

    // Boar
    public static float[] BoarHit(Random r) => Sequence((Call(r, 0.35f, Curves.Points((0f, 900f), (0.1f, 1300f), (0.35f, 1000f)), Vowel.I, Vowel.E, 1.2f, rough: 0.3f, roughRate: 60f, drive: 3f), 0f));

    /// <summary>
    /// Shares the 1.2 tract and high pitch of BoarHit, so both are squeals, unlike the low grunts
    /// of BoarAttack.
    /// </summary>
    public static float[] BoarDie(Random r) => Sequence((Call(r, 1.2f, Curves.Points((0f, 1100f), (0.3f, 1300f), (1.2f, 500f)), Vowel.E, Vowel.A, 1.2f, rough: 0.35f, roughRate: 55f, drive: 3f), 0f));

    /// <summary>
    /// Grunts start every 0.16 s and the first two last 0.12 s, leaving 0.04 s gaps. The last is
    /// longer and falls in pitch to close the phrase.
    /// </summary>
    public static float[] BoarAttack(Random r) => Sequence(
        (Call(r, 0.12f, Curves.Const(110f), Vowel.U, Vowel.O, 1f, rough: 0.7f, roughRate: 40f, breath: 0.5f, drive: 2.5f), 0f),
        (Call(r, 0.12f, Curves.Const(118f), Vowel.U, Vowel.O, 1f, rough: 0.7f, roughRate: 40f, breath: 0.5f, drive: 2.5f), 0.16f),
        (Call(r, 0.18f, Curves.Glide(125f, 100f, 0.18f), Vowel.U, Vowel.O, 1f, rough: 0.7f, roughRate: 40f, breath: 0.5f, drive: 2.5f), 0.32f));

    // Wild cat
    public static float[] CatHit(Random r) => Sequence((Call(r, 0.4f, Curves.Points((0f, 500f), (0.1f, 850f), (0.4f, 600f)), Vowel.I, Vowel.Ae, 1.3f, breath: 0.1f), 0f));

    /// <summary>
    /// The pitch climbs to 900 at 0.4 s before the long fall to 350, giving a yowl instead of a
    /// plain descent.
    /// </summary>
    public static float[] CatDie(Random r) => Sequence((Call(r, 1.3f, Curves.Vibrato(Curves.Points((0f, 600f), (0.4f, 900f), (1.3f, 350f)), 6f, 0.03f), Vowel.I, Vowel.U, 1.3f, breath: 0.15f, attack: 0.05f), 0f));

    /// <summary>
    /// Uses filtered noise only, with no voice. It builds its own Mix because the spit is louder
    /// than the hiss.
    /// </summary>
    public static float[] CatAttack(Random r)
    {
        var hiss = Dsp.Bandpass(Dsp.WhiteNoise(0.65f, r, Envelopes.Swell(0.03f, 0.65f, 0.25f)), Curves.Glide(3500f, 5000f, 0.6f), 0.8f);
        var spit = Burst(r, 0.05f, Dsp.FilterMode.High, 2000f);
        // The spit lands at 0.6 s, over the last 0.05 s of the 0.65 s hiss, so it ends the sound
        // as an accent.
        return new Mix().Add(hiss).Add(spit, 0.6f, 1.2f).Finish(0.8f);
    }

    // Deer
    public static float[] DeerHit(Random r) => Sequence((Call(r, 0.3f, Curves.Points((0f, 600f), (0.05f, 750f), (0.3f, 550f)), Vowel.E, Vowel.E, 1.15f, rough: 0.3f, roughRate: 25f, breath: 0.2f), 0f));

    public static float[] DeerDie(Random r) => Sequence((Call(r, 1f, Curves.Glide(720f, 300f, 1f), Vowel.E, Vowel.A, 1.15f, rough: 0.35f, roughRate: 22f, breath: 0.2f, attack: 0.04f), 0f));

    /// <summary>
    /// With breath at 0.9 the first part is mostly air, and the 0.005 s attack makes it abrupt. The
    /// snort follows 0.05 s after it ends.
    /// </summary>
    public static float[] DeerAlarm(Random r) => Sequence(
        (Call(r, 0.25f, Curves.Const(210f), Vowel.U, Vowel.U, 1.1f, breath: 0.9f, drive: 2f, attack: 0.005f), 0f),
        (Snort(r, 0.18f, 2500f), 0.3f));

    // Rabbit
    public static float[] RabbitHit(Random r) => Sequence((Dsp.Osc(0.12f, Shape.Sine, Curves.Points((0f, 1600f), (0.03f, 2200f), (0.12f, 1500f)), Envelopes.Swell(0.005f, 0.12f, 0.05f)), 0f));

    /// <summary>
    /// The 1.6 tract is the largest scaling among these calls, which makes the squeal sound tiny.
    /// </summary>
    public static float[] RabbitDie(Random r) => Sequence((Call(r, 0.7f, Curves.Vibrato(Curves.Points((0f, 1800f), (0.15f, 2400f), (0.7f, 1200f)), 9f, 0.03f), Vowel.I, Vowel.E, 1.6f, breath: 0.1f), 0f));

    /// <summary>
    /// A foot drumming instead of a voice: two thuds 0.14 s apart, the second slightly lower.
    /// </summary>
    public static float[] RabbitAlarm(Random r) => Sequence((Thud(r, 75f, 0.12f, 0.6f), 0f), (Thud(r, 70f, 0.12f, 0.6f), 0.14f));

    // Sheep
    public static float[] SheepHit(Random r) => Sequence((Call(r, 0.35f, Curves.Glide(360f, 330f, 0.35f), Vowel.Ae, Vowel.A, 1f, rough: 0.55f, roughRate: 24f, breath: 0.15f), 0f));

    /// <summary>
    /// The bleat comes from the roughness: 0.6 at a rate of 20, slower than the default 35, is
    /// heard as a wobble in the voice.
    /// </summary>
    public static float[] SheepDie(Random r) => Sequence((Call(r, 1.1f, Curves.Glide(380f, 250f, 1.1f), Vowel.Ae, Vowel.A, 1f, rough: 0.6f, roughRate: 20f, breath: 0.15f, attack: 0.04f), 0f));

    public static float[] SheepAlarm(Random r) => Sequence(
        (Call(r, 0.25f, Curves.Const(420f), Vowel.E, Vowel.Ae, 1f, rough: 0.5f, roughRate: 26f), 0f),
        (Call(r, 0.3f, Curves.Glide(440f, 400f, 0.3f), Vowel.E, Vowel.Ae, 1f, rough: 0.5f, roughRate: 26f), 0.32f));

    // Chicken
    public static float[] ChickenHit(Random r) => Sequence((Call(r, 0.25f, Curves.Points((0f, 900f), (0.05f, 1300f), (0.25f, 800f)), Vowel.Ae, Vowel.A, 1.5f, rough: 0.3f, roughRate: 70f, drive: 3f), 0f));

    public static float[] ChickenDie(Random r)
    {
        // The last squawk starts at 0.72 s and lasts 0.2 s, so it ends at 0.92 s, inside the 1.1
        // given here. Check this number when adding squawks.
        var mix = new Mix(1.1f);
        for (int i = 0; i < 4; i++)
        {
            // Gives peaks of 1300, 1120, 940 and 760, so each squawk is weaker and lower than the
            // one before.
            float top = 1300f - i * 180f;
            // Starts are 0.24 s apart for 0.2 s squawks, and gains run 1, 0.85, 0.7, 0.55. The
            // gain would turn negative at i = 7, so a longer loop needs a gentler slope.
            mix.Add(Call(r, 0.2f, Curves.Points((0f, top * 0.7f), (0.04f, top), (0.2f, top * 0.6f)), Vowel.Ae, Vowel.A, 1.5f, rough: 0.3f, roughRate: 70f, drive: 3f), i * 0.24f, 1f - i * 0.15f);
        }

        return mix.Finish(0.85f);
    }

    /// <summary>
    /// Three clucks at even 0.12 s steps lead to the squawk at 0.34 s. The clucks last only 0.06 s,
    /// so the default 0.015 s attack would take a quarter of each; 0.003 s keeps them crisp.
    /// </summary>
    public static float[] ChickenAlarm(Random r) => Sequence(
        (Call(r, 0.06f, Curves.Const(520f), Vowel.O, Vowel.O, 1.4f, drive: 2f, attack: 0.003f), 0f),
        (Call(r, 0.06f, Curves.Const(540f), Vowel.O, Vowel.O, 1.4f, drive: 2f, attack: 0.003f), 0.12f),
        (Call(r, 0.06f, Curves.Const(520f), Vowel.O, Vowel.O, 1.4f, drive: 2f, attack: 0.003f), 0.24f),
        (Call(r, 0.28f, Curves.Points((0f, 700f), (0.05f, 950f), (0.28f, 800f)), Vowel.Ae, Vowel.A, 1.5f, rough: 0.2f, roughRate: 70f, drive: 3f), 0.34f));

    // Cow
    public static float[] CowHit(Random r) => Sequence((Call(r, 0.4f, Curves.Glide(135f, 110f, 0.4f), Vowel.U, Vowel.O, 0.85f, breath: 0.2f), 0f));

    public static float[] CowDie(Random r) => Sequence((Call(r, 1.5f, Curves.Points((0f, 140f), (0.4f, 160f), (1.5f, 90f)), Vowel.U, Vowel.A, 0.8f, breath: 0.15f, attack: 0.08f), 0f));

    /// <summary>
    /// The bellow starts at 0.25 s, just as the snort ends; change both numbers together.
    /// </summary>
    public static float[] CowAttack(Random r) => Sequence((Snort(r, 0.25f, 1500f), 0f), (Call(r, 0.8f, Curves.Points((0f, 130f), (0.2f, 155f), (0.8f, 140f)), Vowel.O, Vowel.A, 0.8f, rough: 0.3f, drive: 2f), 0.25f));

    // Horse
    public static float[] HorseHit(Random r) => Sequence((Snort(r, 0.35f, 1800f), 0f), (Thud(r, 90f, 0.1f), 0f));

    /// <summary>
    /// The whinny comes from the vibrato: 11 and 0.06, against 5 and 0.02 for the dying wolf.
    /// </summary>
    public static float[] HorseDie(Random r) => Sequence((Call(r, 1.4f, Curves.Vibrato(Curves.Points((0f, 900f), (0.2f, 1100f), (1.4f, 400f)), 11f, 0.06f), Vowel.E, Vowel.A, 1f, breath: 0.15f, attack: 0.04f), 0f));

    public static float[] HorseAttack(Random r) => Sequence((Call(r, 1f, Curves.Vibrato(Curves.Points((0f, 700f), (0.15f, 1200f), (1f, 800f)), 10f, 0.08f), Vowel.I, Vowel.Ae, 1f, breath: 0.12f, drive: 1.5f, attack: 0.03f), 0f));

    // Bison
    public static float[] BisonHit(Random r) => Sequence((Call(r, 0.4f, Curves.Glide(82f, 65f, 0.4f), Vowel.U, Vowel.U, 0.65f, rough: 0.5f, roughRate: 25f, breath: 0.3f, drive: 2f), 0f));

    /// <summary>
    /// The 0.65 tract, shared by the bison calls, is the smallest here and gives the heaviest body.
    /// </summary>
    public static float[] BisonDie(Random r) => Sequence((Call(r, 1.6f, Curves.Glide(92f, 50f, 1.6f), Vowel.O, Vowel.U, 0.65f, rough: 0.5f, roughRate: 24f, breath: 0.3f, drive: 2f, attack: 0.06f), 0f));

    /// <summary>
    /// The bellow begins 0.02 s before the snort ends, and the thud, a stamping hoof, falls right
    /// after.
    /// </summary>
    public static float[] BisonAttack(Random r) => Sequence(
        (Snort(r, 0.2f, 1200f), 0f),
        (Call(r, 0.9f, Curves.Points((0f, 70f), (0.3f, 82f), (0.9f, 68f)), Vowel.O, Vowel.O, 0.65f, rough: 0.6f, roughRate: 26f, breath: 0.4f, drive: 2.5f), 0.18f),
        (Thud(r, 45f, 0.25f, 0.4f), 0.2f));
}
