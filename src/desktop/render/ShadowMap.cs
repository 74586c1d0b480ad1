using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using RlTexture = Raylib_cs.Texture2D;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// The sun's depth picture: a framebuffer with only a depth texture (raylib's render textures keep depth in a
/// renderbuffer that cannot be sampled), drawn from an orthographic camera that follows the main camera.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    uint _fbo;
    RlTexture _depth;

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) { Log.Error("shadow map: no framebuffer; shadows are off"); return; }
        Rlgl.EnableFramebuffer(_fbo);
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        _depth = new RlTexture { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        if (!ok)
        {
            Log.Error("shadow map: the depth framebuffer is incomplete; shadows are off");
            Dispose();
        }
    }

    /// <summary>Side of the depth texture in pixels.</summary>
    public int Size { get; }

    /// <summary>True when the framebuffer could be made.</summary>
    public bool IsValid => _fbo != 0;

    /// <summary>The depth texture to sample.</summary>
    public RlTexture Depth => _depth;

    /// <summary>World to light clip space (row-vector), as of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>The orthographic projection of the last fit.</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>World size of one shadow texel.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>
    /// Aims the light camera at the part of the view within the shadow distance: a square box in light space
    /// around that slice of the view. The box's side moves in steps of a few metres and its centre in whole
    /// texels, so shadow edges stay still while the camera glides.
    /// </summary>
    public void Fit(Camera camera, Vector3 lightDir, float distance)
    {
        var t = camera.Transform;
        Quaternion rot = Platform.Scenes.Transform.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Quaternion inv = Quaternion.Inverse(rot);
        float tan = MathF.Tan(camera.FieldOfView * Mathx.Deg2Rad * 0.5f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 pos = t.Position, f = t.Forward, r = t.Right, u = t.Up;
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) != 0 ? distance : camera.NearClip;
            float sx = (i & 1) != 0 ? 1f : -1f, sy = (i & 2) != 0 ? 1f : -1f;
            Vector3 corner = pos + f * d + r * (sx * d * tan * camera.Aspect) + u * (sy * d * tan);
            Vector3 ls = Vector3.Transform(corner, inv);
            min = Vector3.Min(min, ls);
            max = Vector3.Max(max, ls);
        }
        const float step = 4f;
        float side = MathF.Ceiling(MathF.Max(max.X - min.X, max.Y - min.Y) / step) * step;
        float texel = side / Size;
        Vector3 centre = (min + max) * 0.5f;
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;

        // Start well before the view so tall casters outside it still throw shadows into it.
        float near = min.Z - 60f, far = max.Z + 2f;
        Vector3 eye = Vector3.Transform(new Vector3(centre.X, centre.Y, near), rot);
        View = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inv);
        float half = side * 0.5f, depth = far - near;
        Projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        TexelWorld = texel;
        DepthRange = depth;
    }

    /// <summary>Metres covered by the depth range of the last fit.</summary>
    public float DepthRange { get; private set; }

    /// <summary>Binds the depth target and clears it; draw casters with the light matrices afterwards.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
    }

    /// <summary>Back to the window's framebuffer.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (_depth.Id != 0) Rlgl.UnloadTexture(_depth.Id);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _depth = default;
        _fbo = 0;
    }
}
