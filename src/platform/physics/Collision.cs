namespace Wreckfield.Platform.Physics;

/// <summary>A contact between two bodies or colliders, as the contact hooks receive it.</summary>
public sealed class Collision
{
}
