namespace Wreckfield.Platform.Store;

/// <summary>
/// Finds the player's pictures folder the way Linux desktops name it: <c>$XDG_PICTURES_DIR</c>, else the
/// <c>XDG_PICTURES_DIR</c> line of <c>user-dirs.dirs</c> (in <c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>), else
/// <c>~/Pictures</c>. Clips go into a Wreckfield folder inside it.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The game's folder inside the pictures folder.</summary>
    public const string AppFolderName = "Wreckfield";

    /// <summary>Where clips go for this user, as an absolute path (nothing is created).</summary>
    public static string ClipFolder() => Path.Combine(Choose(Environment.GetEnvironmentVariable, ReadUserDirs), AppFolderName);

    /// <summary>
    /// The pictures folder for these variables (<paramref name="env"/>) and this reader of the user-dirs file
    /// (<paramref name="readFile"/>: its text, or null when there is none).
    /// </summary>
    public static string Choose(Func<string, string?> env, Func<string, string?> readFile)
    {
        string home = env("HOME") is { Length: > 0 } h && Path.IsPathFullyQualified(h)
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetFullPath(".");

        // A relative value is invalid by the XDG rules and is ignored, as is "$HOME" itself (a desktop's way of saying "none").
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } direct && Path.IsPathFullyQualified(direct) && !SameFolder(direct, home))
            return Path.GetFullPath(direct);

        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathFullyQualified(c) ? c : Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } text && FromUserDirs(text, home) is { } listed)
            return listed;

        return Path.GetFullPath(Path.Combine(home, "Pictures"));
    }

    /// <summary>
    /// The <c>XDG_PICTURES_DIR</c> of a user-dirs file, or null when it has none that can be used. The file is
    /// shell syntax, but it is never run: only a leading <c>$HOME</c> is expanded, and any other value that is not an
    /// absolute path is ignored.
    /// </summary>
    internal static string? FromUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = line[key.Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1];
            if (value.Contains('"') || value.Contains('`') || value.Contains('\\')) continue;

            if (value.Length == 0) continue;
            bool fromHome = value.StartsWith("$HOME", StringComparison.Ordinal);
            string rest = fromHome ? value["$HOME".Length..] : value;
            // Only "$HOME" and "$HOME/..." expand; a bare relative path or any other expansion is not one we make.
            if (!rest.StartsWith('/') && rest.Length > 0) continue;
            if (rest.Contains('$')) continue;
            string path = fromHome ? home + rest : value;
            // The last line wins, as it would in the shell.
            found = SameFolder(path, home) ? null : Path.GetFullPath(path);
        }
        return found;
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    static string? ReadUserDirs(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {path}: {e.Message}; clips go to ~/Pictures");
            return null;
        }
    }
}
