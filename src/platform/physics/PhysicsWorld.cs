using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Physics;

/// <summary>The physics world of one scene, stepped by the frame loop's fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>Advances the world by one fixed step (seconds).</summary>
    internal void Step(float dt) { }

    /// <summary>Raises the contact and trigger hooks queued during the last step.</summary>
    internal void RaiseContactHooks() { }

    public void Dispose() { }
}
