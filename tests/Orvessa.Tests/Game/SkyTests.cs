/*
 * Tests the sky in two layers. The first tests work on plain calculations: the day clock, the
 * colours and light for an hour, the weather sequence and the stored setting. The later ones start
 * the game scene and check that SkyCycle applies those results to the sun, the stars, the fog, the
 * lamps and the wolf pack. Many checks use limits instead of exact values, so colours can be tuned
 * as long as night stays dark and nothing jumps.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Content.Scenes.World;
using Vantorin.Game;
using Vantorin.Settings;
using Xunit.Abstractions;

namespace Orvessa.Tests.Game;

public class SkyTests(ITestOutputHelper output)
{
    /// <summary>
    /// A day lasts 1200 seconds, so 50 seconds make one hour: 23.5 plus 1 is 24.5, shown as 0.5.
    /// Negative time does not move the clock, and a start of -2 wraps to 22. Noon and Off show 12
    /// whatever the time, and a start that is not a number also becomes 12.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, DayNightMode.Running, 9f)]
    [InlineData(9f, 50f, DayNightMode.Running, 10f)]
    [InlineData(23.5f, 50f, DayNightMode.Running, 0.5f)]
    [InlineData(6f, DayClock.DAY_SECONDS, DayNightMode.Running, 6f)]
    [InlineData(9f, -30f, DayNightMode.Running, 9f)]
    [InlineData(9f, 600f, DayNightMode.Noon, 12f)]
    [InlineData(9f, 600f, DayNightMode.Off, 12f)]
    [InlineData(-2f, 0f, DayNightMode.Running, 22f)]
    [InlineData(float.NaN, 0f, DayNightMode.Running, 12f)]
    public void ClockRunsADayInTwentyMinutesAndWrapsAtMidnight(float start, float seconds, DayNightMode mode, float expected)
    {
        var clock = new DayClock(start) { Mode = mode };
        clock.Advance(seconds);
        Assert.Equal(expected, clock.Hour, 3);
    }

    /// <summary>
    /// Noon hides the running hour but does not overwrite it, and time passed while held is not
    /// caught up: after 500 seconds the clock still stands at 20.
    /// </summary>
    [Fact]
    public void ClockHeldAtNoonGoesOnFromWhereItStood()
    {
        var clock = new DayClock(20f) { Mode = DayNightMode.Noon };
        clock.Advance(500f);
        clock.Mode = DayNightMode.Running;
        Assert.Equal(20f, clock.Hour, 3);
    }

    /// <summary>
    /// Minutes are cut and not rounded: 23.999 hours are 1439.94 minutes, shown as 23:59 and never
    /// as 24:00. Hours outside the day wrap first, so 25.25 becomes 01:15.
    /// </summary>
    [Theory]
    [InlineData(7.5f, "07:30")]
    [InlineData(0f, "00:00")]
    [InlineData(23.999f, "23:59")]
    [InlineData(-1f, "23:00")]
    [InlineData(25.25f, "01:15")]
    public void HourIsShownAsHoursAndMinutes(float hour, string shown) => Assert.Equal(shown, DayClock.Format(hour));

    [Fact]
    public void NoonLooksAsTheFixedSceneAlwaysDid()
    {
        var noon = SkyCurves.At(12f, default);
        // The direction the fixed sun shines in: the forward axis turned by the fixed angles.
        var fixedSun = Vector3.Transform(Vector3.UnitZ, MathX.Euler(48, -35, 0));

        // The scene's defaults (RenderSettings.Reset), written out: other tests change the live ones meanwhile.
        Assert.Equal(new Color(0.33f, 0.55f, 0.86f), noon.SkyTop);
        Assert.Equal(new Color(0.75f, 0.84f, 0.92f), noon.SkyHorizon);
        Assert.Equal(new Color(0.72f, 0.80f, 0.88f), noon.Fog);
        Assert.Equal(new Color(0.55f, 0.62f, 0.72f), noon.AmbientSky);
        Assert.True(Vector3.Distance(fixedSun, noon.LightDirection) < 1e-4f, $"noon light {noon.LightDirection}, fixed {fixedSun}");
        Assert.Equal(SkyCurves.SUN_INTENSITY, noon.LightIntensity, 3);
        Assert.Equal(0f, noon.Stars);
        Assert.Equal(0f, noon.Windows);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(22f, true)]
    [InlineData(9f, false)]
    [InlineData(15f, false)]
    public void NightIsDarkStarryAndLitByTheMoonFromAbove(float hour, bool night)
    {
        var look = SkyCurves.At(hour, default);
        // The sum of the three channels, from 0 for black to 3 for white, serves as the
        // brightness.
        float sky = look.SkyHorizon.R + look.SkyHorizon.G + look.SkyHorizon.B;
        Assert.Equal(night, DayClock.IsNight(hour));
        // LightDirection is the way the light travels, so a negative Y means that it comes from
        // above. This holds for the moon as well as the sun.
        Assert.True(look.LightDirection.Y < 0f, $"light from below at {hour}: {look.LightDirection}");
        if (night)
        {
            Assert.InRange(sky, 0f, 0.4f);
            Assert.Equal(1f, look.Stars);
            Assert.Equal(1f, look.Windows);
            Assert.InRange(look.LightIntensity, 0f, SkyCurves.MOON_INTENSITY);
            // MoonDirection points the other way, towards the moon, so here a positive Y means
            // that it is up.
            Assert.True(look.MoonDirection.Y > 0f);
        }
        else
        {
            Assert.InRange(sky, 2f, 3f);
            Assert.Equal(0f, look.Stars);
            Assert.True(look.LightIntensity > 0.8f);
        }
    }

    [Fact]
    public void SunsetReddensTheHorizonAndDawnAndDuskFadeTheLightOut()
    {
        var sunset = SkyCurves.At(17.7f, default);
        Assert.True(sunset.SkyHorizon.R > sunset.SkyHorizon.B + 0.3f, $"horizon {sunset.SkyHorizon}");
        Assert.True(sunset.LightColor.R > sunset.LightColor.B + 0.4f);
        // At 6 and 18 the light changes between sun and moon. An offset of 0.02 hours is one
        // second of play, and on both sides the light must be almost out, so the change of
        // direction cannot be seen.
        foreach (float h in new[] { 6f, 18f })
        {
            Assert.InRange(SkyCurves.At(h - 0.02f, default).LightIntensity, 0f, 0.02f);
            Assert.InRange(SkyCurves.At(h + 0.02f, default).LightIntensity, 0f, 0.02f);
        }
    }

    [Fact]
    public void ColoursAndLightChangeSmoothlyRoundTheWholeDay()
    {
        static float Gap(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        var before = SkyCurves.At(0f, default);
        // One step is 3 seconds of play: nothing may visibly jump between two such moments.
        for (int i = 1; i <= 24 * 20; i++)
        {
            float h = i / 20f;
            var now = SkyCurves.At(h, default);
            Assert.True(Gap(before.SkyHorizon, now.SkyHorizon) < 0.08f, $"horizon jumps at {h}");
            Assert.True(Gap(before.AmbientSky, now.AmbientSky) < 0.05f, $"ambient jumps at {h}");
            Assert.True(MathF.Abs(before.LightIntensity - now.LightIntensity) < 0.08f, $"light jumps at {h}");
            // The direction may only swap sides while the light is out.
            if (Vector3.Dot(before.LightDirection, now.LightDirection) < 0.99f)
            {
                // A dot product under 0.99 means a turn of more than about 8 degrees in one step.
                // That is allowed when the intensities before and after add up to almost nothing.
                Assert.True(before.LightIntensity + now.LightIntensity < 0.01f, $"shadows jump at {h}");
            }

            before = now;
        }
    }

    [Fact]
    public void RainAndFogDimTheLightGreyTheSkyAndCloseTheView()
    {
        var clear = SkyCurves.At(12f, default);
        var rain = SkyCurves.At(12f, WeatherState.Of(WeatherKind.Rain));
        var fog = SkyCurves.At(12f, WeatherState.Of(WeatherKind.Fog));

        Assert.True(rain.LightIntensity < clear.LightIntensity * 0.5f);
        // Blue minus red measures how blue the sky is. A grey sky has a small difference, however
        // bright it is.
        Assert.True(rain.SkyTop.B - rain.SkyTop.R < clear.SkyTop.B - clear.SkyTop.R, "rain leaves the sky as blue");
        Assert.True(rain.FogEndScale < 0.7f);
        Assert.True(fog.FogEndScale < rain.FogEndScale);
        Assert.Equal(1f, clear.FogEndScale);
        // Clouds must hide the stars at midnight, when a clear sky shows them in full.
        Assert.Equal(0f, SkyCurves.At(0f, WeatherState.Of(WeatherKind.Cloudy)).Stars, 1);
    }

    [Fact]
    public void WeatherIsTheSameForTheSameSeedAndChangesSlowly()
    {
        // Uses the seed of the real world layout, so the checks on rain and variety below hold for
        // the weather players get.
        int seed = WorldBuilder.LoadLayout().Seed;
        var a = new WeatherSequence(seed);
        var b = new WeatherSequence(seed);
        var other = new WeatherSequence(seed + 1);
        var kinds = new List<WeatherKind>();
        bool differs = false;
        var before = a.At(0f);
        float? firstRain = null;
        // Four hours of play in steps of 5 seconds. Both sequences with the same seed must agree
        // at each step, while the other seed has to differ at least once.
        for (float t = 0f; t < 4f * 3600f; t += 5f)
        {
            var k = a.KindAt(t);
            Assert.Equal(k, b.KindAt(t));
            differs |= k != other.KindAt(t);
            // Adds a kind when it differs from the last one, so the list holds the spells in order
            // and not one entry per step.
            if (kinds.Count == 0 || kinds[^1] != k) kinds.Add(k);
            if (k == WeatherKind.Rain) firstRain ??= t;
            var now = a.At(t);
            // Rain, cloud and mist together may change by less than 0.4 in 5 seconds, so one kind
            // of weather has to blend into the next.
            Assert.True(MathF.Abs(now.Rain - before.Rain) + MathF.Abs(now.Cloud - before.Cloud) + MathF.Abs(now.Mist - before.Mist) < 0.4f, $"weather jumps at {t} s");
            before = now;
        }

        output.WriteLine($"first rain at {firstRain} s; {string.Join(", ", kinds)}");
        Assert.True(differs, "another seed gives the same weather");
        Assert.Equal(WeatherKind.Clear, kinds[0]);
        // Spells of 4 to 9 minutes after the first: 4 hours hold between about 27 and 60 of them.
        Assert.InRange(kinds.Count, 4f * 3600f / WeatherSequence.MAX_SPELL - 1, 4f * 3600f / WeatherSequence.MIN_SPELL + 1);
        Assert.Equal(4, kinds.Distinct().Count());
        // Rain has to come within the first hour. If it never came, reading Value would throw and
        // fail the test too.
        Assert.InRange(firstRain!.Value, 0f, 3600f);
    }

    /// <summary>
    /// The modes go round as Running, Noon, Off. Minus one from Running wraps back to Off, and four
    /// steps from Noon are the same as one, as there are three modes.
    /// </summary>
    [Theory]
    [InlineData(DayNightMode.Running, 1, DayNightMode.Noon)]
    [InlineData(DayNightMode.Off, 1, DayNightMode.Running)]
    [InlineData(DayNightMode.Running, -1, DayNightMode.Off)]
    [InlineData(DayNightMode.Noon, 4, DayNightMode.Off)]
    public void DayNightSettingStepsAndWraps(DayNightMode from, int by, DayNightMode to) => Assert.Equal(to, DayNightSettings.Stepped(from, by));

    /// <summary>
    /// Unknown text and a missing entry fall back to Running. So does "7": enum parsing accepts
    /// numbers that no member has, so the value needs a check beyond parsing.
    /// </summary>
    [Theory]
    [InlineData("Noon", DayNightMode.Noon)]
    [InlineData("Off", DayNightMode.Off)]
    [InlineData("garbled", DayNightMode.Running)]
    [InlineData("7", DayNightMode.Running)]
    [InlineData(null, DayNightMode.Running)]
    public void StoredDayNightModeIsReadSafely(string? stored, DayNightMode mode)
    {
        using var h = new EngineHarness();
        if (stored is not null) h.Engine.Preferences.SetString(SettingsPreferences.DAY_NIGHT_KEY, stored);
        Assert.Equal(mode, SettingsPreferences.DayNight);
        SettingsPreferences.DayNight = DayNightMode.Noon;
        // The setting is stored by name, so the stored value does not depend on the numbering of
        // the enum.
        Assert.Equal("Noon", h.Engine.Preferences.GetString(SettingsPreferences.DAY_NIGHT_KEY));
    }

    [Fact]
    public void GameSceneSkyFollowsTheClockGrowsThePackAtNightAndKeepsTheOldLookWhenOff()
    {
        using var h = new EngineHarness();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Orvessa.Tests.Playthrough.ReturningPlayer.Apply();
        // The sky is looked up after a few frames, once the scene has started.
        h.Frames(3);
        var sky = SkyCycle.Instance!;
        sky.Clock.Hour = 12f;
        var sun = sky.sun!;
        var pack = sky.nightHunters.Single();
        Assert.Equal("WolfPack", pack.Spawner.GameObject.Name);
        Assert.Equal(DayNightMode.Running, sky.Clock.Mode);
        Assert.Equal(pack.DayCount, pack.Spawner.maxObjectCount);

        h.Seconds(50f);
        // Fifty seconds of play are one hour on the clock. The range leaves room for the frame
        // steps.
        Assert.InRange(sky.Clock.Hour, 12.9f, 13.1f);
        Assert.True(Vector3.Distance(SkyCurves.At(sky.Clock.Hour, sky.WeatherNow).LightDirection, sun.Transform.Forward) < 1e-3f);

        sky.Clock.Hour = 0f;
        // A change of the clock shows after a frame has run, so the effects are read after two.
        h.Frames(2);
        Assert.True(pack.Spawner.maxObjectCount > pack.DayCount);
        Assert.Equal(1f, sky.Look.Windows);
        Assert.True(sky.stars!.Enabled);
        Assert.True(sky.Look.SkyTop.B < 0.2f);
        Assert.True(sun.Intensity < SkyCurves.MOON_INTENSITY + 1e-4f);

        // The world map is drawn as at a clear noon, and the night comes back after.
        sky.BeginPicture();
        Assert.Equal(SkyCurves.SUN_INTENSITY, sun.Intensity, 3);
        Assert.False(sky.stars.Enabled);
        // Ends the picture and checks without another frame: the night has to be restored by the
        // call itself.
        sky.EndPicture();
        Assert.True(sun.Intensity < SkyCurves.MOON_INTENSITY + 1e-4f);
        Assert.True(sky.stars.Enabled);

        sky.SetMode(DayNightMode.Off);
        h.Frames(2);
        var fixedSun = Vector3.Transform(Vector3.UnitZ, MathX.Euler(48, -35, 0));
        // Off brings back the fixed sun, although the clock behind it is still just after
        // midnight.
        Assert.True(Vector3.Distance(fixedSun, sun.Transform.Forward) < 1e-3f);
        Assert.Equal(SkyCurves.SUN_INTENSITY, sun.Intensity);
        Assert.Equal(pack.DayCount, pack.Spawner.maxObjectCount);
        Assert.False(sky.stars.Enabled);

        // Leaving the scene keeps the running hour for the next visit.
        EngineObject.Destroy(sky.GameObject);
        // Lets the destruction take effect, since the hour is saved when the sky goes.
        h.Frames(1);
        // The saved value must be the running hour near midnight, not the 12 that Off shows.
        Assert.InRange(h.Engine.Preferences.GetInt(SkyCycle.HOUR_KEY), 0, 2);
    }

    [Fact]
    public void PhotoTimeSliderShowsAnyHourAndTheClockComesBackUnchanged()
    {
        var data = Directory.CreateTempSubdirectory("orvessa-sky-").FullName;
        try
        {
            using var game = new Orvessa.Tests.Playthrough.LifePlay(data, output);
            game.ToMenu();
            game.Play();
            var sky = SkyCycle.Instance!;
            sky.Clock.Hour = 10f;
            var photo = EngineObject.FindObjectOfType<PhotoMode>()!;
            photo.Open();
            // The slider covers the day from 0 to 1, so hour 10 stands at about 0.417. Opening
            // must start from the current hour.
            Assert.Equal(10f / 24f, photo.sunSlider!.Value, 3);

            photo.sunSlider.Value = 0f;
            game.Harness.Frames(1);
            Assert.Equal(0f, sky.Hour);
            Assert.True(sky.Look.SkyTop.B < 0.2f, $"midnight sky {sky.Look.SkyTop}");

            photo.Close();
            game.Harness.Frames(1);
            Assert.Null(sky.PhotoHour);
            // A hundredth of an hour is half a second of play. The clock itself must not have
            // followed the slider or run on while the mode was open.
            Assert.InRange(sky.Hour, 10f, 10.01f);
            Assert.True(sky.Look.SkyTop.B > 0.6f);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(0f, true)]
    [InlineData(12f, true)]
    public void UnderWaterTheFogDarkensWithTheNightAndTheVillageLampsLightWithTheWindows(float hour, bool submerged)
    {
        using var h = new EngineHarness();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Orvessa.Tests.Playthrough.ReturningPlayer.Apply();
        h.Frames(3);
        var sky = SkyCycle.Instance!;
        var underwater = EngineObject.FindObjectOfType<Vantorin.CameraControl.CameraUnderwater>()!;
        // Moves the water instead of the camera: a level of 10000 puts the camera under it, and
        // -10000 leaves it above.
        underwater.waterLevel = submerged ? 10_000f : -10_000f;
        sky.Clock.Hour = hour;
        h.Frames(8);

        // Runs from 0 by day to 1 at night and is taken from the same curves the scene uses, with
        // the current weather.
        float night = 1f - SkyCurves.At(hour, sky.WeatherNow).Daylight;
        var fog = RenderSettings.FogColor;
        // Above water the fog is the sky's own. Under water it is the underwater colour by day,
        // and at night its green and blue must fall below 40 percent of that.
        if (!submerged) Assert.Equal(sky.Look.Fog, fog);
        else if (night > 0.9f) Assert.True(fog.G + fog.B < (underwater.underwaterFogColor.G + underwater.underwaterFogColor.B) * 0.4f, $"night water fog {fog}");
        else Assert.Equal(underwater.underwaterFogColor, fog, new ColorNear());

        var lamp = EngineObject.FindObjectsOfType<MeshRenderer>().First(r => r.GameObject.Name == "Glass" && r.Transform.Parent!.GameObject.Name.StartsWith("LampPost", StringComparison.Ordinal));
        var glow = lamp.Material!.Emission;
        // The lamps use the same material object as the village windows, so lighting the windows
        // lights them too.
        Assert.Same(Vantorin.Content.Models.ModelKit.Window, lamp.Material);
        // Compares both ways: the glass must glow at night and must not by day.
        Assert.Equal(night > 0.9f, glow.R > 0.5f);
    }

    /// <summary>
    /// Treats colours as equal when their channels differ by less than 0.02 in total, which leaves
    /// room for the small rest of blending.
    /// </summary>
    private sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

        /// <summary>
        /// Colours that count as equal must have the same hash code, and near colours can have
        /// different channel values, so one constant serves for them all.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
