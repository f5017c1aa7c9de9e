using Hearth;

namespace Vantorin.Game;

/// <summary>The game's layer table; ray-cast masks and camera cull distances are built from it.</summary>
public static class GameLayers
{
    public const int Ground = Layers.Default;
    public const int Water = Layers.Water;
    public const int Animal = 8;
    public const int Ally = 9;
    public const int Creature = 10;
    public const int Human = 11;
    public const int Building = 12;
    public const int Prop = 13;
    public const int Town = 14;
    public const int Vegetation = 15;
    public const int MapMarker = 16;
    public const int Pickup = 17;

    /// <summary>Tree crowns as the camera sees them: trigger volumes no body touches, that the view keeps out of.</summary>
    public const int Canopy = 18;

    public static void Define()
    {
        Layers.Define(Animal, "Animal");
        Layers.Define(Ally, "Ally");
        Layers.Define(Creature, "Creature");
        Layers.Define(Human, "Human");
        Layers.Define(Building, "Building");
        Layers.Define(Prop, "Prop");
        Layers.Define(Town, "Town");
        Layers.Define(Vegetation, "Vegetation");
        Layers.Define(MapMarker, "MapMarker");
        Layers.Define(Pickup, "Pickup");
        Layers.Define(Canopy, "Canopy");
    }

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>What creatures and spawners stand on.</summary>
    public static int GroundMask => Mask(Ground, Town);
}
