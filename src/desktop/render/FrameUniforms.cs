using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// The lit shaders' per-frame values: sun, camera, fog, shadow map, and the lamps that light the view (positions
/// with reach, colours; the renderer's own arrays of <see cref="SceneRenderer.MaxPointLights"/>).
/// </summary>
internal readonly record struct FrameUniforms(
    Vector3 TowardsSun, Color SunColor, Vector3 ViewPos, Vector4 Fog, Matrix4x4 LightViewProjection,
    Vector4 ShadowParams, Vector2 ShadowBias, Vector4[] PointPositions, Vector4[] PointColors);
