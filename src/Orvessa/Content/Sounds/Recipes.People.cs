/*
 * Synthesises human cries and the sounds of bow, spear and armour as sample arrays. Person sets up
 * the voice, as Call does for animals but with unscaled vowels. Simple cries go through Sequence,
 * while the weapon and armour recipes build a Mix so that each part gets its own gain. Voices,
 * thuds and bells share the Random passed in.
 */
namespace Vantorin.Content.Sounds;

internal static partial class Recipes
{
    /// <summary>
    /// With no tract setting, speakers differ only by pitch, vowels and roughness. The roughness
    /// rate is fixed at 30, so it has no effect on tone unless rough is raised above its default of
    /// 0.
    /// </summary>
    private static float[] Person(Random r, float seconds, Curve pitch, Vowel from, Vowel to, float rough = 0f, float breath = 0.12f, float drive = 1f, float attack = 0.02f)
    {
        return Voice.Render(new VoiceSpec
        {
            Seconds = seconds,
            Pitch = pitch,
            Amp = Envelopes.Swell(attack, seconds, seconds * 0.45f),
            From = from,
            To = to,
            Morph = seconds * 0.6f,
            Rough = rough,
            RoughRate = 30f,
            Breath = breath,
            Jitter = 0.015f,
            Drive = drive,
        }, r);
    }

    /// <summary>
    /// The grunt starts 0.01 s after the thud, so the blow is heard first and the voice answers it.
    /// </summary>
    public static float[] HumanHit1(Random r) => Sequence((Thud(r, 85f, 0.12f, 0.5f), 0f), (Person(r, 0.22f, Curves.Glide(145f, 110f, 0.22f), Vowel.U, Vowel.O, breath: 0.3f), 0.01f));

    public static float[] HumanHit2(Random r) => Sequence((Burst(r, 0.04f, Dsp.FilterMode.Band, 1200f, 1.2f), 0f), (Person(r, 0.26f, Curves.Points((0f, 220f), (0.05f, 265f), (0.26f, 180f)), Vowel.A, Vowel.A, drive: 1.5f), 0.01f));

    public static float[] HumanDie1(Random r) => Sequence((Person(r, 1f, Curves.Points((0f, 190f), (0.15f, 210f), (1f, 90f)), Vowel.A, Vowel.O, rough: 0.35f, breath: 0.2f, drive: 2f), 0f));

    /// <summary>
    /// A softer death than HumanDie1: no roughness, more breath, a slower attack and closed vowels.
    /// </summary>
    public static float[] HumanDie2(Random r) => Sequence((Person(r, 1.1f, Curves.Vibrato(Curves.Glide(165f, 100f, 1.1f), 4f, 0.02f), Vowel.O, Vowel.U, breath: 0.25f, attack: 0.05f), 0f));

    public static float[] Scream1(Random r) => Sequence((Person(r, 1f, Curves.Vibrato(Curves.Points((0f, 420f), (0.12f, 540f), (1f, 380f)), 6f, 0.03f), Vowel.A, Vowel.Ae, breath: 0.15f, drive: 2.2f), 0f));

    /// <summary>
    /// About twice the pitch of Scream1 throughout, 1150 against 540 at the peak, so it reads as a
    /// higher voice.
    /// </summary>
    public static float[] Scream2(Random r) => Sequence((Person(r, 1f, Curves.Vibrato(Curves.Points((0f, 880f), (0.12f, 1150f), (1f, 820f)), 7f, 0.035f), Vowel.I, Vowel.Ae, breath: 0.1f, drive: 1.8f), 0f));

    /// <summary>A bow loosed: a low string twang and the arrow leaving.</summary>
    public static float[] BowShot(Random r)
    {
        var mix = new Mix();
        mix.Add(Dsp.Lowpass(Dsp.Pluck(0.5f, 98f, 0.996f, r), 2500f), 0f, 1f);
        // 196 is double 98, so this string sounds an octave above the first. Shorter and at half
        // gain, it brightens the twang without being heard as a second note.
        mix.Add(Dsp.Lowpass(Dsp.Pluck(0.3f, 196f, 0.99f, r), 3000f), 0f, 0.5f);
        mix.Add(Whoosh(r, 0.25f, Curves.Glide(2500f, 1200f, 0.25f), 3f, 0.15f), 0.01f, 0.5f);
        return mix.Finish(0.85f);
    }

    /// <summary>A spear thrown: the thrower's grunt and a whoosh that passes by.</summary>
    public static float[] SpearThrow(Random r)
    {
        var mix = new Mix();
        mix.Add(Person(r, 0.15f, Curves.Glide(150f, 120f, 0.15f), Vowel.U, Vowel.A, breath: 0.4f), 0f, 0.5f);
        // The band peaks 0.25 s into the whoosh, at 0.3 s in the clip, and falls again, which
        // suggests something flying past.
        mix.Add(Whoosh(r, 0.45f, Curves.Points((0f, 500f), (0.25f, 1600f), (0.45f, 450f)), 4f, 0.5f), 0.05f, 1f);
        return mix.Finish(0.8f);
    }

    /// <summary>A blow on armour: a metal clank and a grunt.</summary>
    public static float[] WarriorHit(Random r)
    {
        var mix = new Mix();
        // The two pitches are about 2.59 apart, not a whole ratio, so they clash like struck metal
        // instead of blending into one note.
        mix.Add(Bell(520f, 0.5f, 1.41f, 4f), 0f, 0.6f).Add(Bell(1347f, 0.35f, 1.73f, 3f), 0f, 0.4f);
        mix.Add(Burst(r, 0.02f, Dsp.FilterMode.High, 3000f), 0f, 0.6f);
        mix.Add(Person(r, 0.22f, Curves.Glide(150f, 115f, 0.22f), Vowel.A, Vowel.O, rough: 0.2f, breath: 0.3f), 0.02f, 0.7f);
        return mix.Finish(0.85f);
    }

    /// <summary>An armoured fall: a groan, the body hitting the ground and the gear clattering.</summary>
    public static float[] WarriorDie(Random r)
    {
        var mix = new Mix(1.3f);
        mix.Add(Person(r, 0.8f, Curves.Glide(160f, 80f, 0.8f), Vowel.A, Vowel.U, rough: 0.3f, breath: 0.25f, drive: 1.5f), 0f, 0.8f);
        // The body lands at 0.65 s, while the groan is still fading towards its end at 0.8 s.
        mix.Add(Thud(r, 60f, 0.3f, 0.5f), 0.65f, 0.7f);
        // Uneven gaps of 0.12, 0.08 and 0.09 s keep the clatter from sounding like a rhythm. The
        // first clank follows the thud by 0.01 s and the last ends at 1.2 s, inside the 1.3 given
        // to Mix.
        float[] clanks = [0.66f, 0.78f, 0.86f, 0.95f];
        foreach (float at in clanks)
        {
            // Pitch, ratio and gain are drawn afresh for each clank, so the pieces sound like
            // different bits of gear.
            mix.Add(Bell(Range(r, 600f, 1500f), 0.25f, Range(r, 1.3f, 1.8f), 3f), at, Range(r, 0.2f, 0.4f));
        }

        return mix.Finish(0.85f);
    }
}
