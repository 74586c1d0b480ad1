using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Jitter2's deep-penetration solver (EPA) keeps about 36 KB of scratch per thread and makes it the first time
/// that thread needs it: in the game that is the first hard hit of the first run, in the middle of the crash.
/// <see cref="Prepare"/> makes it at once on the calling thread, which the world does before its first step.
/// </summary>
internal static class NarrowPhaseScratch
{
    [ThreadStatic] static bool _prepared;
    static readonly SphereShape Probe = new(0.5f);

    /// <summary>True when the calling thread's scratch has been made.</summary>
    public static bool Prepared => _prepared;

    /// <summary>Makes the calling thread's solver scratch, once per thread.</summary>
    public static void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        // Two overlapping spheres: the collision query always sets its scratch up first, whatever it finds.
        NarrowPhase.Collision(Probe, Probe, JQuaternion.Identity, new JVector(0.25f, 0f, 0f), out _, out _, out _, out _);
    }
}
