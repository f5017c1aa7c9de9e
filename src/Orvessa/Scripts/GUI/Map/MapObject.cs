using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Game;
using Vantorin.Utils;

namespace Vantorin.Map;

/// <summary>What a map marker stands for; each kind has its own picture and colour on both map views.</summary>
public enum MapMarkerKind
{
    Player,
    Home,
    QuestGiver,
    Family,
    QuestTarget,
}

/// <summary>
/// A marker on the map views (the minimap and the map tab). It follows a character's model (<see cref="targetInfo"/>)
/// or a plain object (<see cref="target"/>), taking its position and its heading only. Add one with
/// <see cref="Attach"/>; it disappears with the object it follows, or when disabled.
/// </summary>
public sealed class MapObject : Script
{
    public Transform? target;
    public CharacterComponentInfo? targetInfo;
    public MapMarkerKind kind;

    /// <summary>The picture turns with the followed heading (the player's arrow); others stay upright.</summary>
    public bool showsHeading;

    /// <summary>Every enabled marker of the running scenes, in the order they appeared.</summary>
    public static IReadOnlyList<MapObject> All => EngineList<MapObject>.Current.Items;

    /// <summary>The followed heading in degrees (0 north, clockwise seen from above).</summary>
    public float Heading { get; private set; }

    /// <summary>
    /// Puts a marker on <paramref name="follow"/> (as a child, so it goes when the object goes). Pass
    /// <paramref name="info"/> for a character whose model is swapped at run time.
    /// </summary>
    public static MapObject Attach(Transform follow, MapMarkerKind kind, CharacterComponentInfo? info = null, bool showsHeading = false)
    {
        var go = new GameObject("MapMarker " + kind);
        go.Transform.SetParent(follow, worldPositionStays: false);
        var marker = go.AddComponent<MapObject>();
        marker.target = follow;
        marker.targetInfo = info;
        marker.kind = kind;
        marker.showsHeading = showsHeading;
        if (kind != MapMarkerKind.Player && !showsHeading)
        {
            go.AddComponent<MapObjectRotation>();
        }

        marker.Follow();
        return marker;
    }

    public static float HeadingOf(Transform transform)
    {
        var f = transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    public void Follow()
    {
        var followed = targetInfo?.ModelTransform ?? target;
        if (followed is null || !followed.GameObject.IsAlive())
        {
            return;
        }

        Heading = HeadingOf(followed);
        Transform.Position = followed.Position;
        if (GetComponent<MapObjectRotation>() is null)
        {
            Transform.Rotation = MathX.Euler(0, Heading, 0);
        }
    }

    protected override void OnEnable()
    {
        var all = EngineList<MapObject>.Current.Items;
        if (!all.Contains(this))
        {
            all.Add(this);
        }
    }

    protected override void OnDisable() => EngineList<MapObject>.Current.Items.Remove(this);

    protected override void LateUpdate() => Follow();
}

/// <summary>
/// Keeps a marker's picture upright: on the minimap, which turns with the player, it turns with the player's heading
/// (every 0.3 s of game time while the world runs); the map tab turns every marker north-up with <see cref="LookOn"/>.
/// </summary>
public sealed class MapObjectRotation : Script
{
    public Transform? player;

    /// <summary>The rotation of north-up, face-up markers.</summary>
    public static Quaternion NorthUp => MathX.Euler(-90, -180, 0);

    /// <summary>The picture's turn on a north-up map, in degrees counter-clockwise.</summary>
    public float ScreenAngle
    {
        get
        {
            // A face-up marker's top points along its up vector: north-up gives 0.
            var up = Transform.Up;
            return -MathF.Atan2(up.X, up.Z) * MathX.Rad2Deg;
        }
    }

    public void LookOn(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Turns every marker of the scene north-up (the map tab does this when it opens).</summary>
    public static void AllNorthUp()
    {
        foreach (var marker in MapObject.All)
        {
            marker.GetComponent<MapObjectRotation>()?.LookOn(NorthUp);
        }
    }

    protected override void Start() => player = GameState.Instance?.player?.Transform;

    protected override void OnEnable()
    {
        Transform.Rotation = NorthUp;
        StartSequence(Turning());
    }

    private IEnumerator Turning()
    {
        yield return null;
        var step = new WaitSeconds(0.3f);
        while (true)
        {
            if (Time.TimeScale > 0 && player.IsAlive())
            {
                LookOn(MathX.Euler(-90, MapObject.HeadingOf(player!) + 180f, 0));
            }

            yield return step;
        }
    }
}
