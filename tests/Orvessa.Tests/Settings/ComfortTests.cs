/*
 * Checks the comfort options through a running interface: sound captions, pausing on lost focus
 * and the safe colour palette. A test sets the static preferences, drives the world by sounds,
 * focus changes or frames, then reads back what the HUD shows. Captions are followed from both
 * ends, from the sound event to the text on screen and from a creature's attack to the position
 * its sound carries. The preferences and the sound event are static, so a world has to exist
 * before its sound controller is used, and an event handler has to be taken off again.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Orvessa.Tests.Bots;
using Orvessa.Tests.Interface;
using Vantorin.Content.Wiring;
using Vantorin.Game;
using Vantorin.Map;
using Vantorin.Settings;
using Vantorin.Sound;

namespace Orvessa.Tests.Settings;

public class ComfortTests
{
    /// <summary>
    /// Call this after the world is built and before touching SoundController.Instance, which the
    /// tests reach through the controller added here. With the eye looking along +Z, a sound at
    /// negative z lies behind the listener.
    /// </summary>
    private static SoundCaptions Captions(InterfaceWorld world)
    {
        // The camera stands at the origin looking north; the sound controller has no voices, only its event.
        var eye = new GameObject("Eye").AddComponent<Camera>();
        eye.Transform.LookAt(new Vector3(0, 0, 10));
        new GameObject("Sound").AddComponent<SoundController>();
        return world.Hud.Root.GetComponent<SoundCaptions>()!;
    }

    /// <summary>
    /// Inactive texts are searched too and then dropped by ActiveInHierarchy, so a faded line does
    /// not count even if its text remains. The result keeps hierarchy order, which lets a test
    /// check which caption stands lowest.
    /// </summary>
    private static string[] CaptionLines(InterfaceWorld world) =>
        world.Hud.Root.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.GameObject.Name.StartsWith("Line", StringComparison.Ordinal) && t.Value.Length > 0 && t.GameObject.ActiveInHierarchy)
            .Select(t => t.Value).ToArray();

    /// <summary>
    /// Both a place behind the eye and a known sound are needed for the "behind you" ending:
    /// bowShot at (1, 0, -4) gets it, wolfAttack1 at z 10 does not, and levelUp is played without a
    /// place. A null caption means no line at all, either because subtitles are off or because the
    /// sound, like coin, has none.
    /// </summary>
    [Theory]
    [InlineData("wolfAttack1", true, 10f, true, "A wolf growls")]
    [InlineData("wolfAttack2", true, -10f, true, "A wolf growls behind you")]
    [InlineData("bowShot", true, -4f, true, "An arrow flies behind you")]
    [InlineData("bearAttack", true, 30f, true, "A bear roars")]
    [InlineData("levelUp", false, 0f, true, "Level up")]
    [InlineData("bowShot", true, -4f, false, null)]
    [InlineData("coin", true, -4f, true, null)]
    public void ASoundThatCarriesMeaningShowsItsCaptionAndSaysWhenItIsBehind(string sound, bool placed, float z, bool subtitles, string? caption)
    {
        using var world = new InterfaceWorld();
        ComfortPreferences.Subtitles = subtitles;
        Captions(world);

        if (placed) SoundController.Instance!.PlayAt(sound, new Vector3(1f, 0f, z));
        else SoundController.Instance!.Play(sound);
        world.Frame();

        Assert.Equal(caption is null ? [] : [caption], CaptionLines(world));
    }

    /// <summary>
    /// Five captions are raised, four by sounds and one by the finished level, and three lines
    /// remain. The wolf and the bow are the oldest, so they are pushed out.
    /// </summary>
    [Fact]
    public void CaptionsKeepTheNewestAtTheBottomAndFadeOnRealTimeEvenWhilePaused()
    {
        using var world = new InterfaceWorld();
        ComfortPreferences.Subtitles = true;
        var captions = Captions(world);

        foreach (var sound in new[] { "wolfAttack1", "bowShot", "spearThrow", "catAttack" }) SoundController.Instance!.PlayAt(sound, new Vector3(0, 0, 5));
        world.Session.LevelFinished();
        Assert.Equal(new[] { "A spear flies", "A wild cat hisses", "Quest complete" }, CaptionLines(world));

        // Pausing stops game time, so captions timed by it would still be showing after this wait.
        // The extra half second carries the clock past the end of their showing time.
        world.Hud.Pause.OpenPause();
        world.Seconds(SoundCaptions.SHOW_SECONDS + 0.5f);
        Assert.Empty(CaptionLines(world));
        Assert.Empty(captions.Shown);
    }

    /// <summary>
    /// The sound is matched by its beginning, so "wolfAttack" accepts wolfAttack1 as well as
    /// wolfAttack2.
    /// </summary>
    [Theory]
    [InlineData("Archer", "bowShot")]
    [InlineData("Spearman", "spearThrow")]
    [InlineData("Wolf", "wolfAttack")]
    public void ACreaturesAttackSaysWhereItComesFromSoTheCaptionCanTellBehind(string creature, string sound)
    {
        var heard = new List<(string Sound, Vector3? At)>();
        // A named local function gives the same handler to subscribe and unsubscribe. The event is
        // static, so a handler left on it would go on collecting sounds from later tests.
        void Heard(string name, Vector3? at) => heard.Add((name, at));
        using var stage = new BotStage(build: _ => new GameObject("Sound").AddComponent<SoundController>());
        SoundController.Played += Heard;
        try
        {
            var at = new Vector3(0, 0, 6);
            var attacker = stage.Take<Component>(creature, at);
            stage.H.Seconds(6f);

            // First throws when no such sound was heard, so a creature that does not attack within
            // the six seconds fails the test here.
            var attack = heard.First(h => h.Sound.StartsWith(sound, StringComparison.Ordinal));
            Assert.NotNull(attack.At);
            // The distance is taken to where the attacker stands now, not to its starting point,
            // and two units leave room for movement since the sound.
            Assert.InRange(Vector3.Distance(attack.At!.Value, attacker.Transform.Position), 0f, 2f);
        }
        finally
        {
            SoundController.Played -= Heard;
        }
    }

    /// <summary>
    /// What already holds the game when focus is lost: nothing, a pause screen opened by the
    /// player, or another window holding time by its own token.
    /// </summary>
    public enum Before { Playing, PlayerPaused, WindowHolds }

    /// <summary>
    /// The pause screen and the stopped clock are judged apart. With a window holding time the
    /// screen stays closed although the setting is on, yet the game is still paused afterwards;
    /// with a player's own pause the screen stays open even when the setting is off.
    /// </summary>
    [Theory]
    [InlineData(true, Before.Playing, true, true)]
    [InlineData(false, Before.Playing, false, false)]
    [InlineData(true, Before.PlayerPaused, true, true)]
    [InlineData(false, Before.PlayerPaused, true, true)]
    [InlineData(true, Before.WindowHolds, false, true)]
    public void LosingFocusPausesOnlyWhenAskedAndComingBackNeverUnpauses(bool setting, Before before, bool pauseScreen, bool pausedAfter)
    {
        using var world = new InterfaceWorld();
        ComfortPreferences.FocusPause = setting;
        var window = new object();
        if (before == Before.PlayerPaused) world.Hud.Pause.OpenPause();
        if (before == Before.WindowHolds) world.Hud.Time.Hold(window);
        world.Frames(2);

        world.Harness.Backend.IsFocused = false;
        world.Frames(2);
        Assert.Equal(pauseScreen, world.Hud.Pause.IsShown);

        world.Harness.Backend.IsFocused = true;
        world.Frames(2);
        Assert.Equal(pauseScreen, world.Hud.Pause.IsShown);
        Assert.Equal(pausedAfter, GameTimeController.IsPaused);
        Assert.Equal(pausedAfter ? 0f : 1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// Record equality compares the Markers array by reference, so two snapshots with equal marker
    /// colours are still unequal until that array is compared separately.
    /// </summary>
    private record Colours(Color Health, Color Energy, Color Experience, Color Opponent, Color Creature, Color[] Markers);

    /// <summary>
    /// Builds the interface and then a bot stage from scratch under one palette, setting the
    /// preference before each is built so that the colours are chosen with it in force. The first
    /// world is disposed before the stage starts.
    /// </summary>
    private static Colours Seen(bool safe)
    {
        Color health, energy, xp;
        Color[] markers;
        using (var world = new InterfaceWorld(beforeGame: _ => ComfortPreferences.SafePalette = safe))
        {
            var hud = world.Hud.Hud;
            (health, energy, xp) = (hud.healthImage!.Color, hud.energyImage!.Color, hud.xpBottomImageRect!.GetComponent<Image>()!.Color);
            // Markers are stored in the order of the enum's values, and the test pairs them with
            // the kinds by that index.
            markers = Enum.GetValues<MapMarkerKind>().Select(k => MenuIcons.Marker(k).Color).ToArray();
        }

        using var stage = new BotStage(first: () => ComfortPreferences.SafePalette = safe);
        var wolf = stage.Wolf(new Vector3(5, 0, 5));
        // Single makes the test fail if the wolf has no "Fill" renderer or several. The bar's
        // colour lives in its mesh, so the first vertex colour stands for it.
        var bar = wolf.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Fill");
        var opponent = stage.Panel.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.GameObject.Name == "HealthFront");
        return new Colours(health, energy, xp, opponent.Color, bar.Mesh!.Colors![0], markers);
    }

    [Fact]
    public void TheSafePaletteRecoloursBarsAndMarkersAndTurningItOffBringsTheOldColoursBack()
    {
        var plain = Seen(false);
        var safe = Seen(true);
        var again = Seen(false);

        // Emptying Markers on both sides takes the array out of the record comparison; the next
        // line compares its elements.
        Assert.Equal(plain with { Markers = [] }, again with { Markers = [] });
        Assert.Equal(plain.Markers, again.Markers);
        Assert.Equal(HudPalette.CreatureHealthSafe, safe.Creature);
        Assert.Equal(HudPalette.CreatureHealthSafe, safe.Opponent);
        foreach (var (a, b) in new[] { (plain.Health, safe.Health), (plain.Energy, safe.Energy), (plain.Experience, safe.Experience), (plain.Creature, safe.Creature), (plain.Opponent, safe.Opponent) })
            Assert.NotEqual(a, b);

        // The home's cream reads in any palette; every other marker takes its safe hue, and no two share one.
        var kinds = Enum.GetValues<MapMarkerKind>();
        // The two sides are equal just when the kind is Home, so this catches a home marker that
        // changes as well as another marker that does not.
        for (int i = 0; i < kinds.Length; i++)
            Assert.Equal(kinds[i] == MapMarkerKind.Home, plain.Markers[i] == safe.Markers[i]);
        // Distinct drops repeats and keeps the order, so the sequences match when no colour occurs
        // twice.
        Assert.Equal(safe.Markers, safe.Markers.Distinct());
    }
}
