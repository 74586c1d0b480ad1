/*
 * Feeds one lit shader program its uniforms and hands out the raylib material to draw with. The
 * constructor looks up the uniform locations once; from then on the needed order is SetFrame, then
 * Prepare for a material, then its draw before the next Prepare. Both methods write to the same
 * _mat, whose map table is reached by pointer and so is shared by the copies Prepare returns. The
 * _last fields and _frameSent remember what the program has already been sent, so repeated values
 * cost no call.
 */
using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// One variant of the lit shader (instanced or not, with or without shadows, highlight, texture) with its
/// raylib material. Frame values are sent once per frame, and only to variants that draw; per-material values
/// only when they differ from the last draw's.
/// </summary>
internal sealed unsafe class LitShader
{
    readonly RlShader _shader;
    RlMaterial _mat;
    readonly RlTexture _white;
    readonly int _sunDir, _sunColor, _ambSky, _ambGround, _viewPos, _fogColor, _fogParams, _lightVP, _shadowParams, _shadowBias, _emission, _smoothness, _pointPos, _pointColor;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first Prepare finds a difference
    /// and sends its value.
    /// </summary>
    Vector3 _lastEmission = new(float.NaN);
    float _lastSmoothness = float.NaN;
    long _frameSent = -1;

    public LitShader(RlShader shader, bool compiled, LitVariant variant)
    {
        _shader = shader;
        Variant = variant;
        // Locs is a pointer, so these writes reach every copy of the shader struct; they are made
        // only for a shader that compiled. Raylib's instanced draw reads its per-instance
        // transform attribute from the MatrixModel slot, and binds the occlusion map to the
        // sampler named in the MapOcclusion slot.
        if (compiled)
        {
            if ((variant & LitVariant.Instanced) != 0) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(shader, "shadowMap");
        }
        _sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambSky = Raylib.GetShaderLocation(shader, "ambientSky");
        _ambGround = Raylib.GetShaderLocation(shader, "ambientGround");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        _lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        _shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        _shadowBias = Raylib.GetShaderLocation(shader, "shadowBias");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _smoothness = Raylib.GetShaderLocation(shader, "smoothness");
        _pointPos = Raylib.GetShaderLocation(shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        _mat = Raylib.LoadMaterialDefault();
        _mat.Shader = shader;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public LitVariant Variant { get; }

    /// <summary>Sends the frame's values unless this variant already has them for frame <paramref name="frame"/>.</summary>
    public void SetFrame(long frame, in FrameUniforms f, RlTexture shadowMap)
    {
        // A second call with the same frame number is ignored even if its values or shadow map
        // differ.
        if (_frameSent == frame) return;
        _frameSent = frame;
        Set(_sunDir, f.TowardsSun);
        Set(_sunColor, SceneRenderer.ToVec3(f.SunColor));
        Set(_ambSky, SceneRenderer.ToVec3(RenderSettings.AmbientColor));
        Set(_ambGround, SceneRenderer.ToVec3(RenderSettings.AmbientGroundColor));
        Set(_viewPos, f.ViewPos);
        Set(_fogColor, SceneRenderer.ToVec3(RenderSettings.FogColor));
        if (_fogParams >= 0) Raylib.SetShaderValue(_shader, _fogParams, f.Fog, ShaderUniformDataType.Vec4);
        if ((Variant & LitVariant.Shadows) != 0)
        {
            // The matrix is made for row vectors, with its translation in M41 to M43; raylib wants
            // it in the fourth column, so for example M41 must land in M14.
            Raylib.SetShaderValueMatrix(_shader, _lightVP, Matrix4x4.Transpose(f.LightViewProjection));
            Raylib.SetShaderValue(_shader, _shadowParams, f.ShadowParams, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _shadowBias, f.ShadowBias, ShaderUniformDataType.Vec2);
            _mat.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowMap;
        }
        if (_pointPos >= 0 && _pointColor >= 0)
        {
            // Both arrays go out at full length with no lamp count beside them, so entries left
            // over from earlier lamps would reach the shader too.
            fixed (Vector4* pos = f.PointPositions) Raylib.SetShaderValueV(_shader, _pointPos, pos, ShaderUniformDataType.Vec4, f.PointPositions.Length);
            fixed (Vector4* col = f.PointColors) Raylib.SetShaderValueV(_shader, _pointColor, col, ShaderUniformDataType.Vec4, f.PointColors.Length);
        }
        // Forgetting the last values makes the first Prepare of each frame send emission and
        // smoothness again.
        _lastEmission = new Vector3(float.NaN);
        _lastSmoothness = float.NaN;
    }

    void Set(int loc, Vector3 v)
    {
        // A location is -1 when the linked program has no such active uniform, as in a variant
        // that doesn't use it.
        if (loc >= 0) Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>The raylib material set up for one of our materials.</summary>
    public RlMaterial Prepare(Material m, RlTexture texture)
    {
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(m.Color);
        // Id 0 means no texture; the white one leaves the material's colour unchanged when
        // multiplied.
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : _white;
        var e = SceneRenderer.ToVec3(m.EmissionColor);
        if (e != _lastEmission)
        {
            Set(_emission, e);
            _lastEmission = e;
        }
        // Clamped before comparing, so a smoothness of 1.4 followed by 1 counts as the same value
        // and is sent once.
        float s = Math.Clamp(m.Smoothness, 0f, 1f);
        if (s != _lastSmoothness && _smoothness >= 0)
        {
            Raylib.SetShaderValue(_shader, _smoothness, s, ShaderUniformDataType.Float);
            _lastSmoothness = s;
        }
        return _mat;
    }
}
