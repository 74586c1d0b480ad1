using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Desktop.Render;

/// <summary>The lit shaders' per-frame values: sun, camera, fog and shadow map.</summary>
internal readonly record struct FrameUniforms(
    Vector3 TowardsSun, Color SunColor, Vector3 ViewPos, Vector4 Fog, Matrix4x4 LightViewProjection,
    Vector4 ShadowParams, Vector2 ShadowBias);
