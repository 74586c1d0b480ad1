using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>An asynchronous scene load: progress rises from 0 to 1 over several frames, then the scene replaces the active one.</summary>
public sealed class SceneLoadRequest : IAsyncRequest
{
    internal IEnumerator<float>? Steps;
    internal int FramesRun;

    internal SceneLoadRequest(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    internal SceneDefinition Definition { get; }
    internal int BuildIndex { get; }
    internal Scene? Staged { get; set; }
    internal float BuildProgress { get; set; }
    internal bool ReadyShown { get; set; }

    /// <summary>Name of the scene being loaded.</summary>
    public string SceneName => Definition.Name;

    /// <summary>Progress 0..1; 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops before switching scenes, until it is set true again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadRequest>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
