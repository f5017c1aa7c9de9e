using System.Numerics;
using Hearth;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Timing;
using Vantorin.CameraControl;

namespace Vantorin.Game;

/// <summary>
/// The living sky of the open world: the clock's hour moves the sun and the moon and colours the sky, the air,
/// the light and the water; stars and lit windows come out at night, more wolves roam; the seeded weather greys
/// the sky, rains, wets the ground, closes the view and pushes a flying dragon a little.
/// </summary>
[ExecutionOrder(40)]
public sealed class SkyCycle : Script
{
    public const string HOUR_KEY = "skyHour";
    public const string WEATHER_TIME_KEY = "skyWeatherTime";
    public const float START_HOUR = 9f;

    /// <summary>How much more of a night hunter's kind roams at full night.</summary>
    public const float NIGHT_HUNTERS = 0.5f;

    public Light? sun;
    public Material? windows;
    public Material? terrain;
    public WaterSurface? water;
    public MeshRenderer? stars;
    public MeshRenderer? moon;
    public ParticleSystem? rain;

    /// <summary>Spawners of the creatures that hunt at night, with the count they hold by day.</summary>
    public List<(Spawner Spawner, int DayCount)> nightHunters = new();

    /// <summary>The village walkers; at night most of them go indoors.</summary>
    public Vantorin.Utils.PathPoints.PathController? villagers;

    /// <summary>The share of the day's walkers still out at full night.</summary>
    public const float NIGHT_WALKERS = 0.25f;

    /// <summary>Falling drops a second in full rain, by quality level (index as stored).</summary>
    public int[] rainRates = [700, 1300, 350, 150];

    public int seed;

    public static SkyCycle? Instance { get; private set; }

    public DayClock Clock { get; } = new(START_HOUR);
    public WeatherSequence Weather { get; private set; } = new(0);

    /// <summary>Seconds of play the weather has run.</summary>
    public float WeatherTime { get; set; }

    public WeatherState WeatherNow { get; private set; }
    public SkyLook Look { get; private set; }

    /// <summary>How wet the ground is, 0 to 1: it soaks up in rain and dries slowly after.</summary>
    public float Wetness { get; private set; }

    /// <summary>An hour the photo mode shows instead of the clock's, while it is open; the clock itself stands.</summary>
    public float? PhotoHour { get; set; }

    /// <summary>The hour the sky shows now.</summary>
    public float Hour => PhotoHour ?? Clock.Hour;

    /// <summary>The hour as the map shows it, e.g. "18:40".</summary>
    public string HourText => DayClock.Format(Clock.Hour);

    /// <summary>True while the sky keeps the old fixed look (the setting "off").</summary>
    public bool Fixed => Clock.Mode == DayNightMode.Off;

    private Quaternion fixedSun;
    private float fogStart, fogEnd;
    private Color waterDeep, waterShallow;
    private float storeCountdown;
    private float indoorsCountdown;
    private bool picture;
    private int walkersByDay = -1;
    private CameraUnderwater? underwater;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        Weather = new WeatherSequence(seed);
        Clock.Mode = Vantorin.Settings.SettingsPreferences.DayNight;
        // Kept in minutes and seconds: the preference store holds whole numbers.
        Clock.Hour = Preferences.GetInt(HOUR_KEY, (int)(START_HOUR * 60f)) / 60f;
        WeatherTime = Math.Max(0, Preferences.GetInt(WEATHER_TIME_KEY, 0));
        underwater = FindObjectOfType<CameraUnderwater>();
        fixedSun = sun?.Transform.Rotation ?? Quaternion.Identity;
        walkersByDay = villagers?.maxObjectCount ?? -1;
        foreach (var (spawner, day) in nightHunters)
        {
            // The night's extra hunters would grow the spawner's list in play.
            if (spawner.IsAlive()) spawner.Reserve(day + (int)MathF.Round(day * NIGHT_HUNTERS));
        }

        fogStart = RenderSettings.FogStart;
        fogEnd = RenderSettings.FogEnd;
        if (water is not null)
        {
            waterDeep = water.DeepColor;
            waterShallow = water.ShallowColor;
        }

        // A session that opens in rain finds the ground already wet.
        Wetness = Fixed ? 0f : Weather.At(WeatherTime).Rain;
        Apply(0f);
    }

    /// <summary>
    /// Lights the world as at a clear noon, without stars or moon, until <see cref="EndPicture"/>: the world map is
    /// a picture to read, not a view of tonight.
    /// </summary>
    public void BeginPicture()
    {
        picture = true;
        Apply(0f);
        if (stars is not null) stars.Enabled = false;
        if (moon is not null) moon.Enabled = false;
    }

    public void EndPicture()
    {
        picture = false;
        Apply(0f);
    }

    /// <summary>Switches the mode at once, as the setting does.</summary>
    public void SetMode(DayNightMode mode)
    {
        Clock.Mode = mode;
        Apply(0f);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the sky: the clock and the weather go on by <paramref name="dt"/> and the look follows.</summary>
    public void Step(float dt)
    {
        Clock.Advance(dt);
        if (!Fixed) WeatherTime += dt;
        Apply(dt);
        storeCountdown -= Time.UnscaledDeltaTime;
        if (storeCountdown <= 0f)
        {
            storeCountdown = 30f;
            Store();
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var eye = cam.Transform.Position;
        float reach = MathF.Max(cam.FarClip, 20f) * 0.85f;
        if (stars is not null && stars.Enabled)
        {
            stars.Transform.Position = eye;
            stars.Transform.LocalScale = new Vector3(reach);
        }

        if (moon is not null && moon.Enabled)
        {
            moon.Transform.Position = eye + Look.MoonDirection * reach;
            moon.Transform.LookAt(eye);
            moon.Transform.LocalScale = new Vector3(reach * 0.035f);
        }

        if (rain is not null)
        {
            var w = WeatherNow.Wind;
            // The drops start ahead of the wind so they land round the eye.
            rain.Transform.Position = eye + new Vector3(-w.X * 0.6f, 11f, -w.Y * 0.6f);
        }
    }

    protected override void FixedUpdate()
    {
        // A flying dragon drifts a little with the wind; nothing else does.
        if (Fixed || GameState.Instance?.playerInfo is not { } info || !info.IsFlying() || info.physicsBody is not { IsKinematic: false } body) return;
        var w = WeatherNow.Wind;
        body.Position += new Vector3(w.X, 0f, w.Y) * (0.35f * Time.FixedDeltaTime);
    }

    protected override void OnDestroy()
    {
        Store();
        // The colours are global: the menu's backdrop and the home must not inherit tonight's sky.
        RenderSettings.SkyTop = Look0.SkyTop;
        RenderSettings.SkyHorizon = Look0.SkyHorizon;
        RenderSettings.AmbientSky = Look0.AmbientSky;
        RenderSettings.AmbientGround = Look0.AmbientGround;
        RenderSettings.HazeColor = Look0.SkyHorizon;
        if (!Underwater()) RenderSettings.FogColor = Look0.Fog;
        if (windows is not null) windows.Emission = Color.Black;
        if (Instance == this) Instance = null;
    }

    private static readonly SkyLook Look0 = SkyCurves.At(DayClock.NOON, default);

    private void Store()
    {
        Preferences.SetInt(HOUR_KEY, (int)(Clock.RunningHour * 60f));
        Preferences.SetInt(WEATHER_TIME_KEY, (int)Math.Min(WeatherTime, int.MaxValue / 2f));
    }

    private void Apply(float dt)
    {
        if (Fixed)
        {
            ApplyFixed();
            return;
        }

        WeatherNow = picture ? default : Weather.At(WeatherTime);
        var look = SkyCurves.At(picture ? DayClock.NOON : Hour, WeatherNow);
        Look = look;
        float target = WeatherNow.Rain;
        Wetness = target > Wetness ? MathF.Min(target, Wetness + dt / 60f) : MathF.Max(target, Wetness - dt / 240f);

        if (sun is not null)
        {
            sun.Transform.Rotation = MathX.LookRotation(look.LightDirection, MathF.Abs(look.LightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            sun.Color = look.LightColor;
            sun.Intensity = look.LightIntensity;
        }

        RenderSettings.SkyTop = look.SkyTop;
        RenderSettings.SkyHorizon = look.SkyHorizon;
        RenderSettings.AmbientSky = look.AmbientSky;
        RenderSettings.AmbientGround = look.AmbientGround;
        RenderSettings.HazeColor = look.Fog;
        var tint = look.Water * (1f - 0.25f * WeatherNow.Cloud);
        // Under water the camera owns the fog's distances; its colour still darkens with the hour.
        if (Underwater())
        {
            RenderSettings.FogColor = (underwater!.underwaterFogColor * tint).WithAlpha(1f);
        }
        else
        {
            RenderSettings.FogColor = look.Fog;
            RenderSettings.FogStart = fogStart * look.FogStartScale;
            RenderSettings.FogEnd = MathF.Max(fogEnd * look.FogEndScale, RenderSettings.FogStart + 20f);
        }

        if (water is not null)
        {
            water.DeepColor = (waterDeep * tint).WithAlpha(waterDeep.A);
            water.ShallowColor = (waterShallow * tint).WithAlpha(waterShallow.A);
        }

        if (windows is not null) windows.Emission = new Color(1f, 0.74f, 0.4f) * (look.Windows * 1.25f);
        if (terrain is not null) terrain.Color = Color.Lerp(Color.White, new Color(0.66f, 0.66f, 0.7f), Wetness);
        if (stars is not null)
        {
            stars.Enabled = look.Stars > 0.01f;
            stars.Material!.Color = new Color(look.Stars, look.Stars, look.Stars);
        }

        if (moon is not null)
        {
            float show = Math.Clamp(look.MoonDirection.Y * 8f + 0.2f, 0f, 1f) * (1f - 0.8f * WeatherNow.Cloud) * (1f - 0.6f * look.Daylight);
            moon.Enabled = show > 0.02f;
            moon.Material!.Color = new Color(0.92f, 0.94f, 1f, show);
        }

        if (rain is not null)
        {
            int level = Math.Clamp(QualitySettings.GetQualityLevel(), 0, rainRates.Length - 1);
            float rate = rainRates[level] * WeatherNow.Rain;
            rain.EmissionRate = rate;
            rain.MaxParticles = rainRates[level] + 50;
            var w = WeatherNow.Wind;
            rain.Direction = Vector3.Normalize(new Vector3(w.X * 0.05f, -1f, w.Y * 0.05f));
            // Drops are not lit: they take the light of the hour so a night shower is not a silver one.
            var drop = new Color(0.78f, 0.82f, 0.9f) * (0.22f + 0.78f * look.Daylight);
            rain.StartColor = drop.WithAlpha(0.55f);
            rain.EndColor = drop.WithAlpha(0.45f);
            if (rate > 1f && !rain.IsPlaying) rain.Play();
            else if (rate <= 1f && rain.IsPlaying) rain.Stop();
        }

        float night = 1f - look.Daylight;
        foreach (var (spawner, day) in nightHunters)
        {
            if (spawner.IsAlive()) spawner.maxObjectCount = day + (int)MathF.Round(day * NIGHT_HUNTERS * night);
        }

        if (villagers.IsAlive() && walkersByDay >= 0)
        {
            villagers!.maxObjectCount = (int)MathF.Round(walkersByDay * (1f - (1f - NIGHT_WALKERS) * night));
            GoIndoors(dt);
        }
    }

    /// <summary>Walkers over the night's count go home one by one, out of the camera's sight.</summary>
    private void GoIndoors(float dt)
    {
        indoorsCountdown -= dt;
        var walkers = villagers!.SpawnedObjects;
        if (indoorsCountdown > 0f || walkers.Count <= villagers.maxObjectCount) return;
        indoorsCountdown = 2f;
        for (int i = 0; i < walkers.Count; i++)
        {
            var walker = walkers[i];
            if (walker.IsAlive() && walker.GetComponentInChildren<Renderer>() is { IsVisible: false })
            {
                villagers.ReturnInPull(walker);
                return;
            }
        }
    }

    /// <summary>The world as it always looked: the fixed sun, the scene's colours, no weather.</summary>
    private void ApplyFixed()
    {
        WeatherNow = default;
        Look = SkyCurves.At(DayClock.NOON, default);
        Wetness = 0f;
        if (sun is not null)
        {
            sun.Transform.Rotation = fixedSun;
            sun.Color = new Color(1f, 0.96f, 0.88f);
            sun.Intensity = SkyCurves.SUN_INTENSITY;
        }

        var fog = RenderSettings.FogColor;
        var start = RenderSettings.FogStart;
        var end = RenderSettings.FogEnd;
        bool fogOn = RenderSettings.Fog;
        RenderSettings.Reset();
        if (Underwater()) (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd) = (fogOn, fog, start, end);
        else (RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd) = (fogOn, fogStart, fogEnd);
        if (water is not null)
        {
            water.DeepColor = waterDeep;
            water.ShallowColor = waterShallow;
        }

        if (windows is not null) windows.Emission = Color.Black;
        if (terrain is not null) terrain.Color = Color.White;
        if (stars is not null) stars.Enabled = false;
        if (moon is not null) moon.Enabled = false;
        if (rain is not null && rain.IsPlaying) rain.Stop(clear: true);
        foreach (var (spawner, day) in nightHunters)
        {
            if (spawner.IsAlive()) spawner.maxObjectCount = day;
        }

        if (villagers.IsAlive() && walkersByDay >= 0) villagers!.maxObjectCount = walkersByDay;
    }

    private bool Underwater() => underwater is not null && underwater.IsAlive() && underwater.IsUnderwater;
}
