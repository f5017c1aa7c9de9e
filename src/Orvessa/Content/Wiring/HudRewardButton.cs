using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The win screen's double-reward button. A press asks the advertising layer to play a rewarded video
/// (<see cref="PlayRewardedVideo"/>), which runs the reward once the video has finished.
/// </summary>
public sealed class HudRewardButton : IRewardVideoButton
{
    public HudRewardButton(Button button)
    {
        Button = button;
        button.OnClick.AddListener(() =>
        {
            if (RewardAction is { } reward)
            {
                PlayRewardedVideo?.Invoke(reward);
            }
        });
    }

    /// <summary>Plays a rewarded video and runs the given reward when it has been watched; set by the ad layer.</summary>
    public static Action<Action>? PlayRewardedVideo { get; set; }

    public Button Button { get; }

    public Action? RewardAction { get; set; }

    public bool Interactable
    {
        get => Button.Interactable;
        set => Button.Interactable = value;
    }

    public void SetVisible(bool visible) => Button.GameObject.SetActive(visible);
}
