/*
 * Holds the data that shapes a dragon: five fixed breeds and the multipliers for sex and age. A
 * DragonBreed gives adult lengths and one style for each feature, and DragonForm.For gives the
 * factors to multiply them by, so every breed works with every sex and age without its own table.
 * DragonBreeds.Get looks a breed up by number, which relies on each Index matching its place in
 * All.
 */
namespace Vantorin.Content.Models.Dragon;

public enum HornStyle { SweptBack, Ram, Upright, Crown, Branched }
public enum CrestStyle { None, Frill, Mane, Fins, Plume }
public enum SpineStyle { Spikes, Plates, Sail, Bumps, DoubleRow }
public enum TailTip { Spade, Club, Blade, Fin, Tuft }
public enum WingShape { Bat, Broad, Narrow, Ragged, Fin }
public enum DragonSex { Male, Female }

/// <summary>The body plan of one breed: lengths in metres of an adult at scale 1, and the silhouette styles.</summary>
public sealed record DragonBreed
{
    /// <summary>
    /// Must equal the breed's position in DragonBreeds.All, so that Get(breed.Index) returns the
    /// same breed.
    /// </summary>
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>
    /// Of the five breeds, Common alone relies on these numeric defaults; the others set all of
    /// them. Changing a default therefore reshapes Common.
    /// </summary>
    public float BodyLength { get; init; } = 2.4f;
    public float Girth { get; init; } = 0.62f;
    public float NeckLength { get; init; } = 1.3f;
    public float NeckGirth { get; init; } = 0.25f;
    /// <summary>
    /// Degrees above the horizontal at the base of the neck.
    /// </summary>
    public float NeckRise { get; init; } = 42f;
    public float HeadLength { get; init; } = 1.0f;
    public float HeadWidth { get; init; } = 0.36f;
    public float TailLength { get; init; } = 3.0f;
    public float TailGirth { get; init; } = 0.34f;
    public float ArmLength { get; init; } = 1.0f;
    public float LegLength { get; init; } = 1.1f;
    public float LimbGirth { get; init; } = 0.18f;
    public float WingSpan { get; init; } = 3.9f;
    public float WingChord { get; init; } = 1.2f;
    /// <summary>
    /// Number of wing finger bones, and so of membrane panels. It fixes the face count of the wing
    /// hand.
    /// </summary>
    public int Fingers { get; init; } = 3;
    public float SpineHeight { get; init; } = 0.14f;
    public float HornLength { get; init; } = 0.6f;
    public HornStyle Horns { get; init; }
    public CrestStyle Crest { get; init; }
    public SpineStyle Spines { get; init; }
    public TailTip Tip { get; init; }
    public WingShape Wings { get; init; }
}

public static class DragonBreeds
{
    /// <summary>
    /// Names its styles but no lengths, so it is the plain default body plan.
    /// </summary>
    public static readonly DragonBreed Common = new()
    {
        Index = 0, Name = "Common", Horns = HornStyle.SweptBack, Crest = CrestStyle.None, Spines = SpineStyle.Spikes,
        Tip = TailTip.Spade, Wings = WingShape.Bat,
    };

    public static readonly DragonBreed Horned = new()
    {
        Index = 1, Name = "Horned", BodyLength = 2.5f, Girth = 0.7f, NeckLength = 0.95f, NeckGirth = 0.34f, NeckRise = 30f,
        HeadLength = 0.94f, HeadWidth = 0.48f, TailLength = 2.4f, TailGirth = 0.42f, ArmLength = 0.95f, LegLength = 1.0f,
        LimbGirth = 0.25f, WingSpan = 3.36f, WingChord = 1.38f, Fingers = 4, SpineHeight = 0.1f, HornLength = 0.6f,
        Horns = HornStyle.Ram, Crest = CrestStyle.Frill, Spines = SpineStyle.Plates, Tip = TailTip.Club, Wings = WingShape.Broad,
    };

    public static readonly DragonBreed Spiny = new()
    {
        Index = 2, Name = "Spiny", BodyLength = 2.3f, Girth = 0.48f, NeckLength = 1.35f, NeckGirth = 0.23f, NeckRise = 38f,
        HeadLength = 1.06f, HeadWidth = 0.31f, TailLength = 4.0f, TailGirth = 0.3f, ArmLength = 1.05f, LegLength = 1.15f,
        LimbGirth = 0.16f, WingSpan = 4.08f, WingChord = 1.02f, Fingers = 3, SpineHeight = 0.26f, HornLength = 0.4f,
        Horns = HornStyle.Crown, Crest = CrestStyle.Mane, Spines = SpineStyle.DoubleRow, Tip = TailTip.Blade, Wings = WingShape.Ragged,
    };

    public static readonly DragonBreed Serpent = new()
    {
        Index = 3, Name = "Serpent", BodyLength = 2.6f, Girth = 0.45f, NeckLength = 2.2f, NeckGirth = 0.22f, NeckRise = 34f,
        HeadLength = 1.00f, HeadWidth = 0.30f, TailLength = 4.2f, TailGirth = 0.32f, ArmLength = 0.8f, LegLength = 0.85f,
        LimbGirth = 0.16f, WingSpan = 3.00f, WingChord = 1.44f, Fingers = 5, SpineHeight = 0.18f, HornLength = 0.3f,
        Horns = HornStyle.Upright, Crest = CrestStyle.Fins, Spines = SpineStyle.Sail, Tip = TailTip.Fin, Wings = WingShape.Fin,
    };

    public static readonly DragonBreed Royal = new()
    {
        Index = 4, Name = "Royal", BodyLength = 2.5f, Girth = 0.56f, NeckLength = 1.5f, NeckGirth = 0.26f, NeckRise = 50f,
        HeadLength = 0.94f, HeadWidth = 0.36f, TailLength = 3.3f, TailGirth = 0.33f, ArmLength = 1.1f, LegLength = 1.2f,
        LimbGirth = 0.18f, WingSpan = 4.80f, WingChord = 1.26f, Fingers = 4, SpineHeight = 0.12f, HornLength = 0.55f,
        Horns = HornStyle.Branched, Crest = CrestStyle.Plume, Spines = SpineStyle.Bumps, Tip = TailTip.Tuft, Wings = WingShape.Narrow,
    };

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below the breeds; above them it
    /// would capture nulls. Append new breeds at the end to keep existing indices valid.
    /// </summary>
    public static IReadOnlyList<DragonBreed> All { get; } = new[] { Common, Horned, Spiny, Serpent, Royal };

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison rejects both
    /// ends: -1 becomes 4294967295 and throws, as does 5.
    /// </summary>
    public static DragonBreed Get(int index) =>
        (uint)index < (uint)All.Count ? All[index] : throw new ArgumentOutOfRangeException(nameof(index), $"No breed {index}");
}

/// <summary>Proportions of a sex and age applied over a breed's body plan. Overall size comes from the object's scale.</summary>
public readonly record struct DragonForm(float Body, float Girth, float Neck, float Head, float Limbs, float Wings, float Horns, float Spikes, float Tail)
{
    /// <summary>
    /// The baby arm comes first, so sex makes no difference to a baby. Anything else that is not
    /// Female gets the neutral factors. Example: a female Spiny's tail is 4.0 * 1.05 = 4.2 m, and a
    /// baby Horned's head width is 0.48 * 1.4 = 0.672 m. Use this rather than default(DragonForm),
    /// whose factors are all zero.
    /// </summary>
    public static DragonForm For(DragonSex sex, bool baby) => (sex, baby) switch
    {
        (_, true) => new(0.78f, 1.08f, 0.72f, 1.4f, 0.8f, 0.55f, 0.35f, 0.35f, 0.75f),
        (DragonSex.Female, _) => new(1.02f, 0.9f, 1.06f, 0.94f, 1f, 1f, 0.7f, 0.7f, 1.05f),
        _ => new(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f),
    };
}
