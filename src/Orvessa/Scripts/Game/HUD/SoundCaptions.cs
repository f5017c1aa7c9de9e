using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Localization;
using Vantorin.Settings;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// Short captions for the sounds that tell the player something (a creature's attack, an arrow or spear, a
/// fanfare, a quest won or lost), when the player turned subtitles on. A sound from behind the view says so.
/// The newest caption is at the bottom; each stays a few seconds (real time, so a pause does not hide it).
/// </summary>
public class SoundCaptions : Script
{
    /// <summary>The caption's text key for each sound that carries meaning.</summary>
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["wolfAttack1"] = "capGrowl", ["wolfAttack2"] = "capGrowl", ["bearAttack"] = "capRoar", ["catAttack"] = "capHiss",
        ["boarAttack"] = "capCharge", ["bisonAttack"] = "capCharge", ["cowAttack"] = "capCharge", ["horseAttack"] = "capCharge",
        ["bowShot"] = "capArrow", ["spearThrow"] = "capSpear", ["levelUp"] = "capLevelUp", ["win"] = "capFanfare", ["lose"] = "capQuestLost",
    };

    public const float SHOW_SECONDS = 3.5f;
    public const int MAX_LINES = 3;
    public const float LINE_HEIGHT = 46f, BOX_PADDING = 8f;

    /// <summary>The caption box's height for <paramref name="lines"/> lines: it holds only the lines shown.</summary>
    public static float BoxHeight(int lines) => BOX_PADDING * 2 + lines * LINE_HEIGHT;

    public Text[] lines = [];
    public GameObject? box;

    private readonly List<(string Text, float Until)> shown = [];
    private readonly Dictionary<string, string> withBehind = new(StringComparer.Ordinal);
    private GameState? game;

    /// <summary>The captions on screen now, oldest first.</summary>
    public IEnumerable<string> Shown => shown.Select(s => s.Text);

    protected override void OnEnable()
    {
        SoundController.Played += OnPlayed;
        game = GameState.Instance;
        if (game is not null)
        {
            game.Win += OnWin;
            game.Lose += OnLose;
        }
    }

    protected override void OnDisable()
    {
        SoundController.Played -= OnPlayed;
        if (game is not null)
        {
            game.Win -= OnWin;
            game.Lose -= OnLose;
            game = null;
        }
    }

    private void OnWin() => Show("capQuestWon", behind: false);

    private void OnLose() => Show("capQuestLost", behind: false);

    private void OnPlayed(string sound, Vector3? at)
    {
        if (Keys.TryGetValue(sound, out var key)) Show(key, at is { } p && IsBehindView(p));
    }

    /// <summary>Whether a point lies behind the main camera's view.</summary>
    public static bool IsBehindView(Vector3 point) =>
        Camera.Main is { } camera && Vector3.Dot(camera.Transform.Forward, point - camera.Transform.Position) < 0f;

    public void Show(string key, bool behind)
    {
        if (!ComfortPreferences.Subtitles || LocalizationService.Instance is not { } service) return;
        string text = service.GetTextByKey(key);
        if (behind) text = WithBehind(text, service.GetTextByKey("capBehind"));
        float until = Hearth.Timing.Time.RealtimeSinceStartup + SHOW_SECONDS;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].Text == text) shown.RemoveAt(i);
        }

        shown.Add((text, until));
        while (shown.Count > MAX_LINES) shown.RemoveAt(0);
        Refresh();
    }

    /// <summary>A caption with "behind you" after it, joined once per text.</summary>
    private string WithBehind(string text, string behind)
    {
        if (!withBehind.TryGetValue(text, out var joined) || !joined.EndsWith(behind, StringComparison.Ordinal))
        {
            withBehind[text] = joined = text + " " + behind;
        }

        return joined;
    }

    protected override void Update()
    {
        float now = Hearth.Timing.Time.RealtimeSinceStartup;
        int before = shown.Count;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].Until <= now) shown.RemoveAt(i);
        }

        if (shown.Count < before) Refresh();
    }

    private void Refresh()
    {
        var font = LocalizationService.Instance?.GetFontByLocalization();
        for (int i = 0; i < lines.Length; i++)
        {
            int at = shown.Count - lines.Length + i;
            lines[i].Value = at >= 0 ? shown[at].Text : string.Empty;
            lines[i].Font = font;
        }
        if (box is null) return;
        box.SetActive(shown.Count > 0);
        if (box.Transform is RectTransform rect) rect.SizeDelta = new Vector2(rect.SizeDelta.X, BoxHeight(Math.Min(shown.Count, lines.Length)));
    }
}
