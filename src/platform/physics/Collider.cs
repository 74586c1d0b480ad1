using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Physics;

/// <summary>A collision shape on an object.</summary>
public abstract class Collider : Component
{
}
