using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>A small bar over a creature whose pivot's X scale follows the creature's health; it faces the camera while seen.</summary>
public class HealthBar : Script, IPoolPrepared
{
    public Transform? pivotTransform;
    public Text? text;
    public BotBasic? bot;
    public bool lookOnCamera;
    public Transform? mainCameraTr;
    // Made with the bar (pooled bars are built at load), so a creature's first start subscribes without allocating.
    private readonly Action onHealthChanged;

    public HealthBar() => onHealthChanged = OnHealthChanged;

    public void SetBot(BotBasic bot)
    {
        if (this.bot is not null)
        {
            this.bot.HealthChanged -= onHealthChanged;
        }

        this.bot = bot;
        bot.HealthChanged += onHealthChanged;
        mainCameraTr = Camera.Main?.Transform;
        OnHealthChanged();
    }

    /// <summary>Current over maximum, clamped to [0, 1]; a maximum of 0 or less shows an empty bar.</summary>
    public static float Fraction(float current, float max) => max > 0 ? Math.Clamp(current / max, 0f, 1f) : 0f;

    /// <summary>A pooled creature's bar takes its bot at load: the handler it subscribes is made then, not at the first hand-out.</summary>
    public void PrepareInPool() => TakeParentBot();

    protected override void Start()
    {
        // The pool asks again on every hand-out; the bar keeps the bot it took the first time.
        if (bot is not null)
        {
            OnHealthChanged();
            return;
        }

        TakeParentBot();
    }

    private void TakeParentBot()
    {
        var parentBot = Transform.Parent?.GameObject.GetComponent<BotBasic>();
        if (parentBot is not null)
        {
            SetBot(parentBot);
        }
    }

    protected override void LateUpdate()
    {
        if (!lookOnCamera)
        {
            return;
        }

        if (!mainCameraTr.IsAlive())
        {
            mainCameraTr = Camera.Main?.Transform;
        }

        if (mainCameraTr is not null)
        {
            Transform.Rotation = mainCameraTr.Rotation;
        }
    }

    protected override void OnBecameVisible() => lookOnCamera = true;

    protected override void OnBecameInvisible() => lookOnCamera = false;

    protected override void OnDestroy()
    {
        if (bot is not null)
        {
            bot.HealthChanged -= onHealthChanged;
        }
    }

    private void OnHealthChanged()
    {
        if (bot is not null && pivotTransform is not null)
        {
            pivotTransform.LocalScale = new System.Numerics.Vector3(Fraction(bot.CurrHealth, bot.MaxHealth), 1f, 1f);
        }
    }
}
