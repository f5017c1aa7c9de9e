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
    public required int Index { get; init; }
    public required string Name { get; init; }
    public float BodyLength { get; init; } = 2.4f;
    public float Girth { get; init; } = 0.55f;
    public float NeckLength { get; init; } = 1.3f;
    public float NeckGirth { get; init; } = 0.3f;
    public float NeckRise { get; init; } = 42f;
    public float HeadLength { get; init; } = 0.85f;
    public float HeadWidth { get; init; } = 0.3f;
    public float TailLength { get; init; } = 3.0f;
    public float TailGirth { get; init; } = 0.34f;
    public float ArmLength { get; init; } = 1.0f;
    public float LegLength { get; init; } = 1.1f;
    public float LimbGirth { get; init; } = 0.15f;
    public float WingSpan { get; init; } = 3.2f;
    public float WingChord { get; init; } = 1.0f;
    public int Fingers { get; init; } = 3;
    public float SpineHeight { get; init; } = 0.14f;
    public float HornLength { get; init; } = 0.45f;
    public HornStyle Horns { get; init; }
    public CrestStyle Crest { get; init; }
    public SpineStyle Spines { get; init; }
    public TailTip Tip { get; init; }
    public WingShape Wings { get; init; }
}

public static class DragonBreeds
{
    public static readonly DragonBreed Common = new()
    {
        Index = 0, Name = "Common", Horns = HornStyle.SweptBack, Crest = CrestStyle.None, Spines = SpineStyle.Spikes,
        Tip = TailTip.Spade, Wings = WingShape.Bat,
    };

    public static readonly DragonBreed Horned = new()
    {
        Index = 1, Name = "Horned", BodyLength = 2.5f, Girth = 0.7f, NeckLength = 0.95f, NeckGirth = 0.4f, NeckRise = 30f,
        HeadLength = 0.8f, HeadWidth = 0.4f, TailLength = 2.4f, TailGirth = 0.42f, ArmLength = 0.95f, LegLength = 1.0f,
        LimbGirth = 0.21f, WingSpan = 2.8f, WingChord = 1.15f, Fingers = 4, SpineHeight = 0.1f, HornLength = 0.6f,
        Horns = HornStyle.Ram, Crest = CrestStyle.Frill, Spines = SpineStyle.Plates, Tip = TailTip.Club, Wings = WingShape.Broad,
    };

    public static readonly DragonBreed Spiny = new()
    {
        Index = 2, Name = "Spiny", BodyLength = 2.3f, Girth = 0.48f, NeckLength = 1.35f, NeckGirth = 0.27f, NeckRise = 38f,
        HeadLength = 0.9f, HeadWidth = 0.26f, TailLength = 4.0f, TailGirth = 0.3f, ArmLength = 1.05f, LegLength = 1.15f,
        LimbGirth = 0.13f, WingSpan = 3.4f, WingChord = 0.85f, Fingers = 3, SpineHeight = 0.26f, HornLength = 0.4f,
        Horns = HornStyle.Crown, Crest = CrestStyle.Mane, Spines = SpineStyle.DoubleRow, Tip = TailTip.Blade, Wings = WingShape.Ragged,
    };

    public static readonly DragonBreed Serpent = new()
    {
        Index = 3, Name = "Serpent", BodyLength = 2.6f, Girth = 0.45f, NeckLength = 2.2f, NeckGirth = 0.26f, NeckRise = 34f,
        HeadLength = 0.85f, HeadWidth = 0.25f, TailLength = 4.2f, TailGirth = 0.32f, ArmLength = 0.8f, LegLength = 0.85f,
        LimbGirth = 0.13f, WingSpan = 2.5f, WingChord = 1.2f, Fingers = 5, SpineHeight = 0.18f, HornLength = 0.3f,
        Horns = HornStyle.Upright, Crest = CrestStyle.Fins, Spines = SpineStyle.Sail, Tip = TailTip.Fin, Wings = WingShape.Fin,
    };

    public static readonly DragonBreed Royal = new()
    {
        Index = 4, Name = "Royal", BodyLength = 2.5f, Girth = 0.56f, NeckLength = 1.5f, NeckGirth = 0.3f, NeckRise = 50f,
        HeadLength = 0.8f, HeadWidth = 0.3f, TailLength = 3.3f, TailGirth = 0.33f, ArmLength = 1.1f, LegLength = 1.2f,
        LimbGirth = 0.15f, WingSpan = 4.0f, WingChord = 1.05f, Fingers = 4, SpineHeight = 0.12f, HornLength = 0.55f,
        Horns = HornStyle.Branched, Crest = CrestStyle.Plume, Spines = SpineStyle.Bumps, Tip = TailTip.Tuft, Wings = WingShape.Narrow,
    };

    public static IReadOnlyList<DragonBreed> All { get; } = new[] { Common, Horned, Spiny, Serpent, Royal };

    public static DragonBreed Get(int index) =>
        (uint)index < (uint)All.Count ? All[index] : throw new ArgumentOutOfRangeException(nameof(index), $"No breed {index}");
}

/// <summary>Proportions of a sex and age applied over a breed's body plan. Overall size comes from the object's scale.</summary>
public readonly record struct DragonForm(float Body, float Girth, float Neck, float Head, float Limbs, float Wings, float Horns, float Spikes, float Tail)
{
    public static DragonForm For(DragonSex sex, bool baby) => (sex, baby) switch
    {
        (_, true) => new(0.78f, 1.08f, 0.72f, 1.4f, 0.8f, 0.55f, 0.35f, 0.35f, 0.75f),
        (DragonSex.Female, _) => new(1.02f, 0.9f, 1.06f, 0.94f, 1f, 1f, 0.7f, 0.7f, 1.05f),
        _ => new(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f),
    };
}
