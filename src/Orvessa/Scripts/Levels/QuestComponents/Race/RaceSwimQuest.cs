namespace Vantorin.Game;

/// <summary>A race in the water; it runs exactly as a race on land.</summary>
public class RaceSwimQuest : RaceQuest
{
}
