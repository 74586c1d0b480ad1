using System.Collections.Concurrent;

namespace Wreckfield.Platform.Tests.Store;

/// <summary>Collects log lines that mention one path, so tests running in parallel do not see each other's lines.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly string _mention;
    readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public LogCapture(string mention)
    {
        _mention = mention;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Errors => [.. _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];

    public IReadOnlyList<string> Warnings => [.. _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

    void OnWritten(LogLevel level, string message)
    {
        if (message.Contains(_mention, StringComparison.Ordinal)) _lines.Enqueue((level, message));
    }

    public void Dispose() => Log.Written -= OnWritten;
}
