using System.Diagnostics;
using Wreckfield.Bench.Core;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Bench.Replay;

/// <summary>
/// The replay's clips: scaling one 1280x720 screen down to a 640x360 clip frame (on the frame loop, once per clip
/// frame) and encoding a 640x360 GIF (off the frame loop), with the memory a 10 s clip holds.
/// </summary>
public static class ClipBench
{
    public static void Run(TextWriter output)
    {
        const int W = 1280, H = 720, CW = 640, CH = 360;
        // A picture with edges and gradients, like a scene: flat colours would make the encoder look faster than it is.
        var screen = new byte[W * H * 4];
        var random = new Random(5);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                screen[i] = (byte)(x * 255 / W);
                screen[i + 1] = (byte)(y * 255 / H);
                screen[i + 2] = (byte)((x / 40 + y / 40) % 2 == 0 ? 220 : random.Next(256));
                screen[i + 3] = 255;
            }
        var frame = new byte[CW * CH * 3];
        int[] sums = [];
        GifClipCapture.Downscale(screen, W, H, frame, CW, CH, ref sums);
        double scale = Measure.MedianPerOp(() => GifClipCapture.Downscale(screen, W, H, frame, CW, CH, ref sums), 1, batches: 31);
        long bytes = Measure.Allocated(() => { for (int i = 0; i < 20; i++) GifClipCapture.Downscale(screen, W, H, frame, CW, CH, ref sums); });
        output.WriteLine($"scaling a {W}x{H} screen to a {CW}x{CH} clip frame: {scale * 1e3:F2} ms, {bytes / 20} bytes (plus the frame kept: {frame.Length / 1024} KB)");
        output.WriteLine($"a 10 s clip at {C_Frames} frames/s holds {C_Frames * 10 * frame.Length / (1024.0 * 1024.0):F0} MB of frames until it is encoded");

        const int Frames = 40;
        var clip = new ClipFrames(CW, CH, 0.05f);
        for (int f = 0; f < Frames; f++)
        {
            var copy = (byte[])frame.Clone();
            for (int i = f * 3000 % copy.Length; i < copy.Length; i += 997) copy[i] ^= 0x5A;
            clip.Add(copy);
        }
        using var sink = new MemoryStream();
        GifClipEncoder.Encode(clip, sink, _ => { });
        var clock = Stopwatch.StartNew();
        sink.SetLength(0);
        GifClipEncoder.Encode(clip, sink, _ => { });
        double ms = clock.Elapsed.TotalMilliseconds;
        output.WriteLine($"GIF encoding, {Frames} frames of {CW}x{CH}: {ms / Frames:F1} ms per frame on one core (a 10 s clip: about {ms / Frames * C_Frames * 10 / 1000:F1} s), {sink.Length / Frames / 1024} KB per frame");
    }

    const int C_Frames = 20;
}
