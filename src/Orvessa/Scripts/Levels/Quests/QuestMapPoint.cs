using Hearth;
using Vantorin.Map;

namespace Vantorin.Game;

/// <summary>A quest giver or quest target as the map and minimap show it: a marker follows it while it lives.</summary>
public class QuestMapPoint : Script
{
    public enum Kind
    {
        QuestGiver = 0,
        QuestTarget = 1,
    }

    public Kind kind;

    private MapObject? marker;

    protected override void Start()
    {
        if (marker is null || !marker.IsAlive())
        {
            marker = MapObject.Attach(Transform, kind == Kind.QuestGiver ? MapMarkerKind.QuestGiver : MapMarkerKind.QuestTarget);
        }
    }
}
