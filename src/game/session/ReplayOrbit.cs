using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

/// <summary>
/// The free replay camera: circles a point (the car) at a yaw, a pitch and a distance the player turns and zooms,
/// never under the ground and never inside the car.
/// </summary>
public sealed class ReplayOrbit
{
    public const float MinDistance = 2.5f, MaxDistance = 40f, MinPitch = 2f, MaxPitch = 85f;

    /// <summary>Degrees round the up axis, 0 looking along +z.</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees above the horizon the camera looks down from.</summary>
    public float Pitch { get; private set; } = 18f;

    /// <summary>Metres from the point it circles.</summary>
    public float Distance { get; private set; } = 9f;

    /// <summary>Starts from a view: the camera at <paramref name="camera"/> looking at <paramref name="target"/>, so switching to it does not jump.</summary>
    public void StartFrom(Vector3 camera, Vector3 target)
    {
        var d = target - camera;
        float len = d.Length();
        if (!(len > 1e-3f) || !float.IsFinite(len)) return;
        Distance = Math.Clamp(len, MinDistance, MaxDistance);
        Yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(-d.Y / len, -1f, 1f)) * (180f / MathF.PI), MinPitch, MaxPitch);
    }

    /// <summary>Turns by degrees (positive yaw: the camera goes round to the right; positive pitch: up and over).</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        if (float.IsFinite(yawDegrees)) Yaw = WrapDegrees(Yaw + yawDegrees);
        if (float.IsFinite(pitchDegrees)) Pitch = Math.Clamp(Pitch + pitchDegrees, MinPitch, MaxPitch);
    }

    /// <summary>Zooms by wheel notches: each notch in (positive) brings the camera 15 % closer.</summary>
    public void Zoom(float notches)
    {
        if (float.IsFinite(notches)) Distance = Math.Clamp(Distance * MathF.Pow(0.85f, notches), MinDistance, MaxDistance);
    }

    /// <summary>The camera's pose looking at <paramref name="target"/>, kept above <paramref name="ground"/>.</summary>
    public void Place(Vector3 target, float ground, out Vector3 position, out Quaternion rotation)
    {
        float yaw = Yaw * (MathF.PI / 180f), pitch = Pitch * (MathF.PI / 180f);
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        position = target - forward * Distance;
        position.Y = MathF.Max(position.Y, ground + 0.3f);
        var look = target - position;
        rotation = look.LengthSquared() > 1e-6f ? Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
    }

    static float WrapDegrees(float d)
    {
        d %= 360f;
        return d < 0f ? d + 360f : d;
    }
}
