using System.Numerics;

namespace Wreckfield.Platform.Render;

/// <summary>One live particle, as the renderer reads it: position in the emitter's simulation space.</summary>
public struct Particle
{
    /// <summary>Position (world, or emitter-local for local simulation).</summary>
    public Vector3 Position;
    /// <summary>Velocity in metres per second, in the same frame as the position.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since birth.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Size picked at birth.</summary>
    public float StartSize;
    /// <summary>Size now (start size × size over life).</summary>
    public float Size;
    /// <summary>Spin angle in radians.</summary>
    public float Rotation;
    /// <summary>Spin in radians per second.</summary>
    public float AngularVelocity;
    /// <summary>Colour now (start colour × colour over life).</summary>
    public Color Color;
}
