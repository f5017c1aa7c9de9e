namespace Vantorin.Game;

/// <summary>A duration shown as minutes and seconds, "m:ss".</summary>
public readonly struct GameTime
{
    private readonly int minutes;
    private readonly int seconds;

    /// <summary>Whole seconds only: the fraction is dropped, so 59.9 s shows as 0:59.</summary>
    public GameTime(float time)
    {
        int s = (int)time;
        if (s >= 60)
        {
            minutes = s / 60;
            seconds = s % 60;
        }
        else
        {
            minutes = 0;
            seconds = s;
        }
    }

    public int Minutes => minutes;

    public int Seconds => seconds;

    public override string ToString() =>
        minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "")
        + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
