using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Moves every enabled particle emitter once a frame, after the game code, by the frame's game time.
/// Register it in every host (window and headless) so particle counts match.
/// </summary>
public sealed class ParticleSystemUpdater : IEngineSystem
{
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
}
