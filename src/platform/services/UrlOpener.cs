using System.ComponentModel;
using System.Diagnostics;

namespace Wreckfield.Platform.Services;

/// <summary>
/// Opens a web page outside the game (the store page, a browser). Only absolute http and https URLs are taken,
/// and the opener is started directly with the URL as its one argument: no shell ever sees it.
/// </summary>
public static class UrlOpener
{
    /// <summary>
    /// When false (the default, the headless host and tests) an accepted URL is only logged. The window host
    /// switches this on.
    /// </summary>
    public static bool LaunchEnabled { get; set; }

    /// <summary>Raised with every accepted URL, whether or not it was launched.</summary>
    public static event Action<string>? Opened;

    /// <summary>Opens the URL; false when it was refused or the opener could not start.</summary>
    public static bool Open(string? url)
    {
        if (!TryAccept(url, out string accepted))
        {
            Log.Warning($"refused to open \"{url}\": only absolute http and https addresses are opened");
            return false;
        }
        try { Opened?.Invoke(accepted); } catch (Exception) { /* a listener's fault is not the opener's */ }
        if (!LaunchEnabled)
        {
            Log.Info($"would open {accepted} (not opened here)");
            return true;
        }
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) { start.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        start.ArgumentList.Add(accepted);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"opened {accepted}");
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"could not open {accepted}: {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https URL with a host and no blanks or control characters.</summary>
    public static bool TryAccept(string? url, out string accepted)
    {
        accepted = "";
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url) if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        accepted = uri.AbsoluteUri;
        return true;
    }

    static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
