using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// One variant of the lit shader (plain or instanced) with its raylib material. Per-material values are sent
/// only when they differ from the last draw's.
/// </summary>
internal sealed unsafe class LitShader
{
    readonly RlShader _shader;
    RlMaterial _mat;
    readonly RlTexture _white;
    readonly int _sunDir, _sunColor, _ambSky, _ambGround, _viewPos, _fogColor, _fogParams, _lightVP, _shadowParams, _shadowBias, _emission, _surface;
    Vector3 _lastEmission = new(float.NaN), _lastSurface = new(float.NaN);

    public LitShader(RlShader shader, bool compiled, bool instanced)
    {
        _shader = shader;
        if (compiled)
        {
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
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
        _surface = Raylib.GetShaderLocation(shader, "surface");
        _mat = Raylib.LoadMaterialDefault();
        _mat.Shader = shader;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void SetFrame(in FrameUniforms f, RlTexture shadowMap)
    {
        Raylib.SetShaderValue(_shader, _sunDir, f.TowardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, SceneRenderer.ToVec3(f.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambSky, SceneRenderer.ToVec3(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambGround, SceneRenderer.ToVec3(RenderSettings.AmbientGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, SceneRenderer.ToVec3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogParams, f.Fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueMatrix(_shader, _lightVP, Matrix4x4.Transpose(f.LightViewProjection));
        Raylib.SetShaderValue(_shader, _shadowParams, f.ShadowParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _shadowBias, f.ShadowBias, ShaderUniformDataType.Vec2);
        _mat.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadowMap;
        _lastEmission = _lastSurface = new Vector3(float.NaN);
    }

    /// <summary>The raylib material set up for one of our materials.</summary>
    public RlMaterial Prepare(Material m, bool receiveShadows, RlTexture texture)
    {
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(m.Color);
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : _white;
        var e = SceneRenderer.ToVec3(m.EmissionColor);
        if (e != _lastEmission)
        {
            Raylib.SetShaderValue(_shader, _emission, e, ShaderUniformDataType.Vec3);
            _lastEmission = e;
        }
        var s = new Vector3(m.Unlit ? 1f : 0f, Math.Clamp(m.Smoothness, 0f, 1f), receiveShadows ? 1f : 0f);
        if (s != _lastSurface)
        {
            Raylib.SetShaderValue(_shader, _surface, s, ShaderUniformDataType.Vec3);
            _lastSurface = s;
        }
        return _mat;
    }
}
