/*
 * Moves a shared pivot to a stored local pose and enables one of two camera components, free-look
 * or follow, while disabling the other. CameraGUI drives it: it passes the saved index at start,
 * then steps through the presets using CameraCount to know where to wrap.
 */
using System.Numerics;
using Hearth;
using Hearth.Cameras;
using Vantorin.Game;

namespace Vantorin.CameraControl;

/// <summary>The player's camera rig's preset views; the fifth (index 4) hands the view to the free-look camera.</summary>
public sealed class CameraChanger : Script
{
    public const int FREE_CAMERA_INDEX = 4;
    public const string FREE_CAMERA_KEY = "FreeCamera";

    public Transform? pivot;
    public TransformSettings[] trSettings = [];
    public FreeLookCamera? freeCam;
    public FollowCameraRig? followCam;

    public sealed class TransformSettings
    {
        public Vector3 pos;
        public Vector3 eulerAngles;

        public TransformSettings()
        {
        }

        public TransformSettings(Vector3 pos, Vector3 eulerAngles)
        {
            this.pos = pos;
            this.eulerAngles = eulerAngles;
        }
    }

    public int CameraCount => trSettings.Length;

    /// <summary>
    /// Stays -1 until a preset is first applied; a rejected index leaves it unchanged.
    /// </summary>
    public int CurrentPreset { get; private set; } = -1;

    protected override void Awake()
    {
        // Cameras already assigned are kept; only missing ones are looked up on this object.
        freeCam ??= GetComponent<FreeLookCamera>();
        followCam ??= GetComponent<FollowCameraRig>();
    }

    /// <summary>Applies preset <paramref name="index"/>; an index outside the presets (a bad saved value) does nothing.</summary>
    public void ChangeCamera(int index)
    {
        // With five presets, 0 to 4 pass, while -1 or 5 returns before the pivot or cameras are
        // touched. An empty array rejects every index.
        if (index < 0 || index > trSettings.Length - 1) return;
        var preset = trSettings[index];
        if (pivot is not null)
        {
            pivot.LocalPosition = preset.pos;
            pivot.LocalRotation = MathX.Euler(preset.eulerAngles.X, preset.eulerAngles.Y, preset.eulerAngles.Z);
        }
        CurrentPreset = index;
        // Decided by position in the array, so free look needs at least five presets, and
        // reordering them changes which one triggers it.
        bool free = index == FREE_CAMERA_INDEX;
        if (free)
        {
            if (freeCam is not null) freeCam.Enabled = true;
            if (followCam is not null) followCam.Enabled = false;
            GameState.Instance?.fastMessage?.Write(UiTexts.T(FREE_CAMERA_KEY), 0.04f);
        }
        else
        {
            if (freeCam is not null) freeCam.Enabled = false;
            if (followCam is not null) followCam.Enabled = true;
        }
    }
}
