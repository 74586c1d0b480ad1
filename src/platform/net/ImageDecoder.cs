using StbImageSharp;

namespace Wreckfield.Platform.Net;

/// <summary>
/// Decodes PNG, JPEG, BMP, GIF and TGA files in managed code. The header is read first: a picture that claims to be
/// larger than allowed is refused before a single pixel is allocated.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The decoded picture, or null with the reason.</summary>
    public static WebImage? TryDecode(byte[] data, int maxSide, out string error)
    {
        error = "";
        if (data.Length == 0) { error = "the file is empty"; return null; }
        if (PngSize(data) is (int pw, int ph) && (pw > maxSide || ph > maxSide))
        {
            // Read straight from the header: the decoder itself refuses such sizes without saying what they were.
            error = $"the picture is {pw}×{ph}; at most {maxSide}×{maxSide} is taken";
            return null;
        }
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) { error = "the file is not a picture (" + e.Message + ")"; return null; }
        if (info is not { } i) { error = "the file is not a picture"; return null; }
        if (i.Width < 1 || i.Height < 1 || i.Width > maxSide || i.Height > maxSide)
        {
            error = $"the picture is {i.Width}×{i.Height}; at most {maxSide}×{maxSide} is taken";
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Data == null || image.Width != i.Width || image.Height != i.Height
                || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "the picture does not decode";
                return null;
            }
            return new WebImage(image.Width, image.Height, image.Data);
        }
        // The decoder reports every fault of a damaged file (cut short, bad checksum, bad chunk) by throwing.
        catch (Exception e) { error = "the picture does not decode (" + e.Message + ")"; return null; }
    }

    /// <summary>Width and height from a PNG's header chunk, or null when the data does not start like a PNG.</summary>
    static (int, int)? PngSize(byte[] data)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52];
        if (data.Length < 24 || !data.AsSpan(0, 16).SequenceEqual(signature)) return null;
        uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16));
        uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20));
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }
}
