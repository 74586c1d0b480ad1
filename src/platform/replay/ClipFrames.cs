namespace Wreckfield.Platform.Replay;

/// <summary>
/// The pictures of a clip, all the same size: 8-bit red, green, blue per pixel, rows from the top, one array per
/// picture, shown <see cref="FrameSeconds"/> apart.
/// </summary>
public sealed class ClipFrames
{
    public ClipFrames(int width, int height, float frameSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        FrameSeconds = frameSeconds;
    }

    public int Width { get; }
    public int Height { get; }
    public float FrameSeconds { get; }

    /// <summary>The pictures in order; each is <c>Width * Height * 3</c> bytes.</summary>
    public List<byte[]> Pictures { get; } = [];

    /// <summary>Adds a picture of this clip's size.</summary>
    public void Add(byte[] rgb)
    {
        if (rgb.Length != Width * Height * 3) throw new ArgumentException($"a picture of {rgb.Length} bytes in a clip of {Width}x{Height}", nameof(rgb));
        Pictures.Add(rgb);
    }
}
