namespace Vantorin.Menu.Customization;

/// <summary>
/// Which breed and skin are shown for stored indexes that may not fit the catalogue (an old or damaged save): the
/// first owned one, else the first. A skin index of the breed that is not owned (the breed became current while a
/// skin of another breed was worn) shows the breed's first owned skin too. The stored indexes are never rewritten
/// here; only owned choices become current.
/// </summary>
public static class CustomizationRules
{
    public static int ShownBreed(CustomizationData data)
    {
        int n = data.animal.Length;
        if (n == 0) return 0;
        if (data.animalCurrentIndex >= 0 && data.animalCurrentIndex < n) return data.animalCurrentIndex;
        for (int i = 0; i < n; i++)
            if (data.animal[i].bought) return i;
        return 0;
    }

    public static int ShownSkin(CustomizationData data, int breed, int skin)
    {
        if (breed < 0 || breed >= data.animal.Length) return 0;
        var skins = data.animal[breed].skins;
        if (skin >= 0 && skin < skins.Length && (skins[skin].bought || !skins.Any(s => s.bought))) return skin;
        for (int i = 0; i < skins.Length; i++)
            if (skins[i].bought) return i;
        return 0;
    }

    /// <summary>The breed and skin the player wears now.</summary>
    public static (int Breed, int Skin) Current(CustomizationData data)
    {
        int breed = ShownBreed(data);
        return (breed, ShownSkin(data, breed, data.skinCurrentIndex));
    }

    /// <summary>Whether a breed can be worn: owned, with at least one owned skin.</summary>
    public static bool Wearable(CustomizationData data, int breed) =>
        breed >= 0 && breed < data.animal.Length && data.animal[breed].bought && data.animal[breed].skins.Any(s => s.bought);

    /// <summary>Wraps an index into 0…length−1 the way the shops browse: past the end is the first, below 0 the last.</summary>
    public static int Wrap(int index, int length)
    {
        if (length <= 0) return 0;
        if (index > length - 1) return 0;
        if (index < 0) return length - 1;
        return index;
    }

    public static int[] Values(CustomizationData.Phenotype phenotype)
    {
        var values = new int[CustomizationData.Phenotype.COUNT];
        for (int i = 0; i < values.Length; i++) values[i] = phenotype[i];
        return values;
    }
}
