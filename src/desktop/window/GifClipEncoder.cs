using System.Runtime.InteropServices;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Encodes a clip as a looping animated GIF with SixLabors.ImageSharp 2.1: each picture gets its own 256-colour
/// palette (a 3D scene changes colours too much between an early and a late frame for one palette to hold).
/// </summary>
public static class GifClipEncoder
{
    /// <summary>Writes the clip to <paramref name="output"/>; <paramref name="progress"/> hears 0 to 1 as pictures are done.</summary>
    public static void Encode(ClipFrames clip, Stream output, Action<float> progress)
    {
        if (clip.Pictures.Count == 0) throw new ArgumentException("a clip needs at least one picture", nameof(clip));
        int delay = Math.Max(2, (int)MathF.Round(clip.FrameSeconds * 100f));
        using var gif = Image.LoadPixelData<Rgb24>(clip.Pictures[0], clip.Width, clip.Height);
        gif.Metadata.GetGifMetadata().RepeatCount = 0;
        gif.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = delay;
        for (int i = 1; i < clip.Pictures.Count; i++)
        {
            var frame = gif.Frames.AddFrame(MemoryMarshal.Cast<byte, Rgb24>(clip.Pictures[i].AsSpan()));
            frame.Metadata.GetGifMetadata().FrameDelay = delay;
        }
        // Putting the frames together is quick; the palettes and the compression are the time, one picture at a time.
        progress(0.05f);
        int count = clip.Pictures.Count;
        // No dithering: on these flat-shaded scenes its noise nearly doubles the file (816 KB against 467 KB for 12
        // game frames) and buys little; Wu's palettes keep the sky's gradient smoother than an octree's do.
        var quantizer = new CountingQuantizer(new WuQuantizer(new QuantizerOptions { Dither = null }), n => progress(0.05f + 0.95f * Math.Min(n, count) / count));
        gif.SaveAsGif(output, new GifEncoder { ColorTableMode = GifColorTableMode.Local, Quantizer = quantizer });
        progress(1f);
    }

    // Hears each picture's palette being made: in local colour table mode the encoder makes one per picture.
    sealed class CountingQuantizer(IQuantizer inner, Action<int> made) : IQuantizer
    {
        int _made;

        public QuantizerOptions Options => inner.Options;

        public IQuantizer<TPixel> CreatePixelSpecificQuantizer<TPixel>(Configuration configuration)
            where TPixel : unmanaged, IPixel<TPixel>
            => CreatePixelSpecificQuantizer<TPixel>(configuration, Options);

        public IQuantizer<TPixel> CreatePixelSpecificQuantizer<TPixel>(Configuration configuration, QuantizerOptions options)
            where TPixel : unmanaged, IPixel<TPixel>
        {
            made(Interlocked.Increment(ref _made) - 1);
            return inner.CreatePixelSpecificQuantizer<TPixel>(configuration, options);
        }
    }
}
