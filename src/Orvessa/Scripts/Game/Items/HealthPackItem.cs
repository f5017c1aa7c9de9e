using Hearth;

namespace Vantorin.Game;

/// <summary>A collectible health pack: shows "+10" and reports the heal to the session.</summary>
public class HealthPackItem : InterractibleItem
{
    public const string HEALTH_STR = "+10";
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    protected override void Interract()
    {
        (itemController?.Popup ?? PopupController.Instance)?.Show(Transform.Position, HEALTH_STR, Green, 2f);
        GameState.Instance?.AddHealth(10);
        PlayCoinSound();
    }
}
