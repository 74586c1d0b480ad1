using System.Globalization;
using System.Text;

namespace Wreckfield.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: timestamped information, warning and error lines to standard output and,
/// once a data folder is known, to a log file there. Thread-safe; never throws.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static long _fileBytes;

    /// <summary>Size at which the log file is put aside as "<c>NAME.1</c>" (replacing the older one) and a new one begun.</summary>
    public static long RotateBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Raised for every line written (level, message), on the writing thread. Tests listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines go only to the file and to listeners (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Minimum level written to standard output (everything still reaches the file and listeners).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Path of the log file, or null while only standard output is written.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Starts writing to a log file (appending). A file over <see cref="RotateBytes"/> is first put aside (unless
    /// <paramref name="rotate"/> is false: another game may be writing it), and a path that is a symbolic link is never
    /// written through. A file that cannot be used leaves only standard output.
    /// </summary>
    public static void OpenFile(string path, bool rotate = true)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                path = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Someone else's link would have the game append to whatever it points at.
                if (new FileInfo(path).LinkTarget is { } target)
                    throw new IOException($"it is a symbolic link (to {target}); the log is not written through links");
                if (rotate && new FileInfo(path).Exists && new FileInfo(path).Length >= RotateBytes) RotateLocked(path);
                OpenLocked(path);
            }
            catch (Exception e)
            {
                _file = null;
                FilePath = null;
                WriteConsole(LogLevel.Error, FormatLocked(LogLevel.Error, $"cannot open the log file {path}: {e.Message}"));
            }
        }
    }

    static void OpenLocked(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
    }

    static void RotateLocked(string path)
    {
        string old = path + ".1";
        if (new FileInfo(old).LinkTarget != null) File.Delete(old); // the link itself, never what it points at
        File.Move(path, old, overwrite: true);
    }

    // A long session rolls over too, between two lines.
    static void RollOverLocked()
    {
        string path = FilePath!;
        CloseFileLocked();
        try
        {
            RotateLocked(path);
            OpenLocked(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(LogLevel.Error, FormatLocked(LogLevel.Error, $"cannot roll the log file {path} over: {e.Message}"));
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        FilePath = null;
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (Gate)
        {
            // The line is put together in a buffer kept for the purpose: a line logged in the middle of a run
            // costs no more than its message.
            var line = FormatLocked(level, message);
            if (ToConsole && level >= ConsoleLevel) WriteConsole(level, line);
            if (_file != null)
            {
                try { _file.WriteLine(line); } catch (IOException) { }
                _fileBytes += line.Length + 1; // characters, close enough to bytes for a size limit
                if (_fileBytes >= RotateBytes) RollOverLocked();
            }
        }
        try { Written?.Invoke(level, message); } catch (Exception) { /* a listener's fault is not the log's */ }
    }

    const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    static char[] _line = new char[256];

    static ReadOnlySpan<char> FormatLocked(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " };
        int length = TimeFormat.Length + 8 + tag.Length + 2 + message.Length;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        var line = _line.AsSpan();
        DateTime.UtcNow.TryFormat(line, out int n, TimeFormat, CultureInfo.InvariantCulture);
        line[n++] = ' ';
        tag.CopyTo(line[n..]);
        n += tag.Length;
        line[n++] = ' ';
        message.CopyTo(line[n..]);
        return line[..(n + message.Length)];
    }

    static void WriteConsole(LogLevel level, ReadOnlySpan<char> line)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
        }
        catch (IOException) { }
    }
}
