using Wreckfield.Platform.Replay;

namespace Wreckfield.Platform.Host;

/// <summary>
/// The window's clip maker: keeps the picture of the frames the game asks for (the 3D scene, without the widgets,
/// scaled down to the clip's width) and encodes them as an animated picture. Only a window has one; headless there
/// is nothing drawn to keep.
/// </summary>
public interface IClipCapture
{
    /// <summary>The widest clip it makes, in pixels.</summary>
    int MaxWidth { get; }

    /// <summary>The file name ending of what <see cref="Encode"/> writes (".gif").</summary>
    string Extension { get; }

    /// <summary>Starts a clip: the next pictures kept are shown this many seconds apart. Drops any kept before.</summary>
    void Begin(float frameSeconds);

    /// <summary>Keeps the picture of the frame about to be drawn (call before the drawing stage of that frame).</summary>
    void GrabThisFrame();

    /// <summary>Pictures kept since <see cref="Begin"/>.</summary>
    int FramesGrabbed { get; }

    /// <summary>Hands over the pictures kept (null when there are none) and forgets them.</summary>
    ClipFrames? TakeFrames();

    /// <summary>
    /// Encodes a clip into <paramref name="output"/>, telling <paramref name="progress"/> how far it is (0 to 1).
    /// Runs off the frame loop: it touches nothing of the window.
    /// </summary>
    void Encode(ClipFrames frames, Stream output, Action<float> progress);
}
