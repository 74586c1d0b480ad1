using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class KeepOnLoad : Component
{
    protected override void OnCreated() => GameObject.SurviveSceneLoads();
}
