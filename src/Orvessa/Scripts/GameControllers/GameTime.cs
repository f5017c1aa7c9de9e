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

    public const int CACHED_SECONDS = 3600;

    private static readonly string?[] texts = new string?[CACHED_SECONDS];

    /// <summary>
    /// The text of a whole number of seconds, kept for durations under an hour so a running countdown allocates
    /// nothing once <see cref="Prepare"/> has made its texts.
    /// </summary>
    public static string TextOf(float time)
    {
        int s = (int)time;
        if (s < 0 || s >= CACHED_SECONDS)
        {
            return new GameTime(time).ToString();
        }

        return texts[s] ??= new GameTime(s).ToString();
    }

    /// <summary>Makes the texts of every second from 0 to <paramref name="time"/> (within the hour) now.</summary>
    public static void Prepare(float time)
    {
        int upTo = Math.Min((int)time, CACHED_SECONDS - 1);
        for (int s = 0; s <= upTo; s++)
        {
            texts[s] ??= new GameTime(s).ToString();
        }
    }

    public override string ToString() =>
        minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "")
        + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
