/*
 * Refills energy to its maximum on the player's first touch, shows a popup, plays a sound and
 * switches its object off. Enabling the object again clears taken, so it can be used again.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A glowing orb on a race track that fills the player's energy when touched, once.</summary>
public class RestoreEnergy : Script
{
    public const string PLAYER_TAG = "Player";
    public const string TEXT_KEY = "energyFill";

    private static readonly Color PopupColor = new(0f, 1f, 1f, 1f);

    public PopupController? popup;

    private bool taken;

    protected override void OnEnable() => taken = false;

    protected override void Start() => popup ??= PopupController.Instance;

    protected override void OnTriggerEnter(Collider other)
    {
        // Setting taken before the object is switched off stops a second player collider from
        // repeating the effect. Without player stats the touch returns early and the orb stays
        // usable.
        if (taken || !other.GameObject.TagContains(PLAYER_TAG) || GameState.Instance?.player is not { } stats)
        {
            return;
        }

        taken = true;
        stats.Energy = stats.MaxEnergy;
        var model = GameState.Instance.playerInfo?.ModelTransform ?? stats.Transform;
        (popup ?? PopupController.Instance)?.Show(model.Position + model.Forward * 4f, UiTexts.T(TEXT_KEY), PopupColor, 2f, 0.7f);
        SoundController.Instance?.Play("chpok", 1f, 1f);
        GameObject.SetActive(false);
    }
}
