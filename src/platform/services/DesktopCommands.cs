using System.Diagnostics;
using System.Globalization;

namespace Wreckfield.Platform.Services;

/// <summary>
/// The desktop programs the reminders go through: the freedesktop notification service (through notify-send or
/// gdbus) and the user's service manager (systemd-run, systemctl). Programs are started directly with their
/// arguments, never through a shell.
/// </summary>
internal static class DesktopCommands
{
    /// <summary>Runs a program and returns its exit code (-1 when it could not start or took too long) and output.</summary>
    internal delegate (int Exit, string Output) Runner(string program, IReadOnlyList<string> arguments);

    /// <summary>The runner in use; tests put in one that records the commands.</summary>
    internal static Runner Run { get; set; } = RunProcess;

    /// <summary>Finds a program on the search path; tests replace it with their own idea of what is installed.</summary>
    internal static Func<string, bool> Exists { get; set; } = OnPath;

    internal const string UnitPrefix = "wreckfield-reminder-";

    /// <summary>The user's service manager answers and can start timers.</summary>
    internal static bool HasTimers() =>
        Exists("systemd-run") && Exists("systemctl") && Run("systemctl", ["--user", "show-environment"]).Exit == 0;

    /// <summary>A notification service owns its name on the session bus.</summary>
    internal static bool HasNotificationDaemon()
    {
        if (Exists("gdbus"))
        {
            var r = Run("gdbus", ["call", "--session", "--dest", "org.freedesktop.DBus", "--object-path", "/org/freedesktop/DBus",
                "--method", "org.freedesktop.DBus.NameHasOwner", "org.freedesktop.Notifications"]);
            return r.Exit == 0 && r.Output.Contains("true", StringComparison.Ordinal);
        }
        if (Exists("dbus-send"))
        {
            var r = Run("dbus-send", ["--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus",
                "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.Notifications"]);
            return r.Exit == 0 && r.Output.Contains("boolean true", StringComparison.Ordinal);
        }
        return false;
    }

    /// <summary>A program that shows one notification now, or null when neither notify-send nor gdbus is installed.</summary>
    internal static string[]? ShowCommand(string appName, string title, string text)
    {
        if (Exists("notify-send")) return ["notify-send", "--app-name=" + appName, "--", title, text];
        if (Exists("gdbus"))
            return ["gdbus", "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
                // "--" ends gdbus's own options: the last parameter, -1, would be read as one.
                "--method", "org.freedesktop.Notifications.Notify", "--", Quote(appName), "0", "''", Quote(title), Quote(text), "[]", "{}", "-1"];
        return null;
    }

    /// <summary>The unit that holds the reminder with this identifier.</summary>
    internal static string UnitName(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Arguments of systemd-run for a timer that runs the show command at the fire time.</summary>
    internal static string[] TimerCommand(int id, DateTimeOffset fireTime, string[] show) =>
    [
        "--user", "--quiet", "--collect",
        "--unit=" + UnitName(id),
        "--description=Wreckfield reminder " + id.ToString(CultureInfo.InvariantCulture),
        "--on-calendar=" + fireTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
        "--timer-property=AccuracySec=1min",
        "--",
        .. show,
    ];

    /// <summary>A text as a GVariant string literal, which is how gdbus reads its arguments.</summary>
    internal static string Quote(string text) => "'" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    static bool OnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try { if (File.Exists(Path.Combine(dir, program))) return true; }
            catch (ArgumentException) { }
        }
        return false;
    }

    static (int, string) RunProcess(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return (-1, "");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (-1, "took longer than 3 s");
            }
            return (process.ExitCode, output.Result + errors.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, e.Message);
        }
    }
}
