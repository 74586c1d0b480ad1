using System.Diagnostics;

namespace Wreckfield.Platform.Tests.Store;

/// <summary>Starts tests/store.child (built beside this test project) as a separate process.</summary>
internal static class StoreChild
{
    const string Nobody = "nobody";

    /// <summary>Why the child cannot run as an unprivileged user here, or null when it can.</summary>
    public static string? CannotRunAsNobody()
    {
        string? runuser = RunUserPath();
        if (runuser is null) return "runuser is not installed";
        var check = Run(new ProcessStartInfo(runuser) { ArgumentList = { "-u", Nobody, "--", "test", "-r", NobodyDllPath } });
        return check.ExitCode == 0 ? null : $"user '{Nobody}' cannot run {NobodyDllPath}: {check.Stderr.Trim()}";
    }

    /// <summary>A start description for the child with <paramref name="args"/>, as the current user or as 'nobody'.</summary>
    public static ProcessStartInfo StartInfo(bool asNobody, params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            psi.FileName = RunUserPath() ?? throw new InvalidOperationException("runuser is not installed");
            foreach (string a in new[] { "-u", Nobody, "--" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost());
        }
        else
        {
            psi.FileName = DotnetHost();
        }
        psi.ArgumentList.Add(asNobody ? NobodyDllPath : DllPath);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        return psi;
    }

    /// <summary>Runs a process to its end (guarded against hanging) and returns what it printed.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {psi.FileName}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The child's assembly, found at the same relative output path as this test assembly.</summary>
    public static string DllPath { get; } = FindDll();

    /// <summary>
    /// The child copied where an unprivileged user can read it: a clone of the project may sit in a folder
    /// only its owner can enter (mktemp makes such folders).
    /// </summary>
    public static string NobodyDllPath => _nobodyDll ??= CopyForEveryone();
    static string? _nobodyDll;

    static string CopyForEveryone()
    {
        string from = Path.GetDirectoryName(DllPath)!;
        string to = Path.Combine(Path.GetTempPath(), "wreckfield-storechild-" + Guid.NewGuid().ToString("N"));
        var everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                       | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories).Prepend(from))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, dir));
            Directory.CreateDirectory(target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, everyone);
            foreach (string file in Directory.GetFiles(dir))
            {
                string copy = Path.Combine(target, Path.GetFileName(file));
                File.Copy(file, copy, overwrite: true);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(copy, everyone);
            }
        }
        return Path.Combine(to, Path.GetFileName(DllPath));
    }

    static string FindDll()
    {
        string baseDir = AppContext.BaseDirectory;
        var root = new DirectoryInfo(baseDir);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Wreckfield.sln"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"no Wreckfield.sln above {baseDir}");
        // bin/<configuration>/<framework> under this project maps to the same folders under the child's project.
        string relative = Path.GetRelativePath(Path.Combine(root.FullName, "tests", "platform.tests"), baseDir);
        string dll = Path.GetFullPath(Path.Combine(root.FullName, "tests", "store.child", relative, "Wreckfield.StoreChild.dll"));
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the store child is not built", dll);
    }

    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The strace binary, which can kill a process at its n-th fsync, or null when it is not installed.</summary>
    public static string? StracePath() => new[] { "/usr/bin/strace", "/bin/strace", "/usr/local/bin/strace" }.FirstOrDefault(File.Exists);

    static string? RunUserPath() =>
        new[] { "/usr/sbin/runuser", "/sbin/runuser", "/usr/bin/runuser" }.FirstOrDefault(File.Exists);
}
