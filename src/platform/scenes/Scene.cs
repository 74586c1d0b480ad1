using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;

namespace Wreckfield.Platform.Scenes;

/// <summary>A scene: its root objects in order, its physics world, and whether it is loaded (running).</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = new();
    PhysicsWorld? _physics;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The engine running the scene.</summary>
    public Engine Engine { get; }

    /// <summary>The scene's name ("Theme1").</summary>
    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene runs (its objects get hooks).</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects in drawing order.</summary>
    public IReadOnlyList<Transform> RootTransforms => Roots;

    /// <summary>The scene's physics world, made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if one was made.</summary>
    public PhysicsWorld? PhysicsIfAny => _physics;

    /// <summary>Visits every object of the scene depth first, in order.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        for (int i = 0; i < Roots.Count; i++) Visit(Roots[i], visit);
    }

    static void Visit(Transform t, Action<GameObject> visit)
    {
        visit(t.GameObject);
        for (int i = 0; i < t.ChildList.Count; i++) Visit(t.ChildList[i], visit);
    }

    internal void DisposePhysics()
    {
        _physics?.Dispose();
        _physics = null;
    }

    public override string ToString() => $"scene \"{Name}\"";
}
