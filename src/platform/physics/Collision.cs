using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A contact between two colliders as one of them receives it in a contact hook. The object is reused for
/// the same pair from hook to hook: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    ContactPoint[] _contacts = new ContactPoint[4];
    int _count;

    internal Collision() { }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The body of the touched collider, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidbody;

    /// <summary>The touched collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The touched collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other side relative to this one at the first contact point, m/s, world: as the contact
    /// began for a start (before the impact was resolved), at the end of the step otherwise.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Sum of the contact impulses this side received during the step, N·s, world (along the normals).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Number of contact points.</summary>
    public int ContactCount => _count;

    /// <summary>The contact points (valid during the hook).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => new(_contacts, 0, _count);

    /// <summary>One contact point, 0 to <see cref="ContactCount"/> − 1.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {_count} contact points");
        return _contacts[index];
    }

    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        _count = 0;
        RelativeVelocity = Impulse = Vector3.Zero;
    }

    internal void Add(in ContactPoint point)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = point;
    }

    public override string ToString() => $"collision of \"{ThisCollider?.Name}\" with \"{Collider?.Name}\" ({_count} points)";
}
