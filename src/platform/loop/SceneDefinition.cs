using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>
/// A scene in the build: its name and the code that fills it. A builder may yield progress (0..1) between
/// parts so that an asynchronous load spreads the work over several frames.
/// </summary>
public sealed class SceneDefinition
{
    readonly Func<Scene, IEnumerable<float>> _build;

    /// <summary>A scene built in several parts, yielding progress between them.</summary>
    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A scene built in one go.</summary>
    public SceneDefinition(string name, Action<Scene> build) : this(name, s => Once(build, s)) { }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    internal IEnumerable<float> Build(Scene scene) => _build(scene);

    static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
