namespace Confetti.Game.Modules;

/// <summary>
/// The buckets play times are reported in. A label "a-b" holds a ≤ t &lt; b, the way the session groups read, so
/// every label names the bounds it stands for.
/// </summary>
public static class TimeGroups
{
    /// <summary>One mini-game's time, in seconds.</summary>
    public static string MiniGame(float seconds) => seconds switch
    {
        < 5 => "0-5 seconds",
        < 10 => "5-10 seconds",
        < 15 => "10-15 seconds",
        < 20 => "15-20 seconds",
        < 25 => "20-25 seconds",
        < 30 => "25-30 seconds",
        < 35 => "30-35 seconds",
        < 40 => "35-40 seconds",
        < 45 => "40-45 seconds",
        < 60 => "45-60 seconds",
        _ => "1+ minute",
    };

    /// <summary>A whole sequence's time, in seconds.</summary>
    public static string Sequence(float seconds) => seconds switch
    {
        < 60 => "0-60 seconds",
        < 300 => "1-5 minutes",
        < 600 => "5-10 minutes",
        < 900 => "10-15 minutes",
        < 1200 => "15-20 minutes",
        _ => "20+ minutes",
    };

    /// <summary>A session's whole seconds since the app started.</summary>
    public static string Session(int seconds) => seconds switch
    {
        < 60 => "0-60 seconds",
        < 300 => "1-5 minutes",
        < 900 => "5-15 minutes",
        < 1500 => "15-25 minutes",
        < 2100 => "25-35 minutes",
        < 2700 => "35-45 minutes",
        >= 3600 => "60+ minutes",
        _ => "45-60 minutes",
    };
}
