using System.Globalization;
using System.Text;

namespace Wreckfield.Platform.Replay;

/// <summary>
/// Writes one file off the frame loop into a folder, under a name that takes no other file's place: it is written
/// to a hidden temporary name first and renamed once complete, so a failure (a folder that cannot be made or
/// written, a full disk) leaves nothing behind. The frame loop reads <see cref="Progress"/> and, once
/// <see cref="IsDone"/>, <see cref="SavedPath"/> or <see cref="Error"/>.
/// </summary>
public sealed class ClipSave
{
    static readonly List<Task> Running = [];

    readonly Task _task;
    volatile float _progress;
    volatile string? _saved, _error;

    ClipSave(string what, string folder, string baseName, string extension, Action<Stream, Action<float>> write)
    {
        _task = Task.Run(() =>
        {
            Run(folder, baseName, extension, write);
            // Logged here, as it ends: the scene that asked may be gone by then.
            if (_saved != null) Log.Info($"{what} saved: {_saved}");
            else Log.Warning($"cannot save the {what}: {_error}");
        });
        lock (Running)
        {
            Running.RemoveAll(t => t.IsCompleted);
            Running.Add(_task);
        }
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) for the saves still writing: the game calls it as it quits, so a clip just started is not cut off.</summary>
    public static void FlushAll(TimeSpan timeout)
    {
        Task[] running;
        lock (Running) running = [.. Running.Where(t => !t.IsCompleted)];
        if (running.Length == 0) return;
        Log.Info($"waiting for {running.Length} file(s) still being saved");
        try
        {
            if (!Task.WaitAll(running, timeout)) Log.Warning("a file was still being saved when the game quit; the next save into its folder clears what it left");
        }
        catch (AggregateException) { }
    }

    /// <summary>How far the write is, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>True once the file is saved or the save failed.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>Where the file went, once saved.</summary>
    public string? SavedPath => _saved;

    /// <summary>Why it was not saved (said for a player), once failed.</summary>
    public string? Error => _error;

    /// <summary>
    /// Starts writing with <paramref name="write"/> (given the file's stream and a progress report) on a background
    /// task; <paramref name="what"/> names the file in the log ("clip").
    /// </summary>
    public static ClipSave Start(string what, string folder, string baseName, string extension, Action<Stream, Action<float>> write) =>
        new(what, folder, baseName, extension, write);

    /// <summary>Waits for the save to end (tests; the game polls <see cref="IsDone"/>).</summary>
    public bool Wait(TimeSpan timeout) => _task.Wait(timeout);

    void Run(string folder, string baseName, string extension, Action<Stream, Action<float>> write)
    {
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            ClearLeftovers(folder, extension);
            temp = Path.Combine(folder, $".{baseName}-{Guid.NewGuid():N}{extension}.part");
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(file, p => _progress = Math.Clamp(p, 0f, 0.99f));
                file.Flush(flushToDisk: true);
            }
            _saved = MoveToFreeName(temp, folder, baseName, extension);
            temp = null;
            _progress = 1f;
        }
        catch (Exception e)
        {
            // Off the frame loop nothing else would hear of it: whatever went wrong becomes the save's message.
            _error = Describe(folder, e);
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    // A save cut off by the game quitting leaves its hidden part file; one older than any save takes is such a one.
    static void ClearLeftovers(string folder, string extension)
    {
        try
        {
            foreach (var part in Directory.EnumerateFiles(folder, $".*{extension}.part"))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(part) < TimeSpan.FromHours(1)) continue;
                try { File.Delete(part); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // "name.gif", else "name-2.gif", "name-3.gif"...: the rename itself refuses a taken name, so two saves at once cannot collide.
    static string MoveToFreeName(string temp, string folder, string baseName, string extension)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? baseName + extension : $"{baseName}-{n}{extension}");
            if (File.Exists(path) || Directory.Exists(path)) continue;
            try
            {
                File.Move(temp, path, overwrite: false);
                return path;
            }
            catch (IOException) when ((File.Exists(path) || Directory.Exists(path)) && n < 10_000) { }
        }
    }

    /// <summary>Why writing into <paramref name="folder"/> failed, said for a player (a file in the way, a full disk, no permission).</summary>
    public static string Describe(string folder, Exception e)
    {
        for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return up == folder ? $"{folder} is a file, not a folder" : $"{folder} cannot be made: {up} is a file, not a folder";
        const int DiskFull = 28, QuotaExceeded = 122;
        if (e is IOException && (e.HResult & 0xFFFF) is DiskFull or QuotaExceeded) return $"the disk holding {folder} is full";
        if (e is UnauthorizedAccessException) return $"{folder} cannot be written ({e.Message})";
        if (e is IOException or NotSupportedException or ArgumentException) return $"{folder} cannot be written: {e.Message}";
        return $"it could not be made ({e.GetType().Name}: {e.Message})";
    }

    /// <summary>
    /// A file name for a save of this theme at this time: "Wreckfield-Desert-Canyon-20261225-051200", letters, digits
    /// and dashes only, so a theme's name can never lead the file elsewhere.
    /// </summary>
    public static string FileName(string theme, DateTime time)
    {
        var name = new StringBuilder("Wreckfield-");
        bool dash = true;
        foreach (char c in theme)
        {
            if (char.IsAsciiLetterOrDigit(c)) { name.Append(c); dash = false; }
            else if (!dash) { name.Append('-'); dash = true; }
        }
        if (!dash) name.Append('-');
        name.Append(time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        return name.ToString();
    }
}
