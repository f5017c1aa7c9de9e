using System.Globalization;
using Hearth;
using Hearth.Simulation;
using Vantorin.Data;
using Vantorin.Sound;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>A spawned coin, taken by touch: pays its value once per life and goes back to its spawner.</summary>
public class Coin : Bot, IPoolPrepared
{
    public const string TAG = "Player";
    public static readonly Color CoinColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public int value = 1;
    public string onTakeSound = "coinTake";
    public float volume = 0.5f;
    private string? popupText;
    private int popupValue;
    // Several player colliders can touch in one step: only the first pays.
    private bool taken;

    /// <summary>The popup's text is made at load, not at the copy's first pick-up.</summary>
    public void PrepareInPool() => PopupText();

    protected override void OnEnable()
    {
        taken = false;
        Transform.Rotation = MathX.Euler(0, Rng.Range(0f, 180f), 0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.GameObject.TagContains(TAG))
        {
            return;
        }

        taken = true;
        var money = GameData.Instance?.moneyData;
        if (money is not null)
        {
            money.AddMoney(value);
        }

        PopupController.Instance?.Show(Transform.Position + System.Numerics.Vector3.UnitY, PopupText(), CoinColor, 2f);
        SoundController.Instance?.Play(onTakeSound, volume, 1f);
        ReturnToSpawner();
    }

    private string PopupText()
    {
        if (popupText is null || popupValue != value)
        {
            popupValue = value;
            popupText = "+" + value.ToString(CultureInfo.InvariantCulture);
        }

        return popupText;
    }
}
