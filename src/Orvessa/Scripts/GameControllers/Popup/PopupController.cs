using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Game;

/// <summary>
/// Shows short texts floating in the world (damage numbers, "+1", experience), taken from the pool under the names
/// "Popup" and "PopupXp" and given back when their fade ends. One per scene, reached as <see cref="Instance"/>.
/// </summary>
public class PopupController : Script
{
    public const string POPUP = "Popup";
    public const string POPUP_XP = "PopupXp";

    public List<GameObject> popups = new();
    public Camera? gameCamera;

    /// <summary>Where popups come from; the scene sets it (the object pool, or a pool of popup templates).</summary>
    public IPopupPool? pool;

    private static PopupController? current;
    private static Engine? currentEngine;

    /// <summary>The scene's controller; one left behind by a destroyed scene or an earlier run does not count.</summary>
    public static PopupController? Instance
    {
        get
        {
            if (current is not null && (!current.IsAlive() || currentEngine != Engine.CurrentOrNull))
            {
                current = null;
                currentEngine = null;
            }

            return current;
        }
    }

    /// <summary>The camera popups face by default: the one set in the scene, else the main camera.</summary>
    public Camera? GameCamera => gameCamera.IsAlive() ? gameCamera : Camera.Main;

    /// <summary>Popups shown within this many seconds and metres of each other are spread apart.</summary>
    public float spreadSeconds = 0.6f, spreadRadius = 1.5f;

    /// <summary>Sideways and upward step between spread popups, in metres.</summary>
    public float spreadSide = 0.7f, spreadUp = 0.5f;

    private readonly List<(Vector3 Position, float Time)> recent = new(32);

    /// <summary>
    /// A number as a player reads it: whole, half up, and a positive amount never shows as 0 (the value itself keeps
    /// its precision).
    /// </summary>
    public static string DisplayNumber(float value)
    {
        if (!float.IsFinite(value)) return "0";
        float rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        if (rounded == 0f && value != 0f) rounded = MathF.Sign(value);
        return UiTexts.Number((long)rounded);
    }

    /// <summary>
    /// Where a popup asked for at <paramref name="position"/> goes: away from the ones that just came up near it,
    /// alternately right and left of them and a step higher each, across the view.
    /// </summary>
    public Vector3 Spread(Vector3 position)
    {
        float now = Hearth.Timing.Time.GameTime;
        for (int i = recent.Count - 1; i >= 0; i--)
            if (now - recent[i].Time > spreadSeconds || now < recent[i].Time) recent.RemoveAt(i);
        int near = 0;
        foreach (var r in recent)
            if (Vector3.DistanceSquared(r.Position, position) < spreadRadius * spreadRadius) near++;
        recent.Add((position, now));
        if (near == 0) return position;
        var right = GameCamera is { } cam ? cam.Transform.Right : Vector3.UnitX;
        right = MathX.NormalizedOrZero(new Vector3(right.X, 0f, right.Z));
        float side = (near % 2 == 1 ? 1f : -1f) * spreadSide * ((near + 1) / 2);
        return position + right * side + Vector3.UnitY * (spreadUp * near);
    }

    public void Show(Vector3 position, string text, Color color, float time = 2f, float freezeTime = 0f, Camera? cam = null)
    {
        position = Spread(position);
        var obj = pool?.Acquire(POPUP, position, Quaternion.Identity);
        var popup = obj?.GetComponent<Popup>();
        if (obj is null || popup is null)
        {
            return;
        }

        popup.Show(this, position, text, color, time, freezeTime, cam);
        popups.Add(obj);
    }

    public void ShowXp(Vector3 position, string text, float time = 2f, float freezeTime = 0f)
    {
        position = Spread(position);
        var obj = pool?.Acquire(POPUP_XP, position, Quaternion.Identity);
        var popup = obj?.GetComponent<PopupXp>();
        if (obj is null || popup is null)
        {
            return;
        }

        popup.ShowXp(this, position, text, time, freezeTime);
        popups.Add(obj);
    }

    public void Release(GameObject gameobj)
    {
        popups.Remove(gameobj);
        pool?.Release(gameobj);
    }

    protected override void Awake()
    {
        // A controller left over from an earlier session is dead and must not keep a new scene without popups.
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }

        current = this;
        currentEngine = Engine.CurrentOrNull;
    }

    protected override void Start()
    {
        // Room for every popup the pool holds out at once (16 of each kind).
        popups = new List<GameObject>(32);
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
            currentEngine = null;
        }
    }
}
