using System.Numerics;
using Hearth;
using Hearth.Timing;
using Hearth.Tweening;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// The heads-up panel of the current opponent: name, level badge with stars and health. It pops in on a hit when
/// hidden and hides 5 s after the last hit.
/// </summary>
public class HealthOpponentController : Script
{
    public const float SHOW_TIME = 5f;
    public const float POP_IN_TIME = 0.5f;

    private static HealthOpponentController? current;
    private static Engine? currentEngine;

    public RectTransform? healthParentObject;
    public Text? opponentName;
    public GameObject? levelBadge;
    public Text? levelText;
    public RectTransform? frontHealthImage;
    public GameObject? star1;
    public GameObject? star2;
    public GameObject? star3;
    private BotSettings? currentBotSettings;
    private float hideAt = -1f;
    // One pop-in, replayed at each showing.
    private ValueTween<Vector3>? popIn;

    /// <summary>The live panel of the running engine, or none.</summary>
    public static HealthOpponentController? Instance =>
        current.IsAlive() && currentEngine == Engine.CurrentOrNull ? current : null;

    public BotSettings? CurrentBotSettings => currentBotSettings;

    public void SetOpponent(BotSettings botSettings, float currentHealth, float maxHealth, int level = 0)
    {
        if (frontHealthImage is not null)
        {
            frontHealthImage.AnchorMax = new Vector2(HealthBar.Fraction(currentHealth, maxHealth), 1f);
        }

        if (botSettings != currentBotSettings)
        {
            currentBotSettings = botSettings;
            if (opponentName is not null)
            {
                opponentName.Value = botSettings.GetLocalizedName();
                opponentName.Color = botSettings.NameColor;
            }

            star1?.SetActive(false);
            star2?.SetActive(false);
            star3?.SetActive(false);
            if (level != 0)
            {
                levelBadge?.SetActive(true);
                if (levelText is not null)
                {
                    levelText.Value = UiTexts.Number(level);
                }

                if (level >= 5)
                {
                    star1?.SetActive(true);
                }

                if (level >= 10)
                {
                    star2?.SetActive(true);
                    star3?.SetActive(true);
                }
            }
            else
            {
                levelBadge?.SetActive(false);
            }
        }

        ShowHealth();
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(this);
            return;
        }

        current = this;
        currentEngine = Engine.CurrentOrNull;
    }

    protected override void Start()
    {
        if (opponentName is not null && UiTexts.CurrentFont is { } font)
        {
            opponentName.Font = font;
        }

        // Made with the panel and replayed, so the first hit of a session allocates nothing either.
        if (healthParentObject is { } panel)
        {
            popIn = Tweens.ScaleTo(panel, 1f, POP_IN_TIME);
            popIn.Kill();
        }
    }

    protected override void OnDestroy()
    {
        StopAllSequences();
        if (current == this)
        {
            current = null;
        }
    }

    // Each hit shows the panel again for the whole time; a timer rather than a sequence, so a hit allocates nothing.
    private void ShowHealth()
    {
        hideAt = Time.GameTime + SHOW_TIME;
        var panel = healthParentObject;
        if (panel is not null)
        {
            if (!panel.GameObject.ActiveInHierarchy)
            {
                panel.LocalScale = Vector3.Zero;
                if (popIn is null || popIn.Target != panel)
                {
                    popIn = Tweens.ScaleTo(panel, 1f, POP_IN_TIME);
                }
                else
                {
                    popIn.Restart();
                }
            }

            panel.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (hideAt >= 0f && Time.GameTime >= hideAt)
        {
            hideAt = -1f;
            healthParentObject?.GameObject.SetActive(false);
        }
    }
}
