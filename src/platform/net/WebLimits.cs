namespace Wreckfield.Platform.Net;

/// <summary>
/// What a web request may cost: how long it may take from the first byte sent to the last byte read, how large
/// the body may be, how far it may be redirected and how large a downloaded picture may be.
/// </summary>
public sealed record WebLimits
{
    /// <summary>Connecting, waiting for the answer and reading it, all together.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Largest body read as text (a catalogue is a few kilobytes).</summary>
    public long MaxTextBytes { get; init; } = 256 * 1024;

    /// <summary>Largest body read as an image file.</summary>
    public long MaxImageBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>Largest width and height of a decoded picture.</summary>
    public int MaxImageSide { get; init; } = 1024;

    /// <summary>Redirects followed before the request gives up.</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>The limits every request uses unless it is given others.</summary>
    public static WebLimits Default { get; set; } = new();
}
