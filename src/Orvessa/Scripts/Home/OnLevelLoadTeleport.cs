/*
 * Brings the player into an added scene and sends it back. Start stores the player's position and
 * rotation, then moves it to this object's transform, along with the camera changer if one is
 * found. TeleportBack relies on those stored values, restores them and unloads the scene a frame
 * later.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Scenes;
using Vantorin.CameraControl;
using Vantorin.Game;

namespace Vantorin.Home;

/// <summary>
/// The arrival point of an added scene: on arrival the player is moved here (and remembered where it stood), and
/// <see cref="TeleportBack"/> returns it there and unloads the scene, once per visit.
/// </summary>
public sealed class OnLevelLoadTeleport : Script
{
    public string sceneName = string.Empty;
    public Vector3 initialPlayerPos;
    public Quaternion initialPlayerRot = Quaternion.Identity;
    public AnimalControllerComponentInfo? charInfo;
    public Transform? cameraTransform;

    /// <summary>
    /// Set by the first successful return and not reset here, so a repeated touch neither moves the
    /// player again nor unloads twice.
    /// </summary>
    private bool returned;

    public bool HasReturned => returned;

    public void TeleportBack()
    {
        if (returned || charInfo is null || !charInfo.IsAlive())
        {
            return;
        }

        returned = true;
        PlayerPlacement.Put(charInfo, initialPlayerPos, initialPlayerRot);
        if (cameraTransform is not null && cameraTransform.IsAlive())
        {
            cameraTransform.Position = initialPlayerPos;
        }

        StartSequence(UnloadNextFrame());
    }

    protected override void Start()
    {
        charInfo = GameState.Instance?.playerInfo;
        if (charInfo is null)
        {
            Log.Warning($"'{sceneName}': no player to bring in");
            return;
        }

        // Read before Put moves the player; afterwards these would hold the arrival point instead
        // of the way back.
        initialPlayerPos = charInfo.Transform.Position;
        initialPlayerRot = charInfo.Transform.Rotation;
        PlayerPlacement.Put(charInfo, Transform.Position, Transform.Rotation);
        if (FindObjectOfType<CameraChanger>() is { } cameras)
        {
            cameraTransform = cameras.Transform;
            cameraTransform.Position = Transform.Position;
        }
    }

    private IEnumerator UnloadNextFrame()
    {
        // Lets the current callback finish before the scene holding this object starts to unload.
        yield return null;
        SceneManager.UnloadSceneAsync(sceneName);
    }
}
