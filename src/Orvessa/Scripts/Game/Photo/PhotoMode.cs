/*
 * Switches from the game's camera to an orbiting one and keeps what is needed to switch back. Open
 * holds time, takes its starting pose from the game's camera and hides the interface. While open,
 * Update runs Steer, which changes yaw, pitch, distance and offset, and then Place, which turns
 * them into a camera position. Shoot renders that camera through Capture, once for each size. The
 * sun slider acts through SetSun, and Close brings back the camera, sky, sun and interface.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// The photo mode: the world holds still, the interface steps aside, and a camera of its own orbits the dragon and
/// flies within a radius of it. A shot is written to the user's pictures folder at the window's size and at twice
/// that, without the interface, and the paths are shown.
/// </summary>
public sealed class PhotoMode : Script
{
    public const string PHOTO_BUTTON = PlayerControls.Photo;
    public const string PICTURES_FOLDER = "Orvessa";
    /// <summary>
    /// Limits two lengths separately: the camera's distance from the orbit centre, and the centre's
    /// offset from the focus.
    /// </summary>
    public const float RADIUS = 30f;
    public const float MIN_FOV = 20f;
    public const float MAX_FOV = 90f;

    public GameTimeController? time;

    /// <summary>What hides while taking pictures (the HUD and its screens).</summary>
    public GameObject[] hidden = [];
    public GameObject? panel;
    public Button? openButton;
    public Button? shootButton;
    public Button? closeButton;
    public Slider? fovSlider;
    public Slider? sunSlider;
    public Text? pathText;

    /// <summary>Where shots go; the user's pictures folder when unset.</summary>
    public string? folder;

    /// <summary>Mouse look in degrees per pixel of drag; flight in metres per second.</summary>
    public float lookPerPixel = 0.25f;
    public float flySpeed = 8f;

    private Camera? photoCamera;
    private Camera? gameCamera;
    /// <summary>
    /// Taken once in Open, 1.5 above the model's position; the orbit centre is this plus offset.
    /// </summary>
    private Vector3 focus;
    /// <summary>
    /// Degrees and metres round the orbit centre: yaw 0 puts the camera on its +Z side, and a
    /// positive pitch raises it.
    /// </summary>
    private float yaw, pitch = 15f, distance = 9f;
    private Vector3 offset;
    private Quaternion sunRotation;
    private Light? sun;
    /// <summary>
    /// Set only while open and only when the day and night are on; null makes SetSun turn the light
    /// itself.
    /// </summary>
    private SkyCycle? sky;
    /// <summary>
    /// Only the objects Open really switched off, so Close does not show a screen that was already
    /// hidden.
    /// </summary>
    private readonly List<GameObject> hiddenNow = new();

    public bool IsOpen { get; private set; }

    public Camera? PhotoCamera => photoCamera;

    /// <summary>The last pictures written: the window-sized one and the doubled one.</summary>
    public (string Normal, string Double)? LastShot { get; private set; }

    /// <summary>
    /// Does nothing when already open, when the game is paused, or when there is no player model to
    /// orbit. The checks come before any change, so a refused call needs no Close.
    /// </summary>
    public void Open()
    {
        if (IsOpen || GameTimeController.IsPaused || GameState.Instance?.playerInfo?.ModelTransform is not { } model)
        {
            return;
        }

        IsOpen = true;
        time?.Hold(this);
        // Must be read before the photo camera becomes the main one, or Close would have no game
        // camera to return to.
        gameCamera = Camera.Main;
        focus = model.Position + new Vector3(0, 1.5f, 0);
        offset = Vector3.Zero;
        if (gameCamera is not null)
        {
            var back = gameCamera.Transform.Position - focus;
            // The inverse of Place, so the view starts on the game camera's side. With back = (0,
            // 3, 4) the distance is 5, yaw 0 and pitch asin(3/5), about 37 degrees. Without a game
            // camera the previous angles and distance stay.
            distance = Math.Clamp(back.Length(), 3f, RADIUS);
            yaw = MathF.Atan2(back.X, back.Z) * MathX.Rad2Deg;
            pitch = MathF.Asin(Math.Clamp(back.Y / MathF.Max(distance, 1e-3f), -1f, 1f)) * MathX.Rad2Deg;
        }

        photoCamera ??= MakeCamera();
        photoCamera.FieldOfView = gameCamera?.FieldOfView ?? 60f;
        photoCamera.FarClip = gameCamera?.FarClip ?? 1000f;
        photoCamera.LayerCullDistances = gameCamera?.LayerCullDistances ?? photoCamera.LayerCullDistances;
        photoCamera.Enabled = true;
        photoCamera.IsMain = true;
        if (gameCamera is not null)
        {
            gameCamera.Enabled = false;
        }

        sun = FindObjectOfType<Light>();
        sunRotation = sun?.Transform.Rotation ?? Quaternion.Identity;
        // Set without notifying, since the listeners would otherwise change the view or move the
        // sun just by opening.
        fovSlider?.SetValueWithoutNotify(photoCamera.FieldOfView);
        sky = SkyCycle.Instance is { Fixed: false } cycle ? cycle : null;
        sunSlider?.SetValueWithoutNotify(sky is not null ? sky.Hour / 24f : 0.5f);
        hiddenNow.Clear();
        foreach (var go in hidden)
        {
            if (go.ActiveSelf)
            {
                hiddenNow.Add(go);
                go.SetActive(false);
            }
        }

        panel?.SetActive(true);
        UiTexts.Show(pathText, UiTexts.T("photoHint"));
        Place();
    }

    /// <summary>
    /// Safe to call at any time: it returns at once unless open, so the hold on time is released
    /// once for each Open.
    /// </summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (sky is not null)
        {
            sky.PhotoHour = null;
            sky = null;
        }

        if (sun is not null)
        {
            sun.Transform.Rotation = sunRotation;
        }

        if (photoCamera is not null)
        {
            photoCamera.Enabled = false;
            photoCamera.IsMain = false;
        }

        // The game's camera and the hidden objects may have been destroyed while the mode was
        // open, hence the IsAlive checks.
        if (gameCamera is not null && gameCamera.IsAlive())
        {
            gameCamera.Enabled = true;
        }

        foreach (var go in hiddenNow)
        {
            if (go.IsAlive())
            {
                go.SetActive(true);
            }
        }

        hiddenNow.Clear();
        panel?.SetActive(false);
        time?.Release(this);
    }

    /// <summary>Writes the shot at the window's size and at twice it; the paths go on screen.</summary>
    public (string Normal, string Double)? Shoot()
    {
        if (photoCamera is null || !IsOpen)
        {
            return null;
        }

        var size = Engine.Current.RenderWorld.ScreenSize;
        // A window without area still gives a picture of at least one pixel.
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        string folder = this.folder ?? UserPictures.Folder(PICTURES_FOLDER);
        string name = UserPictures.NameFor(PICTURES_FOLDER, Clock.Now);
        try
        {
            string normal = UserPictures.SavePng(Capture(w, h), folder, name);
            // Rendered anew at double width and height, not enlarged: 1920x1080 gives 3840x2160.
            // LastShot changes only after both files are written, so a failed save leaves the
            // earlier pair in it.
            string twice = UserPictures.SavePng(Capture(w * 2, h * 2), folder, name + " 2x");
            LastShot = (normal, twice);
            UiTexts.Show(pathText, UiTexts.T("photoSaved") + " " + normal);
            Log.Info($"Photo saved: {normal} and {twice}");
            return LastShot;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UiTexts.Show(pathText, UiTexts.T("photoFailed") + " " + e.Message);
            Log.Warning($"Photo not saved in {folder}: {e.Message}");
            return null;
        }
    }

    protected override void Start()
    {
        panel?.SetActive(false);
        openButton?.OnClick.AddListener(Open);
        shootButton?.OnClick.AddListener(() => Shoot());
        closeButton?.OnClick.AddListener(Close);
        fovSlider?.OnValueChanged.AddListener(v =>
        {
            if (photoCamera is not null)
            {
                photoCamera.FieldOfView = Math.Clamp(v, MIN_FOV, MAX_FOV);
            }
        });
        sunSlider?.OnValueChanged.AddListener(SetSun);
    }

    protected override void Update()
    {
        // The button is looked up first, so a control map without it counts as not pressed.
        bool toggle = VirtualInput.Map.FindButton(PHOTO_BUTTON) is not null && VirtualInput.GetButtonDown(PHOTO_BUTTON);
        if (!IsOpen)
        {
            if (toggle && !UiEvents.KeyboardCaptured)
            {
                Open();
            }

            return;
        }

        if (toggle || Keyboard.WentDown(Key.Escape))
        {
            Close();
            return;
        }

        // Comes before Steer and Place, so the shot has the pose set on the previous frame.
        if (Keyboard.WentDown(Key.Enter))
        {
            Shoot();
        }

        Steer(Time.UnscaledDeltaTime);
        Place();
    }

    /// <summary>
    /// Disabling the script while open must still release time and give the game its camera back.
    /// </summary>
    protected override void OnDisable() => Close();

    /// <summary>
    /// Takes unscaled time from Update, so flight does not depend on the game's time scale.
    /// </summary>
    private void Steer(float dt)
    {
        if (Pointer.IsDown || Engine.Current.Input.IsHeld(MouseButton.Right))
        {
            var d = Pointer.Delta;
            yaw += d.X * lookPerPixel;
            // Stops short of straight up and down, where yaw would no longer move the camera and
            // LookAt would lose its sense of up.
            pitch = Math.Clamp(pitch + d.Y * lookPerPixel, -80f, 85f);
        }

        distance = Math.Clamp(distance - Pointer.Wheel * 1.5f, 2f, RADIUS);
        // Only yaw turns the flight axes, so W and S stay level however steeply the camera looks.
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var ahead = Vector3.Transform(-Vector3.UnitZ, forward);
        var right = Vector3.Transform(-Vector3.UnitX, forward);
        var move = Vector3.Zero;
        if (Keyboard.IsHeld(Key.W) || Keyboard.IsHeld(Key.Up)) move += ahead;
        if (Keyboard.IsHeld(Key.S) || Keyboard.IsHeld(Key.Down)) move -= ahead;
        if (Keyboard.IsHeld(Key.D) || Keyboard.IsHeld(Key.Right)) move += right;
        if (Keyboard.IsHeld(Key.A) || Keyboard.IsHeld(Key.Left)) move -= right;
        if (Keyboard.IsHeld(Key.E) || Keyboard.IsHeld(Key.Space)) move += Vector3.UnitY;
        if (Keyboard.IsHeld(Key.Q) || Keyboard.IsHeld(Key.LeftControl)) move -= Vector3.UnitY;
        offset += move * flySpeed * dt;
        // The camera stays within its radius of the dragon.
        if (offset.Length() > RADIUS)
        {
            offset = Vector3.Normalize(offset) * RADIUS;
        }
    }

    private void Place()
    {
        if (photoCamera is null)
        {
            return;
        }

        var centre = focus + offset;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathX.Deg2Rad);
        var at = centre + Vector3.Transform(Vector3.UnitZ, rot) * distance;
        // Looks down from 200 above the camera to 200 below it, ignoring triggers. The first
        // surface hit counts as ground; with no hit, negative infinity leaves the height alone.
        var ground = Hearth.Simulation.Physics.World.Raycast(at + new Vector3(0, 200f, 0), -Vector3.UnitY, out var hit, 400f, Hearth.Simulation.Physics.DefaultRaycastLayers, Hearth.Simulation.QueryTriggers.Ignore)
            ? hit.Point.Y : float.NegativeInfinity;
        // With ground at 12 and the camera at 10, it is lifted to 12.5; LookAt follows so that it
        // still faces the centre.
        at.Y = MathF.Max(at.Y, ground + 0.5f);
        photoCamera.Transform.Position = at;
        photoCamera.Transform.LookAt(centre);
    }

    /// <summary>
    /// With the day running, the slider is the hour from midnight (0) over noon (0.5) to midnight: the whole sky
    /// follows for the picture. With the day and night off it swings the fixed sun from sunrise (0) to sunset (1).
    /// </summary>
    private void SetSun(float t)
    {
        if (sky is not null)
        {
            // 0.75 becomes 18:00. SkyCycle reads this hour in place of its clock's, and SkyCurves
            // wraps 24 back to 0.
            sky.PhotoHour = Math.Clamp(t, 0f, 1f) * 24f;
            return;
        }

        if (sun is null)
        {
            return;
        }

        // Height runs from 6 degrees at either end to 76 in the middle, while side swings from -80
        // to 80.
        float height = MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI) * 70f + 6f;
        float side = (t - 0.5f) * 160f;
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, height * MathX.Deg2Rad);
    }

    /// <summary>
    /// Needs the photo camera to exist, which Shoot checks first.
    /// </summary>
    private Texture2D Capture(int w, int h)
    {
        var target = new RenderTexture(w, h);
        var picture = new Texture2D(w, h);
        var camera = photoCamera!;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
            Engine.Current.RenderWorld.ReadPixels(target, picture);
        }
        finally
        {
            // Done even when rendering throws, so the camera does not keep drawing into a released
            // target.
            camera.TargetTexture = null;
            Engine.Current.RenderWorld.Release(target);
        }

        // Pictures are opaque, whatever the target kept in its alpha.
        for (int i = 3; i < picture.Pixels.Length; i += 4)
        {
            picture.Pixels[i] = 255;
        }

        return picture;
    }

    /// <summary>
    /// Runs on the first Open only; later ones reuse the camera. It starts disabled until Open has
    /// set its view.
    /// </summary>
    private Camera MakeCamera()
    {
        var go = new GameObject("PhotoCamera");
        var camera = go.AddComponent<Camera>();
        camera.Depth = 50;
        camera.ShadowsInTarget = true;
        camera.Enabled = false;
        return camera;
    }
}
