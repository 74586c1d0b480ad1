/*
 * Keeps one GPU copy per model texture object. Get uploads on first request, rewrites the pixels
 * when the texture's revision differs from the one stored with the copy, and otherwise returns the
 * stored handle. The cache owns the handles, so none may be used after Dispose.
 */
using Raylib_cs;
using ModelTexture = Wreckfield.Platform.Render.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Wreckfield.Desktop.Render;

/// <summary>Model textures on the GPU, uploaded once and again only after <see cref="ModelTexture.Apply"/>.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<ModelTexture, (RlTexture tex, int revision)> _textures = new(ReferenceEqualityComparer.Instance);

    public RlTexture Get(ModelTexture t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.revision == t.Revision) return e.tex;
            // Overwrites the pixels under the same handle, so size, filter and wrap stay as set at
            // first upload.
            fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.tex, p);
            _textures[t] = (e.tex, t.Revision);
            return e.tex;
        }
        RlTexture tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) Platform.Log.Error($"{t} could not be uploaded; drawn white");
        Raylib.SetTextureFilter(tex, t.Filter == Platform.Render.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // A failed upload is stored too, so its error is not logged again on each request.
        _textures[t] = (tex, t.Revision);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) if (tex.Id != 0) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
