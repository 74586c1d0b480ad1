using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>
/// A view into the scene from the object's position along its forward (+z), with +x to the right on screen.
/// Screen points are pixels from the top-left corner of the <see cref="Viewport"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> Listed = new();

    /// <summary>Every enabled camera on an active object, in the order they became enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Listed;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < Listed.Count; i++) if (Listed[i].GameObject.Tag == MainCameraTag) return Listed[i];
            return Listed.Count > 0 ? Listed[0] : null;
        }
    }

    float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => _fov; set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f; }

    /// <summary>Distance of the near clipping plane (at least 0.01).</summary>
    public float NearClip { get => _near; set => _near = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f; }

    /// <summary>Distance of the far clipping plane (beyond the near one).</summary>
    public float FarClip { get => _far; set => _far = float.IsFinite(value) ? value : 1000f; }

    /// <summary>What is drawn behind the scene.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Background when <see cref="Clear"/> is a solid colour.</summary>
    public Color BackgroundColor { get; set; } = Color.Rgb(40, 44, 52);

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = Color.Rgb(84, 146, 214);

    /// <summary>Sky colour at the horizon (give the fog the same colour so far things melt into it).</summary>
    public Color SkyHorizonColor { get; set; } = Color.Rgb(238, 214, 180);

    /// <summary>Sky colour straight down.</summary>
    public Color SkyBottomColor { get; set; } = Color.Rgb(150, 140, 120);

    /// <summary>How brightly stars show in the sky, 0 (a day sky, none) to 1 (a clear night).</summary>
    public float Stars { get; set; }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => Viewport.Aspect;

    /// <summary>World to view space (row-vector convention): view x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>View space to clip space (OpenGL depth range -1..1), for the current aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, Math.Max(FarClip, NearClip + 0.01f));

    /// <summary>A perspective projection for a view looking along +z with +x shown on the right.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathx.Deg2Rad * 0.5f);
        float a = (far + near) / (far - near), b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>
    /// Where a world point shows: x and y in pixels from the top-left corner, z its distance in front of the
    /// camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * Viewport.Width, (0.5f - ny * 0.5f) * Viewport.Height, v.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Viewport.Width * 2f - 1f;
        float ny = 1f - screen.Y / Viewport.Height * 2f;
        float tan = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        Vector3 local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        var rot = Transform.Rotation;
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, rot));
        return new Ray(Transform.Position + dir * (NearClip / local.Z), dir);
    }

    protected internal override void OnEnabled() { if (!Listed.Contains(this)) Listed.Add(this); }

    protected internal override void OnDisabled() => Listed.Remove(this);
}
