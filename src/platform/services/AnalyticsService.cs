namespace Wreckfield.Platform.Services;

/// <summary>
/// A local stand-in for an analytics service. It sends nothing anywhere: "collection" only lets the game keep its
/// own counts in the data folder. The dependency check runs on a worker thread and reports a status, as a real
/// service's would; switching collection is a single flag, safe from any thread.
/// </summary>
public static class AnalyticsService
{
    static volatile bool _collecting;

    /// <summary>What the dependency check does; tests put in one that fails. The default checks the data folder.</summary>
    public static Func<DependencyStatus> Check { get; set; } = CheckFolder;

    /// <summary>The data folder the counts live in (null: nothing to check, the counts live in the store alone).</summary>
    public static string? Folder { get; set; }

    /// <summary>True once collection has been switched on.</summary>
    public static bool CollectionEnabled => _collecting;

    /// <summary>Checks (and would fix) what the service needs, off the frame loop; completes with the status.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        DependencyStatus status;
        try { status = Check(); }
        catch (Exception) { status = DependencyStatus.UnavailableOther; }
        Log.Info($"analytics (kept on this computer, never sent): dependency check {status}");
        return status;
    });

    /// <summary>Switches collection on or off; may be called from any thread.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    /// <summary>Back to the start-up state (tests).</summary>
    public static void Reset()
    {
        _collecting = false;
        Check = CheckFolder;
        Folder = null;
    }

    static DependencyStatus CheckFolder()
    {
        string? folder = Folder;
        if (folder == null) return DependencyStatus.Available;
        if (!Directory.Exists(folder)) return DependencyStatus.UnavailableMissing;
        string probe = Path.Combine(folder, ".analytics-check");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DependencyStatus.UnavailableInvalid; }
    }
}
