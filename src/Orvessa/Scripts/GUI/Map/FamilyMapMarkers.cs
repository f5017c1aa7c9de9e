using Hearth;
using Vantorin.Family;

namespace Vantorin.Map;

/// <summary>
/// Keeps a family marker on every member the family spawner has placed in the world, and takes it off a member that
/// leaves (its object goes back to the pool and may come out again as a wild dragon).
/// </summary>
public sealed class FamilyMapMarkers : Script
{
    public FamilySpawner? spawner;

    private readonly Dictionary<GameObject, MapObject> markers = new();
    private readonly List<GameObject> gone = new();

    protected override void Start() => spawner ??= FindObjectOfType<FamilySpawner>();

    protected override void LateUpdate()
    {
        if (spawner is null)
        {
            return;
        }

        foreach (var mate in spawner.mates)
        {
            var member = mate.MateObject;
            if (member.IsAlive() && member.ActiveInHierarchy && !markers.ContainsKey(member))
            {
                markers[member] = MapObject.Attach(member.Transform, MapMarkerKind.Family);
            }
        }

        foreach (var (member, marker) in markers)
        {
            if (!member.IsAlive() || !member.ActiveInHierarchy || !InFamily(member))
            {
                gone.Add(member);
                if (marker.IsAlive())
                {
                    Destroy(marker.GameObject);
                }
            }
        }

        foreach (var member in gone)
        {
            markers.Remove(member);
        }

        gone.Clear();
    }

    private bool InFamily(GameObject member)
    {
        foreach (var mate in spawner!.mates)
        {
            if (mate.MateObject == member)
            {
                return true;
            }
        }

        return false;
    }
}
