using System.Globalization;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Services;

/// <summary>
/// What the analytics keep: runs played, metres driven and the best crash score, counted at the end of each run in
/// the save, and only while collection is on and the player has not switched the records off. Nothing else is kept
/// and nothing leaves the computer. One lives for the program's run; a later one removes itself.
/// </summary>
public class RunRecords : Component
{
    static RunRecords? _instance;

    /// <summary>The player's switch on the settings page (on unless switched off).</summary>
    public static bool KeptByPlayer => Prefs.GetInt(ServiceKeys.Analytics, 1) == 1;

    /// <summary>True while a finished run is counted.</summary>
    public static bool Counting => AnalyticsService.CollectionEnabled && KeptByPlayer;

    public static int Runs => Prefs.GetInt(ServiceKeys.RecordRuns, 0);
    public static float Distance => Prefs.GetFloat(ServiceKeys.RecordDistance, 0f);
    public static int BestCrash => Prefs.GetInt(ServiceKeys.RecordBestCrash, 0);

    protected override void OnCreated()
    {
        if (_instance is { Exists: true } first && first != this) { GameObject.Destroy(); return; }
        _instance = this;
        GameObject.SurviveSceneLoads();
    }

    protected override void OnEnabled() => C_GameManager.OnGameFinished += Count;

    protected override void OnDisabled() => C_GameManager.OnGameFinished -= Count;

    void Count()
    {
        if (!Counting || C_GameManager.Instance is not { } gm) return;
        Add(gm.distance, gm.crashScore);
    }

    /// <summary>Counts one finished run.</summary>
    public static void Add(float distance, int crashScore)
    {
        Prefs.SetInt(ServiceKeys.RecordRuns, Runs + 1);
        if (float.IsFinite(distance) && distance > 0f) Prefs.SetFloat(ServiceKeys.RecordDistance, Distance + distance);
        if (crashScore > BestCrash) Prefs.SetInt(ServiceKeys.RecordBestCrash, crashScore);
    }

    /// <summary>The settings page's switch: off stops counting (what was counted stays, to be seen and cleared).</summary>
    public static void SetKept(bool on) => Prefs.SetInt(ServiceKeys.Analytics, on ? 1 : 0);

    /// <summary>Clears the records.</summary>
    public static void Clear()
    {
        Prefs.DeleteKey(ServiceKeys.RecordRuns);
        Prefs.DeleteKey(ServiceKeys.RecordDistance);
        Prefs.DeleteKey(ServiceKeys.RecordBestCrash);
    }

    /// <summary>The records as the settings page shows them.</summary>
    public static string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Runs played: {Runs}    Distance: {Distance / 1000f:0.0} km    Best crash score: {BestCrash}");

    internal static void ResetStatics() => _instance = null;
}
