using System.Numerics;
using Hearth;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Localization;

namespace Vantorin.Data;

/// <summary>
/// A small notice at the top of the screen, over every scene, when progress could not be saved (once a session)
/// or when the save found at start could not be read and was kept aside. It says what happened and why, then
/// fades after a few seconds.
/// </summary>
public sealed class SaveNotice : Script
{
    public const string SAVE_FAILED_KEY = LocalizationKeys.SAVE_FAILED_NOTICE;
    public const string KEPT_ASIDE_KEY = LocalizationKeys.SAVE_KEPT_ASIDE_NOTICE;
    public const float SHOW_SECONDS = 8f;

    private static readonly Vector2 NoticeSize = new(1100, 104);

    private Canvas? canvas;
    private Text? headline;
    private Text? detail;
    private SaveData? watched;
    private bool failureShown;
    private float hideAt;

    /// <summary>The key of what is shown now, or null when the notice is hidden.</summary>
    public string? ShownKey { get; private set; }

    /// <summary>The reason under the headline.</summary>
    public string Detail => detail?.Value ?? "";

    protected override void Start()
    {
        Build();
        watched = GameData.Instance?.saveData;
        if (watched is null)
        {
            return;
        }

        watched.SaveFailed += SaveFailed;
        if (watched.LoadProblem is "kept" && watched.KeptAs is { } kept)
        {
            Show(KEPT_ASIDE_KEY, kept);
        }
    }

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.SaveFailed -= SaveFailed;
            watched = null;
        }
    }

    protected override void Update()
    {
        if (ShownKey is not null && Time.RealtimeSinceStartup >= hideAt)
        {
            ShownKey = null;
            canvas?.GameObject.SetActive(false);
        }
    }

    private void SaveFailed(string reason)
    {
        // One notice a session: a full disk fails at every save point, and the player needs telling only once.
        if (failureShown)
        {
            return;
        }

        failureShown = true;
        Show(SAVE_FAILED_KEY, reason);
    }

    private void Show(string key, string why)
    {
        Build();
        LocalizationService? service = LocalizationService.Instance;
        headline!.Value = service?.GetTextByKey(key) ?? key;
        headline.Font = service?.GetFontByLocalization();
        // The reason names files and system errors: it stays in the plain font, which every language can read.
        detail!.Value = why;
        ShownKey = key;
        hideAt = Time.RealtimeSinceStartup + SHOW_SECONDS;
        canvas!.GameObject.SetActive(true);
    }

    private void Build()
    {
        if (canvas is not null)
        {
            return;
        }

        canvas = Canvas.Create("SaveNotice", sortOrder: 900);
        canvas.Transform.SetParent(Transform, false);
        Image panel = UiFactory.Panel("Panel", canvas.Transform, NoticeSize, UiTheme.Paper);
        var top = new Vector2(0.5f, 1f);
        panel.RectTransform.SetAnchors(top, top);
        panel.RectTransform.AnchoredPosition = new Vector2(0, -70);
        panel.RaycastTarget = false;
        headline = UiFactory.Label("Headline", panel.Transform, "", new Vector2(NoticeSize.X - 40, 44), UiTheme.BodySize, TextAnchor.MiddleCenter, UiTheme.EmberDeep);
        headline.RectTransform.AnchoredPosition = new Vector2(0, 22);
        headline.BestFit = true;
        headline.BestFitMinSize = 14;
        headline.BestFitMaxSize = UiTheme.BodySize;
        detail = UiFactory.Label("Detail", panel.Transform, "", new Vector2(NoticeSize.X - 40, 40), 18, TextAnchor.MiddleCenter, UiTheme.InkSoft);
        detail.RectTransform.AnchoredPosition = new Vector2(0, -24);
        detail.BestFit = true;
        detail.BestFitMinSize = 11;
        detail.BestFitMaxSize = 18;
        canvas.GameObject.SetActive(false);
    }
}
