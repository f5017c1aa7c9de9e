/*
 * Maps layer names to bit positions and packs sets of layers into 32-bit masks. One process-wide
 * table of 32 slots holds the names: the static constructor fills five, and Define adds or
 * overwrites one under a lock. MaskOf resolves names through NameToLayer, and LayerMask wraps the
 * resulting int so that Contains can test a single bit.
 */
namespace Hearth;

/// <summary>The 32 named layers. Layer 2 is the one ray casts ignore by convention.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    public static void Define(int index, string name)
    {
        // The uint cast turns a negative index into a huge number, so one comparison rejects both
        // ends.
        if ((uint)index >= 32) throw new ArgumentOutOfRangeException(nameof(index), $"Layer {index} is outside 0..31");
        lock (names) names[index] = name;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (names)
        {
            // When two layers share a name, the lowest index wins.
            for (int i = 0; i < 32; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int index) => (uint)index < 32 ? names[index] ?? "" : "";

    public static int MaskOf(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            // Unknown names add no bit: "Water" with an undefined name gives 1 << 4 = 16.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of a shift count: 1 &lt;&lt;
    /// 32 is 1, so layer 32 would pass for layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;
    public static LayerMask Of(params ReadOnlySpan<string> layerNames) => new(Layers.MaskOf(layerNames));
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
