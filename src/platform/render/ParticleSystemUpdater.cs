using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Moves every enabled particle emitter once a frame, after the game code, by the frame's game time.
/// Register it in every host (window and headless) so particle counts match.
/// </summary>
public sealed class ParticleSystemUpdater : IEngineSystem
{
    readonly List<ParticleEmitter> _found = new();

    /// <summary>Simulates the emitters and records the live particle count.</summary>
    public void OnLateFrame(Engine engine)
    {
        float dt = Time.DeltaTime;
        var list = ParticleEmitter.AllEmitters;
        int total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            e.Simulate(dt);
            total += e.ParticleCount;
        }
        RenderStats.Particles = total;
    }

    /// <summary>
    /// Makes the particle arrays of the new scene's emitters, the switched-off ones too (the finish line's
    /// confetti), while the scene loads rather than the first time they come on.
    /// </summary>
    public void OnSceneLoaded(Engine engine, Scene scene)
    {
        var roots = scene.RootTransforms;
        for (int i = 0; i < roots.Count; i++) roots[i].GameObject.GetComponentsInChildren(_found, includeInactive: true);
        for (int i = 0; i < _found.Count; i++) _found[i].Reserve();
        _found.Clear();
    }
}
