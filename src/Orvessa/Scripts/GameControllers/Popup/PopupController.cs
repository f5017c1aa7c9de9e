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

    public void Show(Vector3 position, string text, Color color, float time = 2f, float freezeTime = 0f, Camera? cam = null)
    {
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
        popups = new List<GameObject>();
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
