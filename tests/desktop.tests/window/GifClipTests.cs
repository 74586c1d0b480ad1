using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Desktop.Tests.Window;

public sealed class GifClipTests
{
    // A picture of three bands whose colours move with the frame number, so every frame differs.
    static byte[] Picture(int w, int h, int frame)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3, band = x * 3 / w;
                rgb[i] = (byte)(band == 0 ? 200 : 20 * frame);
                rgb[i + 1] = (byte)(band == 1 ? 180 : 10);
                rgb[i + 2] = (byte)(band == 2 ? 220 : 255 - 20 * frame);
            }
        return rgb;
    }

    [Fact]
    public void A_clip_encodes_as_a_looping_gif_of_its_frames_and_reports_its_progress()
    {
        var clip = new ClipFrames(64, 36, 0.05f);
        for (int f = 0; f < 6; f++) clip.Add(Picture(64, 36, f));
        var heard = new List<float>();
        using var gif = new MemoryStream();
        GifClipEncoder.Encode(clip, gif, heard.Add);

        Assert.Equal(1f, heard[^1]);
        Assert.Equal(heard.Order(), heard);
        Assert.True(heard.Count >= 6, $"progress heard {heard.Count} times for 6 frames");

        gif.Position = 0;
        using var image = Image.Load<Rgb24>(gif, out var format);
        Assert.IsType<GifFormat>(format);
        Assert.Equal((64, 36), (image.Width, image.Height));
        Assert.Equal(6, image.Frames.Count);
        Assert.Equal(0, image.Metadata.GetGifMetadata().RepeatCount);
        Assert.All(Enumerable.Range(0, 6), f => Assert.Equal(5, image.Frames[f].Metadata.GetGifMetadata().FrameDelay));
        // The colours survive the palettes: the middle of the first band of the last frame is still red.
        var px = image.Frames[5][10, 18];
        Assert.InRange(px.R, 190, 210);
        Assert.InRange(px.B, 130, 160);
    }

    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1920, 1080, 640, 360)]
    [InlineData(1024, 768, 640, 480)]
    [InlineData(500, 301, 500, 300)] // narrower than a clip: its own size, even sides
    [InlineData(3, 1, 2, 2)]
    public void The_clip_keeps_the_screen_shape_at_most_640_wide(int w, int h, int cw, int ch) =>
        Assert.Equal((cw, ch), GifClipCapture.ClipSize(w, h));

    [Fact]
    public void Scaling_down_averages_the_pixels_each_one_covers()
    {
        // 4x2 RGBA: left half black and white in a checker, right half solid (10, 20, 30).
        byte[] src =
        [
            0, 0, 0, 255,      255, 255, 255, 255,  10, 20, 30, 255,  10, 20, 30, 255,
            255, 255, 255, 255, 0, 0, 0, 255,       10, 20, 30, 255,  10, 20, 30, 255,
        ];
        var half = new byte[2 * 1 * 3];
        int[] sums = [];
        GifClipCapture.Downscale(src, 4, 2, half, 2, 1, ref sums);
        Assert.Equal(new byte[] { 128, 128, 128, 10, 20, 30 }, half);

        // The same size copies the picture, dropping alpha.
        var same = new byte[4 * 2 * 3];
        GifClipCapture.Downscale(src, 4, 2, same, 4, 2, ref sums);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 10, 20, 30, 10, 20, 30 }, same[..12]);
    }
}
