using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Menu;

namespace Vantorin.Map;

/// <summary>
/// Places the markers of <see cref="MapObject.All"/> over a map image: each marker's world point goes through the
/// map camera to the image's 0..1 square. The pictures come from <see cref="IconFor"/> (set by the interface).
/// </summary>
public sealed class MapMarkerLayer
{
    private readonly RectTransform layer;
    private readonly Dictionary<MapObject, Image> icons = new();
    private readonly List<MapObject> gone = new();
    private readonly float size;
    private readonly bool withPlayer;

    /// <summary>With <paramref name="withPlayer"/> false the player's marker is left out (a view that draws its own arrow).</summary>
    public MapMarkerLayer(RectTransform layer, float size, bool withPlayer = true)
    {
        this.layer = layer;
        this.size = size;
        this.withPlayer = withPlayer;
    }

    /// <summary>Picture and colour of a marker kind.</summary>
    public static Func<MapMarkerKind, (Sprite? Sprite, Color Color)>? IconFor { get; set; }

    public IReadOnlyDictionary<MapObject, Image> Icons => icons;

    /// <summary>Where a world point falls on the map picture, 0..1 from the bottom left.</summary>
    public static Vector2 ToMap(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X / camera.PixelWidth, p.Y / camera.PixelHeight);
    }

    /// <summary>Brings the markers up to date; <paramref name="counterTurn"/> is the view's own turn, undone for upright pictures.</summary>
    public void Refresh(Camera camera, float counterTurn)
    {
        var markers = MapObject.All;
        for (int i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!withPlayer && marker.kind == MapMarkerKind.Player)
            {
                continue;
            }

            if (!icons.TryGetValue(marker, out var icon))
            {
                icons[marker] = icon = Create(marker);
            }

            var at = ToMap(camera, marker.Transform.Position);
            var rt = icon.RectTransform;
            rt.AnchorMin = at;
            rt.AnchorMax = at;
            rt.AnchoredPosition = Vector2.Zero;
            float angle = marker.showsHeading ? -marker.Heading
                : marker.GetComponent<MapObjectRotation>() is { } turning ? turning.ScreenAngle : -counterTurn;
            rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathX.Deg2Rad);
            icon.GameObject.SetActive(true);
        }

        foreach (var (marker, icon) in icons)
        {
            if (!marker.IsAlive() || !marker.IsActiveAndEnabled)
            {
                gone.Add(marker);
                if (icon.IsAlive())
                {
                    EngineObject.Destroy(icon.GameObject);
                }
            }
        }

        foreach (var marker in gone)
        {
            icons.Remove(marker);
        }

        gone.Clear();
    }

    private Image Create(MapObject marker)
    {
        var rt = RectTransform.Create("Marker " + marker.kind, layer);
        float s = marker.kind == MapMarkerKind.Player ? size * 1.25f : size;
        rt.SizeDelta = new Vector2(s, s);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = rt.GameObject.AddComponent<Image>();
        var (sprite, color) = IconFor?.Invoke(marker.kind) ?? (UiTheme.Disc, Color.White);
        image.Sprite = sprite ?? UiTheme.Disc;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The player's arrow sits on top of everything else.
        if (marker.kind == MapMarkerKind.Player)
        {
            rt.SetAsLastSibling();
        }

        return image;
    }
}

/// <summary>Centring of a map image on a point, shared by both views.</summary>
public static class MapAlignment
{
    /// <summary>
    /// The anchored position (image anchored and pivoted at its view's top left) that brings the map point of
    /// <paramref name="world"/> to the centre of a view of <paramref name="viewSize"/>.
    /// </summary>
    public static Vector2 Centre(Camera camera, Vector3 world, Vector2 imageSize, Vector2 viewSize)
    {
        var p = camera.WorldToScreenPoint(world);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        return new Vector2(viewSize.X * 0.5f - p.X / w * imageSize.X, (1f - p.Y / h) * imageSize.Y - viewSize.Y * 0.5f);
    }

    /// <summary>The same, kept so the image always covers the view (near the world's edge the point leaves the centre).</summary>
    public static Vector2 CentreWithin(Camera camera, Vector3 world, Vector2 imageSize, Vector2 viewSize)
    {
        var at = Centre(camera, world, imageSize, viewSize);
        float minX = MathF.Min(0, viewSize.X - imageSize.X), maxY = MathF.Max(0, imageSize.Y - viewSize.Y);
        return new Vector2(Math.Clamp(at.X, minX, 0), Math.Clamp(at.Y, 0, maxY));
    }
}

/// <summary>The map tab: the whole picture in a scroll view, opened centred on the player, north up, free to drag.</summary>
public sealed class MapController : Script, ICharacterMenuTab
{
    public Camera? renderCamera;
    public GameObject? mapView;
    public RectTransform? content;
    public RectTransform? skrollView;
    public ScrollRect? scroll;
    public RectTransform? markerLayer;
    public Transform? player;
    public HiResScreenShot? picture;
    public float markerSize = 44f;

    private MapMarkerLayer? markers;

    public bool IsOpen => mapView is { ActiveInHierarchy: true };

    public void Open()
    {
        if (scroll is not null)
        {
            scroll.Inertia = false;
            scroll.Velocity = Vector2.Zero;
        }

        picture?.TakeIfStale();
        EnableMap(true);
        AlignMapWithPlayerPosition(renderCamera, player, content);
        MapObjectRotation.AllNorthUp();
        Refresh();
        StartSequence(AgainNextFrame());
    }

    public void Close() => EnableMap(false);

    public void EnableMap(bool enable) => mapView?.SetActive(enable);

    public void AlignMapWithPlayerPosition(Camera? camera, Transform? target, RectTransform? image)
    {
        if (camera is null || target is null || image is null || skrollView is null)
        {
            return;
        }

        image.AnchoredPosition = MapAlignment.CentreWithin(camera, target.Position, image.SizeDelta, skrollView.Rect.Size);
    }

    protected override void Start()
    {
        player ??= GameObject.FindWithTag("Player")?.Transform;
        if (markerLayer is not null)
        {
            markers = new MapMarkerLayer(markerLayer, markerSize);
        }
    }

    protected override void LateUpdate()
    {
        if (IsOpen)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (renderCamera is not null)
        {
            markers ??= markerLayer is null ? null : new MapMarkerLayer(markerLayer, markerSize);
            markers?.Refresh(renderCamera, 0f);
        }
    }

    private IEnumerator AgainNextFrame()
    {
        yield return null;
        MapObjectRotation.AllNorthUp();
        AlignMapWithPlayerPosition(renderCamera, player, content);
    }
}

/// <summary>
/// The HUD's minimap: the map picture around the player, turning with the player's heading so that ahead is up.
/// It can be collapsed to its button; the choice is kept under "MinimapState".
/// </summary>
public sealed class Minimap : Script
{
    public const string PREFERENCE_KEY = "MinimapState";

    public AnimalControllerComponentInfo? player;
    public Camera? renderCamera;
    public RectTransform? content;
    public RectTransform? skrollView;
    public RectTransform? playerArrow;
    public RectTransform? radarMap;
    public RectTransform? markerLayer;
    public Quaternion currentRotation = Quaternion.Identity;
    public Button? expandShrinkWindowButton;
    public Image? expandImage;
    public Image? shrinkImage;
    public Image? background;
    public GameObject? mapGameObj;
    public float markerSize = 30f;

    private MapMarkerLayer? markers;

    public bool Expanded
    {
        get => Preferences.GetInt(PREFERENCE_KEY, 1) == 1;
        set
        {
            Preferences.SetInt(PREFERENCE_KEY, value ? 1 : 0);
            ResetUI(value);
        }
    }

    public void ResetUI(bool value)
    {
        mapGameObj?.SetActive(value);
        expandImage?.GameObject.SetActive(!value);
        shrinkImage?.GameObject.SetActive(value);
        if (background is not null)
        {
            background.Enabled = value;
        }
    }

    public void SetRadarSettings() => Expanded = !Expanded;

    public void AlignMapWithPlayerPosition()
    {
        var model = player?.ModelTransform ?? player?.Transform;
        if (renderCamera is null || model is null || content is null)
        {
            return;
        }

        var view = radarMap ?? skrollView;
        if (view is null)
        {
            return;
        }

        content.AnchoredPosition = MapAlignment.Centre(renderCamera, model.Position, content.SizeDelta, view.Rect.Size);
        if (playerArrow is not null)
        {
            playerArrow.AnchoredPosition = Vector2.Zero;
        }

        // Ahead is up: the map turns by the heading, the arrow stays pointing up.
        float heading = MapObject.HeadingOf(model);
        currentRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading * MathX.Deg2Rad);
        if (radarMap is not null)
        {
            radarMap.LocalRotation = currentRotation;
        }

        if (playerArrow is not null)
        {
            playerArrow.LocalRotation = Quaternion.Identity;
        }

        if (markerLayer is not null)
        {
            markers ??= new MapMarkerLayer(markerLayer, markerSize, withPlayer: false);
            markers.Refresh(renderCamera, heading);
        }
    }

    protected override void Start()
    {
        ResetUI(Expanded);
        expandShrinkWindowButton?.OnClick.AddListener(SetRadarSettings);
    }

    protected override void LateUpdate()
    {
        if (mapGameObj is not { ActiveInHierarchy: true })
        {
            return;
        }

        AlignMapWithPlayerPosition();
    }
}
