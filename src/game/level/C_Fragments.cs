using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// One piece of a breakable scenery object: frozen in place until something other than another fragment hits it,
/// then free to fall. Fragments never release one another, so a wall comes apart where it is struck.
/// </summary>
public sealed class C_Fragments : Component
{
    /// <summary>Contacts slower than this (m/s) do not release a fragment.</summary>
    public const float ReleaseSpeed = 0.05f;

    public RigidBody? rigid;

    protected override void OnCreated()
    {
        rigid = GetComponent<RigidBody>();
        rigid?.Sleep();
        // The same rule as the contact hook below, applied by the physics before the step in which the hit lands:
        // freed only in the hook, after the step, the fragment would have met a fast car as an immovable wall.
        int fragments = Layers.NameToLayer("Fragment");
        rigid?.ReleaseOnImpact(ReleaseSpeed, fragments is >= 0 and < 32 ? 1u << fragments : 0u);
    }

    protected override void OnCollisionStart(Collision collision) => Hit(collision);

    void Hit(Collision collision)
    {
        if (collision.RelativeVelocity.Length() < ReleaseSpeed) return;
        var other = collision.GameObject;
        if (other != null && other.Layer == Layers.NameToLayer("Fragment")) return;
        if (rigid != null) rigid.IsKinematic = false;
    }
}
