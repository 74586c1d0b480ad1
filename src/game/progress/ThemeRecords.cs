using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Progress;

/// <summary>
/// A theme's records beside its best distance: the best score and the most destruction points of one run. A record
/// counts as beaten only when the theme had one before, so the first run of a theme is not hailed as a new best.
/// </summary>
public static class ThemeRecords
{
    /// <summary>The theme's best distance, or null before its first finished run.</summary>
    public static float? BestDistance(int theme)
    {
        string key = ProgressKeys.Highestdistance(theme);
        if (!Prefs.HasKey(key)) return null;
        float d = Prefs.GetFloat(key, 0f);
        return float.IsFinite(d) && d > 0f ? d : null;
    }

    /// <summary>The theme's best score (0 before any).</summary>
    public static int BestScore(int theme) => Math.Max(0, Prefs.GetInt(ProgressKeys.Bestscore(theme), 0));

    /// <summary>The theme's best crash points (0 before any).</summary>
    public static int BestCrash(int theme) => Math.Max(0, Prefs.GetInt(ProgressKeys.Bestcrash(theme), 0));

    /// <summary>
    /// Keeps a finished run's score and crash points where they beat the theme's, and says which records fell,
    /// the distance's included (<paramref name="distanceBefore"/> is the best distance before this run, if any).
    /// </summary>
    public static RecordsBeaten Record(int theme, float? distanceBefore, float distance, int score, int crash)
    {
        var beaten = RecordsBeaten.None;
        if (distanceBefore is { } d && float.IsFinite(distance) && distance > d) beaten |= RecordsBeaten.Distance;
        beaten |= Keep(ProgressKeys.Bestscore(theme), score, RecordsBeaten.Score);
        beaten |= Keep(ProgressKeys.Bestcrash(theme), crash, RecordsBeaten.Crash);
        return beaten;
    }

    static RecordsBeaten Keep(string key, int value, RecordsBeaten flag)
    {
        bool had = Prefs.HasKey(key);
        int best = Prefs.GetInt(key, 0);
        if (had && value <= best) return RecordsBeaten.None;
        Prefs.SetInt(key, Math.Max(value, 0));
        return had && value > best ? flag : RecordsBeaten.None;
    }
}
