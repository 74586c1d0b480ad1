using Wreckfield.Platform;

namespace Wreckfield.Tests;

/// <summary>
/// The error lines a test logs. Under <see cref="FailOnErrorLinesAttribute"/> a test that logs an error line (a hook
/// that threw and was switched off logs one too) fails at its end, unless it declared that line expected first:
/// <c>ErrorLines.Expect("cannot be loaded")</c> lets through every error line containing that text.
/// </summary>
public static class ErrorLines
{
    static readonly object Gate = new();
    static readonly List<string> _seen = new();
    static readonly List<string> _expected = new();
    static bool _watching;

    /// <summary>Lets the error lines that contain <paramref name="fragment"/> through for the rest of this test.</summary>
    public static void Expect(string fragment)
    {
        lock (Gate) _expected.Add(fragment);
    }

    /// <summary>Every error line logged so far in this test, expected or not.</summary>
    public static IReadOnlyList<string> Seen
    {
        get { lock (Gate) return [.. _seen]; }
    }

    /// <summary>The error lines logged so far in this test that no <see cref="Expect"/> covers.</summary>
    public static IReadOnlyList<string> Unexpected
    {
        get { lock (Gate) return [.. _seen.Where(line => !_expected.Exists(f => line.Contains(f, StringComparison.Ordinal)))]; }
    }

    internal static void Begin()
    {
        lock (Gate)
        {
            _seen.Clear();
            _expected.Clear();
            if (!_watching) Log.Written += OnWritten;
            _watching = true;
        }
    }

    /// <summary>Stops watching; returns why the test fails (the unexpected lines), or null.</summary>
    internal static string? End()
    {
        IReadOnlyList<string> unexpected = Unexpected;
        lock (Gate)
        {
            if (_watching) Log.Written -= OnWritten;
            _watching = false;
            _seen.Clear();
            _expected.Clear();
        }
        if (unexpected.Count == 0) return null;
        return $"the test logged {unexpected.Count} unexpected error line(s) (declare the ones it means with ErrorLines.Expect):"
            + string.Concat(unexpected.Select(l => "\n  " + (l.Length > 600 ? l[..600] + "..." : l)));
    }

    static void OnWritten(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (Gate) _seen.Add(message);
    }
}
