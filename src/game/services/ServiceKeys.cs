namespace Wreckfield.Game.Services;

/// <summary>Store keys of the services: the two switches of the settings page and the run records.</summary>
public static class ServiceKeys
{
    /// <summary>1 (the default) while reminders are on.</summary>
    public const string Reminders = "Reminders";
    /// <summary>1 (the default) while the play records are kept.</summary>
    public const string Analytics = "Analytics";
    /// <summary>Runs played since records began.</summary>
    public const string RecordRuns = "Records.Runs";
    /// <summary>Metres driven over all runs.</summary>
    public const string RecordDistance = "Records.Distance";
    /// <summary>The best crash score of a single run.</summary>
    public const string RecordBestCrash = "Records.BestCrash";
}
