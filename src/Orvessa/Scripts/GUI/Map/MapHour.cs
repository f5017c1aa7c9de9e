using Hearth;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Map;

/// <summary>The world's hour in a corner of the map tab; hidden while the day and night are off.</summary>
public sealed class MapHour : Script
{
    public const string LABEL_KEY = "mapHour";

    public GameObject? badge;
    public Text? label;
    public Text? hour;

    private int shownMinute = -1;

    protected override void OnEnable() => shownMinute = -1;

    protected override void Update()
    {
        var sky = SkyCycle.Instance;
        bool show = sky is not null && !sky.Fixed;
        if (badge is not null && badge.ActiveSelf != show) badge.SetActive(show);
        if (!show) return;
        int minute = (int)(sky!.Clock.Hour * 60f);
        if (minute == shownMinute) return;
        shownMinute = minute;
        UiTexts.Show(label, UiTexts.T(LABEL_KEY));
        if (hour is not null)
        {
            // Digits in the Latin font: some languages' fonts put their own letters on those code points.
            hour.Value = sky.HourText;
            hour.Font = UiTexts.LatinFont;
        }
    }
}
