using Wreckfield.Platform.Loop;

namespace Wreckfield.Content;

/// <summary>
/// The scene editor's output in code: registers the data assets, the layer and tag names, the build list
/// and the scenes outside it (demos and test courses) with an engine.
/// </summary>
public static class GameContent
{
    /// <summary>Fills an engine with everything the game needs before its first scene loads.</summary>
    public static void Install(Engine engine)
    {
        foreach (var scene in ExtraScenes()) engine.AddExtraScene(scene);
    }

    /// <summary>Scenes that load by name but are not part of the game's build list.</summary>
    static IEnumerable<SceneDefinition> ExtraScenes()
    {
        yield return new SceneDefinition("Empty", _ => { });
    }
}
