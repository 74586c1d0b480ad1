/*
 * Draws the widget tree on top of the finished scene and can tell the scene beforehand which
 * pixels it will hide. CollectSceneOccluders, when called first, lays the canvases out and leaves
 * a flag, so the next Draw2D paints with that layout instead of computing it again. Draw2D loads
 * the GPU resources on its first call, then Visit walks each canvas depth first, handing down the
 * group opacity and turning images and texts into UiBatch quads. The canvas list, clip stack and
 * line buffer are reused between calls, so painting must not be re-entered.
 */
using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using PColor = Wreckfield.Platform.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Wreckfield.Platform.UI.Image;
using Transform = Wreckfield.Platform.Scenes.Transform;
using UiText = Wreckfield.Platform.UI.Text;

namespace Wreckfield.Desktop;

/// <summary>
/// Paints every live canvas over the 3D picture, lowest sort order first and children after their parents: plain
/// panels as analytic rounded rectangles with outlines, sprites (uploaded once, again only when changed), bar and
/// radial fills, signed-distance text with outline and shadow, masks as scissor rectangles, group alpha multiplied
/// down the tree. Everything goes through one shader and raylib's batch; a frame allocates nothing.
/// </summary>
public sealed unsafe class WidgetPainter : IWindowLayer, IDisposable
{
    /// <summary>
    /// A sprite's GPU texture together with the sprite revision whose pixels it holds.
    /// </summary>
    struct SpriteTexture
    {
        public Texture2D Texture;
        public int Revision;
    }

    readonly List<Canvas> _canvases = new();
    readonly Dictionary<Sprite, SpriteTexture> _textures = new();
    /// <summary>
    /// Stack of nested mask rectangles in window pixels. Each entry is already cut by the one below
    /// it, so the top entry alone describes the current clip.
    /// </summary>
    readonly Rect[] _clips = new Rect[16];
    /// <summary>
    /// Scratch lines of the text being drawn: DrawText fills them and DrawLines reads them, so they
    /// hold good only until the next text.
    /// </summary>
    readonly TextLine[] _lines = new TextLine[128];
    int _clipDepth;
    GameObject? _focused;
    static readonly PColor FocusColour = PColor.Rgb(255, 244, 170);
    static readonly PColor FocusShadow = PColor.Rgb(16, 12, 4, 170);
    UiFonts? _fonts;
    Shader? _shader;
    bool _ready;
    bool _laidOut;      // the canvases are laid out for this frame already (see CollectSceneOccluders)
    /// <summary>
    /// Texture id of raylib's default texture, bound for shapes that have no picture of their own.
    /// </summary>
    uint _white;

    /// <summary>The fonts, once the first frame has loaded them (null before).</summary>
    internal UiFonts? Fonts => _fonts;

    /// <summary>Paints the canvases of the engine's loaded scenes for a window size.</summary>
    public void Draw2D(Engine engine, int screenWidth, int screenHeight)
    {
        EnsureReady();
        Canvas.CollectRoots(engine, _canvases);
        if (_canvases.Count == 0) return;
        _focused = engine.GetSystem<UIFocus>()?.Shown?.GameObject;
        // Culling is GPU state and not part of the batch, so quads queued earlier are flushed
        // before it changes. The flush near the end does the same for the widgets before culling
        // comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored widgets (negative scale) must still show
        if (_shader is { } s) Raylib.BeginShaderMode(s);
        // The flag is read and cleared together, so a layout made for the occluders serves one
        // painting and the following frame lays out afresh.
        bool laidOut = _laidOut;
        _laidOut = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!laidOut) c.UpdateLayout(screenWidth, screenHeight);
            Visit(c.Transform, 1f);
        }
        if (_clipDepth > 0) { Raylib.EndScissorMode(); _clipDepth = 0; }
        if (_shader != null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The window rectangles that solid widgets will cover completely this frame: opaque plain panels, upright,
    /// unclipped, shrunk clear of their rounded corners and soft edges. The 3D scene need not shade
    /// the pixels under them. Lays the canvases out for this frame; the painting after the scene uses that layout.
    /// </summary>
    public void CollectSceneOccluders(Engine engine, int screenWidth, int screenHeight, List<Rect> into)
    {
        Canvas.CollectRoots(engine, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c.UpdateLayout(screenWidth, screenHeight);
            CollectOccluders(c.Transform, 1f, into);
        }
        // With no canvases nothing was laid out, so the flag stays false.
        _laidOut = _canvases.Count > 0;
    }

    /// <summary>Whether an object shows, and the opacity its groups leave it: painting and the occluders go by the same rule.</summary>
    static bool Shown(GameObject go, ref float alpha)
    {
        if (!go.ActiveSelf) return false;
        var group = go.GetComponent<CanvasGroup>();
        // Opacity multiplies down the tree: a group of 0.5 inside a group of 0.5 leaves 0.25. With
        // IgnoreParentGroups the inner group starts again from 1 and leaves 0.5.
        if (group is { Enabled: true }) alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
        return true;
    }

    // Less than this many pixels is not worth a quad of its own.
    const float MinOccluderArea = 4000f;

    /// <summary>
    /// Walks the tree as Visit does, but adds rectangles instead of drawing. A return here drops
    /// the whole subtree, while a panel that merely fails to qualify still has its children
    /// examined.
    /// </summary>
    void CollectOccluders(Transform t, float alpha, List<Rect> into)
    {
        var go = t.GameObject;
        // Anything under a see-through group, or clipped by a mask, shows the scene behind it.
        if (!Shown(go, ref alpha) || alpha < 0.999f || go.GetComponent<RectMask>() is { Enabled: true }) return;
        // Only a plain colour panel counts: a sprite may have transparent pixels and a filled
        // image may cover just part of its rectangle. The alpha limit allows for rounding in the
        // colour product.
        if (go.GetComponent<RectTransform>() is { } rt && go.GetComponent<UiImage>() is { IsActiveAndEnabled: true } img
            && img.Sprite == null && img.Type != ImageType.Filled && (img.Color * img.Tint).A >= 0.995f)
        {
            var m = rt.LocalToScreen;
            var r = rt.Rect;
            // Near-zero cross terms mean the panel's sides stay parallel to the window's. A
            // mirrored or upside-down panel passes as well, which is why the corners are sorted
            // with Min and Max below.
            if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && r.Width > 0f && r.Height > 0f)
            {
                // Inside a rounded rectangle: the rectangle through its corner arcs' midpoints, then a pixel and a
                // half more for the smoothed edge.
                float radius = Math.Min(img.CornerRadius, Math.Min(r.Width, r.Height) * 0.5f);
                // The midpoint of a corner arc lies radius × (1 − √½) in from both sides, about
                // 0.29 of the radius. A radius of 20 gives an inset of about 5.9.
                float inset = radius * (1f - MathF.Sqrt(0.5f));
                var a = Vector2.Transform(new Vector2(r.X + inset, r.Y + inset), m);
                var b = Vector2.Transform(new Vector2(r.XMax - inset, r.YMax - inset), m);
                float x0 = MathF.Min(a.X, b.X) + 1.5f, x1 = MathF.Max(a.X, b.X) - 1.5f;
                float y0 = MathF.Min(a.Y, b.Y) + 1.5f, y1 = MathF.Max(a.Y, b.Y) - 1.5f;
                // Both extents are tested besides the area, because two negative extents would
                // multiply to a positive area.
                if ((x1 - x0) * (y1 - y0) >= MinOccluderArea && x1 > x0 && y1 > y0) into.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectOccluders(children[i], alpha, into);
    }

    void EnsureReady()
    {
        if (_ready) return;
        // Set before loading, so a shader or font that fails is not tried again every frame.
        // Dispose clears it.
        _ready = true;
        _white = Rlgl.GetTextureIdDefault();
        _shader = UiShader.Load();
        _fonts = UiFonts.Load();
        // Layout now measures text with the same glyph advances that DrawLines steps by, so line
        // breaks and alignment agree with what is painted.
        Text.Measurer = _fonts;
    }

    /// <summary>
    /// Paints an object, then its children, then its focus rim. Alpha comes in as the opacity left
    /// by the ancestors and goes on to the children after this object's own group is applied. An
    /// object without a RectTransform draws nothing itself, but its children are still visited.
    /// </summary>
    void Visit(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!Shown(go, ref alpha) || alpha <= 0.002f) return;
        var rt = go.GetComponent<RectTransform>();
        bool clipped = false;
        if (rt != null)
        {
            var comps = go.Components;
            // Components paint in list order, so a text listed after an image on the same object
            // lands on top of it.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiImage img && img.IsActiveAndEnabled) DrawImage(img, rt, alpha);
                else if (comps[i] is UiText txt && txt.IsActiveAndEnabled) DrawText(txt, rt, alpha);
            }
            // The mask is pushed after the object's own graphics, so it cuts only the descendants.
            if (go.GetComponent<RectMask>() is { Enabled: true }) clipped = PushClip(rt.ScreenRect);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], alpha);
        // Popped before the rim is drawn, since the rim lies outside the widget and its own mask
        // would cut it away. Masks of ancestors still apply to it.
        if (clipped) PopClip();
        if (go == _focused && rt != null) DrawFocusRim(rt, alpha);
    }

    /// <summary>
    /// The keyboard and controller focus: a bright rim a little outside the widget, over its caption, breathing
    /// slowly so the eye finds it.
    /// </summary>
    void DrawFocusRim(RectTransform rt, float alpha)
    {
        // All sizes here are in the widget's local units and go through its matrix, so the rim
        // turns and scales with the widget.
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        const float gap = 8f, width = 8f, glow = 14f;
        var ring = new Rect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        // Adding the gap to the corner radius keeps the rim's corners concentric with the
        // widget's: 12 becomes 20. The limit of half the shorter side keeps small widgets valid.
        float radius = (rt.GetComponent<UiImage>()?.CornerRadius ?? 12f) + gap;
        radius = Math.Min(radius, Math.Min(ring.Width, ring.Height) * 0.5f);
        // Swings between 0 and 1 about every 1.26 seconds (2π / 5), which moves the halo's opacity
        // between 0.12 and 0.30.
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledElapsed * 5f);
        var m = rt.LocalToScreen;
        // A soft glow that breathes, a dark line that parts the rim from the button, then the rim itself.
        var halo = new Rect(ring.X - glow, ring.Y - glow, ring.Width + 2f * glow, ring.Height + 2f * glow);
        // A ring's width runs inward from its rectangle's edge. The halo starts 14 units outside
        // the rim and is 22 wide, so it ends at the widget's own edge.
        UiBatch.Shape(_white, m, halo, radius + glow, glow + width, UiBatch.ToRl(FocusColour.WithAlpha((0.12f + 0.18f * pulse) * alpha)));
        UiBatch.Shape(_white, m, new Rect(r.X - 3f, r.Y - 3f, r.Width + 6f, r.Height + 6f), radius - gap + 3f, 3f, UiBatch.ToRl(FocusShadow.WithAlpha(FocusShadow.A * alpha)));
        UiBatch.Shape(_white, m, ring, radius, width, UiBatch.ToRl(FocusColour.WithAlpha(alpha)));
    }

    // ---- clipping ---------------------------------------------------------------------------------

    bool PushClip(Rect screen)
    {
        // With all 16 levels in use the mask is not applied and its children keep the clip of the
        // level above. The false result tells Visit not to pop.
        if (_clipDepth >= _clips.Length) return false;
        var r = _clipDepth > 0 ? Rect.Intersect(_clips[_clipDepth - 1], screen) : screen;
        _clips[_clipDepth++] = r;
        Scissor(r);
        return true;
    }

    void PopClip()
    {
        // Must match a PushClip that returned true. The enclosing clip is set again from the
        // stack, because raylib holds a single scissor rectangle and does not nest them.
        _clipDepth--;
        if (_clipDepth > 0) Scissor(_clips[_clipDepth - 1]);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Rounds outward to whole pixels so that partly covered edge pixels survive: 10.4 to 20.2
    /// becomes x 10 with width 11. An inverted rectangle gets size 0 and hides everything. Starting
    /// a scissor flushes raylib's batch, so each mask costs extra draw calls.
    /// </summary>
    static void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- images -----------------------------------------------------------------------------------

    void DrawImage(UiImage img, RectTransform rt, float alpha)
    {
        var r = rt.Rect;
        // Besides skipping empty widgets, this protects the divisions by width and height in the
        // sprite code.
        if (r.Width <= 0f || r.Height <= 0f) return;
        PColor col = img.Color * img.Tint;
        col = col.WithAlpha(col.A * alpha);
        var m = rt.LocalToScreen;
        var c = UiBatch.ToRl(col);

        if (img.Sprite is { } sprite)
        {
            // Sprites return without an outline. A plain panel goes on even when its fill is
            // transparent, so a frame with an empty middle can be drawn.
            if (c.A == 0) return;
            DrawSprite(img, sprite, r, m, c);
            return;
        }

        float radius = Math.Min(img.CornerRadius, Math.Min(r.Width, r.Height) * 0.5f);
        var fillArea = r;
        if (img.Type == ImageType.Filled)
        {
            if (img.FillMethod == FillMethod.Radial360)
            {
                if (c.A > 0) UiBatch.RadialFill(_white, m, r, img.FillAmount, img.FillOrigin, img.FillClockwise, c, radius);
                // The outline follows the full rectangle, not the filled part, so a bar or dial
                // keeps its frame at any amount.
                DrawOutline(img, r, radius, m, alpha);
                return;
            }
            fillArea = FilledPart(r, img.FillMethod, img.FillOrigin, img.FillAmount);
        }
        // The filled part has its own radius limit: a 100 by 20 bar with radius 10, filled to a
        // tenth, is 10 wide and gets radius 5.
        if (c.A > 0 && fillArea.Width > 0f && fillArea.Height > 0f)
            UiBatch.Shape(_white, m, fillArea, Math.Min(radius, Math.Min(fillArea.Width, fillArea.Height) * 0.5f), 0f, c);
        DrawOutline(img, r, radius, m, alpha);
    }

    void DrawOutline(UiImage img, Rect r, float radius, in Matrix3x2 m, float alpha)
    {
        // Only the group opacity is applied to the outline colour; the image's colour and tint do
        // not touch it.
        if (img.OutlineWidth <= 0f || img.OutlineColor.A <= 0f) return;
        var oc = img.OutlineColor;
        UiBatch.Shape(_white, m, r, radius, img.OutlineWidth, UiBatch.ToRl(oc.WithAlpha(oc.A * alpha)));
    }

    void DrawSprite(UiImage img, Sprite sprite, Rect r, in Matrix3x2 m, RlColor c)
    {
        uint tex = TextureOf(sprite);
        var zero = Vector3.Zero;
        // Shrinks the rectangle to the sprite's proportions and centres it. A square sprite in a
        // 200 by 100 rectangle gets 100 by 100, moved 50 to the right. Every image type below then
        // works on the reduced rectangle.
        if (img.PreserveAspect && sprite.Height > 0)
        {
            float aspect = sprite.Aspect;
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
            else { float h = r.Width / aspect; r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
        }
        switch (img.Type)
        {
            // A sliced sprite without borders falls to the default case and is stretched whole.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(tex, sprite, r, m, c);
                return;
            case ImageType.Filled when img.FillMethod == FillMethod.Radial360:
                UiBatch.RadialFill(tex, m, r, img.FillAmount, img.FillOrigin, img.FillClockwise, c, null);
                return;
            case ImageType.Filled:
                {
                    var part = FilledPart(r, img.FillMethod, img.FillOrigin, img.FillAmount);
                    if (part.Width <= 0f || part.Height <= 0f) return;
                    // The texture coordinates are cut like the rectangle, so the fill uncovers the
                    // picture instead of squeezing it. Widget y points up and texture v down,
                    // hence the 1 minus: a quarter filled from the bottom shows v from 0.75 to 1.
                    var uv0 = new Vector2((part.X - r.X) / r.Width, 1f - (part.YMax - r.Y) / r.Height);
                    var uv1 = new Vector2((part.XMax - r.X) / r.Width, 1f - (part.Y - r.Y) / r.Height);
                    UiBatch.Quad(tex, m, part, uv0, uv1, c, zero);
                    return;
                }
            default:
                UiBatch.Quad(tex, m, r, Vector2.Zero, Vector2.One, c, zero);
                return;
        }
    }

    static void DrawSliced(uint tex, Sprite s, Rect r, in Matrix3x2 m, RlColor c)
    {
        // Borders keep their pixel size (one sprite pixel per reference pixel), shrunk together when the rectangle is too small.
        var b = s.Border; // left, bottom, right, top
        // One factor for all four borders keeps the corners in proportion: left and right borders
        // of 20 each in a width of 30 give 0.75, so each is drawn 15 wide if the height is no
        // tighter. Max with 1 avoids dividing by zero when a side has no borders.
        float k = Math.Min(1f, Math.Min(r.Width / Math.Max(1f, b.X + b.Z), r.Height / Math.Max(1f, b.Y + b.W)));
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - to, r.Y + bo, r.Y }; // top to bottom
        // Texture cuts use the unshrunk borders, so a reduced corner still shows its whole corner
        // art.
        Span<float> us = stackalloc float[] { 0f, b.X / s.Width, 1f - b.Z / s.Width, 1f };
        Span<float> vs = stackalloc float[] { 0f, b.W / s.Height, 1f - b.Y / s.Height, 1f };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var cell = new Rect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                // Missing borders, or borders that meet in the middle, leave empty cells.
                if (cell.Width <= 0f || cell.Height <= 0f) continue;
                UiBatch.Quad(tex, m, cell, new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), c, Vector3.Zero);
            }
    }

    /// <summary>
    /// Origin 1 fills from the right or the top, other values from the left or the bottom. A width
    /// of 200 at 0.25 with origin 1 gives the last 50 units.
    /// </summary>
    static Rect FilledPart(Rect r, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return origin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return origin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    uint TextureOf(Sprite s)
    {
        if (_textures.TryGetValue(s, out var e))
        {
            if (e.Revision != s.Revision)
            {
                fixed (byte* p = s.Pixels) Raylib.UpdateTexture(e.Texture, p);
                e.Revision = s.Revision;
                // The entry is a struct, so e is a copy and the new revision has to be written
                // back. Otherwise the pixels would be uploaded again on each draw.
                _textures[s] = e;
            }
            return e.Texture.Id;
        }
        Texture2D tex;
        fixed (byte* p = s.Pixels)
        {
            // The image only borrows the pinned pixels while they are copied to the GPU, so it
            // must not be passed to UnloadImage.
            var image = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamping keeps bilinear filtering from blending in the opposite edge of the sprite at
        // its borders.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[s] = new SpriteTexture { Texture = tex, Revision = s.Revision };
        return tex.Id;
    }

    // ---- text -------------------------------------------------------------------------------------

    void DrawText(UiText text, RectTransform rt, float alpha)
    {
        var chars = text.Chars;
        if (chars.IsEmpty || _fonts == null) return;
        var r = rt.Rect;
        var face = _fonts.Face(text.Bold);
        float size = text.FitFontSize(r.Width, r.Height);
        int n = TextLayout.Break(chars, size, text.Bold, text.Wrap, r.Width, _fonts, _lines);
        if (n == 0) return;
        var m = rt.LocalToScreen;

        // Shadow, outline and face are drawn in that order, each over the last, from the same
        // broken lines.
        if (text.ShadowColor.A > 0f)
        {
            var sc = text.ShadowColor;
            DrawLines(face, chars, n, text, r, size, m, text.ShadowOffset, 0.5f, UiBatch.ToRl(sc.WithAlpha(sc.A * alpha)));
        }
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            var oc = UiBatch.ToRl(text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha));
            // The distance field reaches about two atlas pixels out; thicker outlines add offset copies.
            float perPixel = 64f / 255f * face.BaseSize / size;
            // Lowering the distance threshold thickens the glyph, by 0.38 at most. With a 64 px
            // atlas at size 32, perPixel is about 0.5: an outline of 0.5 needs one pass, while one
            // of 2 gets about 0.76 from the threshold and 1.24 from the copies. A face without a
            // distance field uses copies alone.
            float dilate = face.IsSdf ? Math.Min(text.OutlineWidth * perPixel, 0.38f) : 0f;
            float rest = text.OutlineWidth - dilate / perPixel;
            if (rest <= 0.05f) DrawLines(face, chars, n, text, r, size, m, Vector2.Zero, 0.5f - dilate, oc);
            else
                for (int k = 0; k < 8; k++)
                {
                    // Eight copies, 45 degrees apart, each moved by the width the threshold could
                    // not supply.
                    float a = k * MathF.PI / 4f;
                    DrawLines(face, chars, n, text, r, size, m, new Vector2(MathF.Cos(a), MathF.Sin(a)) * rest, 0.5f - dilate, oc);
                }
        }
        var col = text.Color * text.Tint;
        DrawLines(face, chars, n, text, r, size, m, Vector2.Zero, 0.5f, UiBatch.ToRl(col.WithAlpha(col.A * alpha)));
    }

    void DrawLines(UiFont face, ReadOnlySpan<char> chars, int n, UiText text, Rect r, float size, in Matrix3x2 m, Vector2 offset, float threshold, RlColor c)
    {
        if (c.A == 0) return;
        float scale = size / face.BaseSize;
        float lineHeight = _fonts!.LineHeight(size, text.Bold) * text.LineSpacing;
        float capHeight = (face.Baseline - face.CapTop) * scale;
        float block = n * lineHeight;
        // Alignment is read as a three by three grid, top row first and left to right: value 5 is
        // row 1, column 2, so middle right.
        int row = (int)text.Alignment / 3, col = (int)text.Alignment % 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + block * 0.5f, _ => r.Y + block };
        var tex = face.Font.Texture;
        float tw = tex.Width, th = tex.Height;
        var mode = face.IsSdf ? UiBatch.TextMode(threshold) : UiBatch.Plain;
        for (int i = 0; i < n; i++)
        {
            var line = _lines[i];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - line.Width) * 0.5f, _ => r.XMax - line.Width } + offset.X;
            // Centres the capitals in the line's height. With a line height of 24 and capitals 14
            // high the baseline sits 19 below the line's top, leaving 5 above and 5 below.
            float baseline = top - i * lineHeight - (lineHeight + capHeight) * 0.5f + offset.Y;
            var run = chars.Slice(line.Start, line.Length);
            for (int k = 0; k < run.Length; k++)
            {
                int g = face.Glyph(run[k]);
                // A space draws no quad but still moves the pen.
                if (run[k] != ' ')
                {
                    var rec = face.Rec(g);
                    var off = face.Offset(g);
                    float x0 = x + off.X * scale;
                    // Glyph offsets count down from the line top while widget y points up, so the
                    // glyph's top edge is the baseline plus the distance between the two.
                    float y1 = baseline + (face.Baseline - off.Y) * scale;
                    var quad = new Rect(x0, y1 - rec.Height * scale, rec.Width * scale, rec.Height * scale);
                    UiBatch.Quad(tex.Id, m, quad, new Vector2(rec.X / tw, rec.Y / th), new Vector2((rec.X + rec.Width) / tw, (rec.Y + rec.Height) / th), c, mode);
                }
                x += face.Advance(g) * scale;
            }
        }
    }

    /// <summary>Frees the fonts, the shader and the sprite textures.</summary>
    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        // The measurer is shared by all texts, so it is put back only if it is still this
        // painter's. This comes before the fonts are freed, so that layout does not measure with
        // them afterwards.
        if (_fonts != null && ReferenceEquals(Text.Measurer, _fonts)) Text.Measurer = ApproximateTextMeasurer.Instance;
        _fonts?.Dispose();
        _fonts = null;
        if (_shader is { } s) Raylib.UnloadShader(s);
        _shader = null;
        // Lets a later Draw2D load everything again; sprites are then uploaded anew, because their
        // entries were cleared.
        _ready = false;
    }
}
