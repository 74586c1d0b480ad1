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

    /// <summary>
    /// Null: particles move with game time. A rate: they move with real time times the rate instead (a replay holds
    /// game time at 0 and still wants its sparks to fly, slowed as it plays slowed; 0 holds them).
    /// </summary>
    public float? RealTimeRate
    {
        get => _rate;
        set => _rate = value is { } r && float.IsFinite(r) ? Math.Max(0f, r) : null;
    }

    float? _rate;

    /// <summary>Simulates the emitters and records the live particle count.</summary>
    public void OnLateFrame(Engine engine)
    {
        float dt = _rate is { } rate ? Math.Min(Time.UnscaledDeltaTime, 0.1f) * rate : Time.DeltaTime;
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
