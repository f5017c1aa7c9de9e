/*
 * Drives the player's camera in a PlayerWorld: switching presets by button, key or saved index,
 * the free look view, the underwater view and the view distances per quality level. A preset
 * change goes from CameraGui to CameraChanger, which moves the pivot, enables either the follow
 * camera or free look, and stores the index in the registry. Settings that must be there when the
 * player is built are written in the before callback, while extra adds objects that need the
 * finished player or session.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Orvessa.Tests.Character;
using Vantorin.CameraControl;
using Vantorin.Content.Wiring;
using Vantorin.Game;
using Vantorin.Settings;

namespace Orvessa.Tests.Cameras;

public sealed class CameraPresetTests
{
    [Fact]
    public void TheButtonCyclesFivePresetsHandsTheLastToFreeLookAndSavesTheChoice()
    {
        using var w = PlayerWorld.Flat();
        var p = w.Player;
        var changer = p.CameraChanger;
        Assert.Equal(5, changer.CameraCount);
        Assert.Equal(0, changer.CurrentPreset);
        Assert.True(p.FollowCamera.Enabled);
        Assert.False(p.FreeLook.Enabled);

        var pivot = changer.pivot!;
        var presets = PlayerAssembly.Presets();
        // Four presses walk from preset 0 to 4. After each one the changer, the stored index and
        // the pivot's local position have to agree, or a reload would show a different view from
        // the one chosen.
        for (int i = 1; i <= 4; i++)
        {
            p.CameraGui.Next();
            Assert.Equal(i, changer.CurrentPreset);
            Assert.Equal(i, w.Data.Registry.customiztionData.cameraIndex);
            Assert.Equal(presets[i].pos, pivot.LocalPosition);
        }
        Assert.True(p.FreeLook.Enabled);
        Assert.False(p.FollowCamera.Enabled);
        Assert.True(File.Exists(w.Data.FilePath), "the choice was not saved");

        // The C key presses the same button: from the last preset back to the first.
        w.H.Tap(Key.C);
        // From index 4 the next press wraps round to 0, which also hands control back from free
        // look to the follow camera.
        w.H.Frames(2);
        Assert.Equal(0, changer.CurrentPreset);
        Assert.Equal(0, w.Data.Registry.customiztionData.cameraIndex);
        Assert.True(p.FollowCamera.Enabled);
        Assert.False(p.FreeLook.Enabled);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 0)]
    [InlineData(-3, 0)]
    public void TheSavedPresetIsAppliedAtStartAndABadOneIsIgnored(int saved, int afterPress)
    {
        using var w = PlayerWorld.Flat(before: pw => pw.Data.Registry.customiztionData.cameraIndex = saved);
        var changer = w.Player.CameraChanger;
        // A saved 2 is used as it is, and one press leads to 3. A saved 9 or -3 shows preset 0,
        // and the first press then lands on 0 as well, not on 1.
        Assert.Equal(saved is >= 0 and < 5 ? saved : 0, changer.CurrentPreset);
        if (saved is >= 0 and < 5) afterPress = saved + 1;
        w.Player.CameraGui.Next();
        Assert.Equal(afterPress, changer.CurrentPreset);
    }

    [Fact]
    public void TheFreeLookPresetShowsItsNoticeAndTheMouseTurnsTheView()
    {
        GUITextFadeOut notice = null!;
        using var w = PlayerWorld.Flat(extra: pw =>
        {
            var go = new GameObject("Notice");
            notice = go.AddComponent<GUITextFadeOut>();
            notice.textUI = Hearth.UI.UiFactory.Label("Line", Hearth.UI.Canvas.Create("HUD").Transform, "", new Vector2(400, 40), 20);
            // The session must hold the notice before the preset changes below, since the text is
            // expected there one frame later.
            pw.Session.fastMessage = notice;
        });
        w.Player.CameraChanger.ChangeCamera(4);
        w.H.Frame();
        Assert.Equal("FreeCamera", notice.textUI!.Value);

        float yaw = w.Player.FreeLook.Yaw;
        // Two positions with a frame between them make a purely horizontal move of 60, since Y
        // stays at 300; a turn comes from the difference, not from where the pointer is.
        w.H.Input.PointerPosition = new Vector2(300f, 300f);
        w.H.Frame();
        w.H.Input.PointerPosition = new Vector2(360f, 300f);
        w.H.Frames(2);
        Assert.NotEqual(yaw, w.Player.FreeLook.Yaw);
    }

    [Fact]
    public void BelowTheSurfaceTheCameraClosesInUnderFogWithinFourFrames()
    {
        using var w = PlayerWorld.Flat(lake: true);
        var cam = w.Player.Camera;
        var under = w.Player.Underwater;
        // Fog settings are global, so the values from before the dive are kept to prove that
        // surfacing restores them.
        bool sceneFog = RenderSettings.Fog;
        float sceneEnd = RenderSettings.FogEnd;
        w.H.Frames(4);
        Assert.False(under.IsUnderwater);
        Assert.Equal(420f, cam.FarClip);

        // Hold the rig still below the surface.
        w.Player.FollowCamera.Enabled = false;
        w.Player.CameraRig.Transform.Position = new Vector3(50f, -6f, 0f);
        w.H.Frames(4);
        Assert.True(under.IsUnderwater);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(under.farClipDistanceUnderwater, cam.FarClip);
        Assert.True(RenderSettings.FogEnd < 40f);

        w.Player.CameraRig.Transform.Position = new Vector3(50f, 5f, 0f);
        w.H.Frames(4);
        Assert.False(under.IsUnderwater);
        Assert.Equal(sceneFog, RenderSettings.Fog);
        Assert.Equal(sceneEnd, RenderSettings.FogEnd);
        Assert.Equal(420f, cam.FarClip);
    }

    /// <summary>
    /// The columns are the stored quality, the far clip above water, the far clip below it and the
    /// cull distance for vegetation. Vegetation is cut off sooner than the rest of the view: 220
    /// against 420, and 140 against 260.
    /// </summary>
    [Theory]
    [InlineData(0, 420f, 120f, 220f)]
    [InlineData(SettingsPreferences.VERY_LOW_QUALITY, 260f, 110f, 140f)]
    public void ViewDistancesFollowTheStoredQuality(int quality, float far, float underwater, float vegetation)
    {
        using var w = PlayerWorld.Flat(before: pw => SettingsPreferences.QualityIndex = quality);
        var under = w.Player.Underwater;
        Assert.Equal(far, under.farClipDistanceStandart);
        Assert.Equal(underwater, under.farClipDistanceUnderwater);
        Assert.Equal(vegetation, w.Player.Camera.LayerCullDistances[GameLayers.Vegetation]);
    }
}

public sealed class CameraButtonTests
{
    [Fact]
    public void TheHudsCameraButtonMadeAfterThePlayerCyclesThePresets()
    {
        Hearth.UI.Button button = null!;
        // The callback uses pw.Player, so the player and its CameraGui exist before the button
        // does; creating the button has to attach it to that CameraGui afterwards.
        using var w = PlayerWorld.Flat(extra: pw =>
        {
            var hud = HudAssembly.Create(pw.Session, pw.Player.Stats, pw.Player.Camera, pw.Time);
            button = CameraButton.Create(hud.TopBar, pw.Player.CameraGui);
        });
        Assert.Same(button, w.Player.CameraGui.buttonCameraChanger);
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(2, w.Player.CameraChanger.CurrentPreset);
    }
}
