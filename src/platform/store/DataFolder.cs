namespace Wreckfield.Platform.Store;

/// <summary>Finds the folder that holds the player's saves and logs.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data directory.</summary>
    public const string AppFolderName = "wreckfield";

    /// <summary>
    /// The data folder as an absolute path, created if missing: <paramref name="overridePath"/> (from <c>--data-dir</c>) when given,
    /// else <c>$XDG_DATA_HOME/wreckfield</c> when that variable is absolute, else <c>~/.local/share/wreckfield</c>.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        // DoNotVerify: the default option returns "" for a home folder that does not exist yet.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string folder = Choose(overridePath, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store copes with a folder it cannot create (it keeps the session in memory); say why here.
            Log.Error($"cannot create the data folder {folder}: {e.Message}");
        }
        return folder;
    }

    /// <summary>The folder <see cref="Resolve"/> would use for these inputs, without touching the disk.</summary>
    internal static string Choose(string? overridePath, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, AppFolderName));
        if (string.IsNullOrEmpty(home))
        {
            string fallback = Path.GetFullPath(AppFolderName + "-data");
            Log.Warning($"no home folder is known; keeping data in {fallback}");
            return fallback;
        }
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }
}
