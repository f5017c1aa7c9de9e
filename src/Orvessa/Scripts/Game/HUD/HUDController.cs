using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Skills;

namespace Vantorin.Game;

/// <summary>
/// The heads-up display: health, energy and experience bars, the red hurt overlay, the low-health and low-energy
/// warnings and the quest countdown. It is also the one place that reports the player's death to the session.
/// Keep it on an object that is never disabled during play: hide the HUD by its children instead.
/// </summary>
// After the player's stat calculation, so the first health update sees real health and reports no death at start.
[ExecutionOrder(50)]
public class HUDController : Script, ISessionCountdown
{
    private static readonly Color RestingBlock = new(1, 1, 1, 1);
    private static readonly Color WarningRed = new(1, 0, 0, 1);
    private static readonly Color OverlayClear = new(1, 0, 0, 0);

    public Image? hpHurtScreen;
    public RectTransform? hpParentObject;
    public RectTransform? energyParentObject;
    public RectTransform? xpBottomImageRect;
    public Text? levelTimerText;

    /// <summary>The player's level, shown on the gem at the start of the experience bar.</summary>
    public Text? playerLevelText;
    public Image? healthImage;
    public Image? energyImage;
    public IHudStats? player;

    private Sequence? timerSequence;
    private TweenParams? hpTween;
    private TweenParams? energyTween;
    private TweenParams? hpTweenScreen;
    private float oldHealth = 1f;
    private float absOldHealth;
    private bool healthbarIndicatorBlock;
    private bool healthBlock;
    private SkillData.CharacterSkills? playerSkill;
    private float oldEnergy;
    private bool energyBlock;
    private IHudStats? subscribedPlayer;
    private SkillData.CharacterSkills? subscribedSkills;

    public SkillData.CharacterSkills? PlayerSkills => playerSkill ??= GameData.Instance?.skillData.GetPlayerStats();

    /// <summary>True while a countdown is running.</summary>
    public bool IsTimerRunning => timerSequence is { IsRunning: true };

    public void StartTimer(float time)
    {
        StopSequence(timerSequence);
        timerSequence = StartSequence(Countdown(time));
    }

    public void StopTimer()
    {
        StopSequence(timerSequence);
        timerSequence = null;
        levelTimerText?.GameObject.SetActive(false);
    }

    void ISessionCountdown.StartCountdown(float seconds) => StartTimer(seconds);

    void ISessionCountdown.StopCountdown() => StopTimer();

    public void ChangeHealthBar()
    {
        if (player is null)
        {
            return;
        }

        float health = player.Health;
        if (health <= 0)
        {
            GameState.Instance?.CharDied();
        }

        float fraction = player.MaxHealth > 0 ? health / player.MaxHealth : 0f;
        if (healthImage is not null)
        {
            healthImage.FillAmount = fraction;
        }

        if (fraction < 0.1f && fraction < oldHealth && !healthbarIndicatorBlock)
        {
            StartSequence(Bar(v => healthbarIndicatorBlock = v));
            Flash(hpParentObject, hpTween);
        }

        if (absOldHealth > health && !healthBlock)
        {
            ShowHurt();
        }

        oldHealth = fraction;
        absOldHealth = health;
    }

    public void ChangeEnergyBar()
    {
        if (player is null)
        {
            return;
        }

        float fraction = player.MaxEnergy > 0 ? player.Energy / player.MaxEnergy : 0f;
        if (energyImage is not null)
        {
            energyImage.FillAmount = fraction;
        }

        if (fraction < 0.1f && fraction < oldEnergy && !energyBlock)
        {
            StartSequence(Bar(v => energyBlock = v));
            Flash(energyParentObject, energyTween);
        }

        oldEnergy = fraction;
    }

    public void ChangeXpBar()
    {
        if (xpBottomImageRect is null || PlayerSkills is not { } skills)
        {
            return;
        }

        // At the top level the requirement is 0, and big gains can overshoot it: keep the bar inside its frame.
        float need = skills.NeedXpForLevelUp;
        float fraction = need > 0 ? Math.Clamp(skills.CurrentXp / need, 0f, 1f) : 1f;
        xpBottomImageRect.AnchorMax = new Vector2(fraction, 1);
        if (playerLevelText is not null)
        {
            playerLevelText.Value = UiTexts.Number(skills.Level);
        }
    }

    protected override void OnEnable()
    {
        if (player is not null && subscribedPlayer is null)
        {
            subscribedPlayer = player;
            player.HealthChanged += ChangeHealthBar;
            player.EnergyChanged += ChangeEnergyBar;
        }

        // The experience bar subscribes at first activation; once it has, it follows every re-enabling too.
        if (subscribedSkills is null && playerSkill is not null && hpTween is not null)
        {
            subscribedSkills = playerSkill;
            playerSkill.XpChanged += ChangeXpBar;
        }
    }

    protected override void Start()
    {
        ChangeHealthBar();
        levelTimerText?.GameObject.SetActive(false);
        if (PlayerSkills is { } skills && subscribedSkills is null)
        {
            subscribedSkills = skills;
            skills.XpChanged += ChangeXpBar;
        }

        ChangeXpBar();
        hpTween = new TweenParams { Loops = 3, LoopType = LoopType.Restart, Ease = Ease.OutElastic, Unscaled = true, OnComplete = () => SetBlockColor(hpParentObject, RestingBlock) };
        hpTweenScreen = new TweenParams { Loops = 1, OnComplete = () => SetOverlay(OverlayClear) };
        energyTween = new TweenParams { Loops = 3, LoopType = LoopType.Restart, Ease = Ease.OutElastic, Unscaled = true, OnComplete = () => SetBlockColor(energyParentObject, RestingBlock) };
        // The hurt flash's fade and end are made with the HUD, so the first hit of a session allocates nothing.
        endHurtBlock ??= () => healthBlock = false;
        if (hpHurtScreen is { } overlay && hurtFade is null)
        {
            hurtFade = MakeHurtFade(overlay);
            hurtFade.SetAs(hpTweenScreen);
            hurtFade.Kill();
        }
    }

    protected override void OnDisable()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.HealthChanged -= ChangeHealthBar;
            subscribedPlayer.EnergyChanged -= ChangeEnergyBar;
            subscribedPlayer = null;
        }

        if (subscribedSkills is not null)
        {
            subscribedSkills.XpChanged -= ChangeXpBar;
            subscribedSkills = null;
        }

        timerSequence = null;
        healthbarIndicatorBlock = false;
        healthBlock = false;
        energyBlock = false;
    }

    private IEnumerator Bar(Action<bool> set)
    {
        set(true);
        yield return new WaitRealSeconds(5f);
        set(false);
    }

    // Every hit flashes the overlay, so the fade, the hold and its end are made once and reused.
    private static readonly WaitRealSeconds hurtHold = new(0.9f);
    private ValueTween<Color>? hurtFade;
    private Action? endHurtBlock;

    private void ShowHurt()
    {
        healthBlock = true;
        SetOverlay(new Color(1, 0, 0, 0.16f));
        if (hpHurtScreen is { } overlay)
        {
            Tweens.KillTweensOf(overlay);
            if (hurtFade is null || hurtFade.Target != overlay)
            {
                hurtFade = MakeHurtFade(overlay);
                if (hpTweenScreen is not null)
                {
                    hurtFade.SetAs(hpTweenScreen);
                }
            }
            else
            {
                hurtFade.Restart();
            }
        }

        After(hurtHold, endHurtBlock ??= () => healthBlock = false);
    }

    // Apart from ShowHurt: the lambdas' captured overlay would otherwise be boxed into a closure on every hit.
    private static ValueTween<Color> MakeHurtFade(Image overlay) =>
        Tweens.To(overlay, () => overlay.Color, c => overlay.Color = c, OverlayClear, 0.7f);

    private static void Flash(RectTransform? block, TweenParams? settings)
    {
        if (block?.GameObject.GetComponent<Image>() is not { } image)
        {
            return;
        }

        Tweens.KillTweensOf(image);
        var tween = Tweens.To(image, () => image.Color, c => image.Color = c, WarningRed, 1f);
        if (settings is not null)
        {
            tween.SetAs(settings);
        }
    }

    private static void SetBlockColor(RectTransform? block, Color color)
    {
        if (block?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }

    private void SetOverlay(Color color)
    {
        if (hpHurtScreen is not null)
        {
            hpHurtScreen.Color = color;
        }
    }

    private static readonly WaitSeconds countdownStep = new(1f);

    private IEnumerator Countdown(float time)
    {
        GameTime.Prepare(time);
        yield return null;
        levelTimerText?.GameObject.SetActive(true);
        ShowTime(time);
        while (time > 0)
        {
            yield return countdownStep;
            time -= 1f;
            ShowTime(time);
        }

        timerSequence = null;
        GameState.Instance?.TimeIsUp();
        yield return null;
        levelTimerText?.GameObject.SetActive(false);
    }

    private void ShowTime(float time)
    {
        if (levelTimerText is not null)
        {
            levelTimerText.Value = GameTime.TextOf(time);
        }
    }
}
