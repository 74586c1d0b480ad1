using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>Crash damage: sound and sparks per hit, points, the crash flag, dents, loosened and broken-off parts.</summary>
public partial class C_CarController
{
    /// <summary>A body part held by a configurable joint: rigid until the first crash, then as designed.</summary>
    public sealed class DetachableJoint
    {
        public ConfigurableJoint? joint;
        public JointMotion jointMotionAngularX;
        public JointMotion jointMotionAngularY;
        public JointMotion jointMotionAngularZ;
        public JointMotion jointMotionX;
        public JointMotion jointMotionY;
        public JointMotion jointMotionZ;
        public int strength = 25000;
    }

    /// <summary>The undented vertex positions of one deformable mesh.</summary>
    public struct originalMeshVerts
    {
        public Vector3[] meshVerts;
    }

    /// <summary>A hit dents the body only when the impact speed into the contact is at least this (m/s).</summary>
    public const float DentSpeed = 5f;

    /// <summary>Crash one-shots start at most this often (seconds), however many contacts begin at once.</summary>
    public const float CrashSoundInterval = 0.08f;

    /// <summary>At most this many crash one-shots of one vehicle play together.</summary>
    public const int MaxCrashSounds = 4;

    public ParticleEmitter[] contactParticles = Array.Empty<ParticleEmitter>();
    public DetachableJoint[] detachableJoints = Array.Empty<DetachableJoint>();
    public AudioClip[] crashClip = Array.Empty<AudioClip>();
    public MeshFilter[] deformableMeshFilters = Array.Empty<MeshFilter>();
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float damageMultiplier = 1f;
    Vector3 localVector;
    originalMeshVerts[] originalMeshData = Array.Empty<originalMeshVerts>();

    [NonSerialized] Vector3[]? _contactBuffer;
    [NonSerialized] originalMeshVerts[]? _undented;
    [NonSerialized] AudioSource?[]? _crashSounds;
    [NonSerialized] float _lastCrashSound = float.NegativeInfinity;

    /// <summary>Vertex moves made by every dent so far.</summary>
    public int DentedVertices { get; private set; }

    /// <summary>Detachable parts whose joint has broken.</summary>
    public int PartsBroken
    {
        get
        {
            int n = 0;
            foreach (var d in detachableJoints) if (d.joint == null || !d.joint.Exists || d.joint.IsBroken) n++;
            return n;
        }
    }

    /// <summary>The undented copies, one per deformable mesh (empty until the first denting hit).</summary>
    public IReadOnlyList<originalMeshVerts> OriginalMeshData => originalMeshData;

    protected override void OnCollisionStart(Collision collision)
    {
        bodyContact = true;
        if (rigid == null) return;
        CrashSound();
        Sparks(collision);

        Vector3 v = rigid.Velocity;
        if (v.X >= 1f) rigid.Velocity = new Vector3(1f, v.Y, v.Z);
        else if (v.X <= -1f) rigid.Velocity = new Vector3(-1f, v.Y, v.Z);

        if (!isControllable) isCrashed = true;

        var obstacle = collision.Collider?.GetComponentInParent<C_Obstable>(true);
        if (obstacle != null && !obstacle.isCrashed)
        {
            crashScore += obstacle.points;
            obstacle.isCrashed = true;
        }

        if (isCrashed)
        {
            ReduceWheelFriction();
            SteerWheel();
            DamageParts();
        }

        Dent(collision);

        if (collision.GameObject?.Tag != "Launcher" && !isControllable && !WheelOnLauncher()) TouchDown();
    }

    /// <summary>
    /// One crash one-shot per hit, except that hits arriving together share one: a car ploughing through a wall of
    /// fragments starts dozens of contacts in a step, and a sound for each would pile up into a roar of noise.
    /// </summary>
    void CrashSound()
    {
        if (crashClip.Length == 0) return;
        float now = Time.Elapsed;
        if (now - _lastCrashSound < CrashSoundInterval) return;
        _crashSounds ??= new AudioSource?[MaxCrashSounds];
        int free = -1;
        for (int i = 0; i < _crashSounds.Length; i++)
            if (_crashSounds[i] is not { Exists: true }) { free = i; break; }
        if (free < 0) return;
        var clip = crashClip[RandomSource.Next(crashClip.Length)];
        if (clip == null) return;
        _lastCrashSound = now;
        _crashSounds[free] = C_AudioSource.NewAudioSource(GameObject, clip.Name, 5f, 50f, 1f, clip, false, true, true);
    }

    void Sparks(Collision collision)
    {
        if (contactParticles.Length == 0 || collision.ContactCount == 0) return;
        Vector3 at = collision.GetContact(0).Point;
        for (int i = 0; i < contactParticles.Length; i++)
        {
            var e = contactParticles[i];
            if (e == null) continue;
            e.Transform.Position = at;
            e.Burst(10);
        }
    }

    void Dent(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        Vector3 n = collision.GetContact(0).Normal;
        Vector3 u = Transform.Up;
        float c1 = Vector3.Dot(u, n);
        // A hit along the vehicle's up axis (landing flat, a roof touch) is not a dent.
        Vector3 w = collision.RelativeVelocity * (1f - MathF.Abs(c1));
        float wl = w.Length();
        if (!float.IsFinite(wl)) return;
        float cos = wl > 1e-6f ? MathF.Abs(Vector3.Dot(n, w / wl)) : 0f;
        if (wl * cos < DentSpeed) return;

        localVector = Transform.InverseTransformDirection(w) * (damageMultiplier / 50f);
        if (originalMeshData.Length == 0) LoadOriginalMeshData();
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var filter = deformableMeshFilters[i];
            var mesh = filter?.Mesh;
            if (mesh == null || i >= originalMeshData.Length) continue;
            DeformMesh(mesh, originalMeshData[i].meshVerts, collision, cos, filter!.Transform, Quaternion.Identity);
        }
    }

    /// <summary>Takes a copy of every deformable mesh's vertices as the shape dents are bounded against.</summary>
    public void LoadOriginalMeshData()
    {
        // The arrays made at set-up (PrepareDents) take the first copy; any later copy gets new ones.
        var copies = _undented is { } made && made.Length == deformableMeshFilters.Length ? made : new originalMeshVerts[deformableMeshFilters.Length];
        _undented = null;
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var mesh = deformableMeshFilters[i]?.Mesh;
            if (mesh == null) { copies[i].meshVerts = Array.Empty<Vector3>(); continue; }
            var into = copies[i].meshVerts;
            if (into == null || into.Length != mesh.VertexCount) into = new Vector3[mesh.VertexCount];
            mesh.Vertices.CopyTo(into, 0);
            copies[i].meshVerts = into;
        }
        originalMeshData = copies;
    }

    /// <summary>
    /// Gives the vehicle its own copy of each deformable mesh and makes the arrays its undented shape will be
    /// kept in, while it is set up: the first hit of the crash then only copies vertices.
    /// </summary>
    void PrepareDents()
    {
        if (deformableMeshFilters.Length == 0) return;
        var made = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var mesh = deformableMeshFilters[i]?.Mesh;
            made[i].meshVerts = mesh == null ? Array.Empty<Vector3>() : new Vector3[mesh.VertexCount];
        }
        _undented = made;
        _contactBuffer ??= new Vector3[8];
    }

    /// <summary>
    /// Dents one mesh around every contact point of a hit, then recomputes its normals and bounds; the mesh is
    /// marked changed once, so it is uploaded once.
    /// </summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Transform meshTransform, Quaternion rot)
    {
        int count = collision.ContactCount;
        if (_contactBuffer == null || _contactBuffer.Length < count) _contactBuffer = new Vector3[Math.Max(8, count)];
        Matrix4x4 toLocal = meshTransform.WorldToLocal;
        for (int i = 0; i < count; i++) _contactBuffer[i] = Vector3.Transform(collision.GetContact(i).Point, toLocal);
        DeformMesh(mesh, originalMesh, _contactBuffer.AsSpan(0, count), cos, rot);
    }

    /// <summary>Dents one mesh around contact points already in the mesh's frame.</summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, ReadOnlySpan<Vector3> localPoints, float cos, Quaternion rot)
    {
        Vector3[] verts = mesh.Vertices;
        DentedVertices += MeshDent.Apply(verts, originalMesh, localPoints, localVector, cos, damageRadius, randomizeVertices, rot);
        mesh.Vertices = verts; // the same array: counts as a change and refits the bounds
        mesh.RecalculateNormals();
    }

    /// <summary>The dent vector of the current impact, in the vehicle root's frame (for tests and tools).</summary>
    public Vector3 LocalVector { get => localVector; set => localVector = value; }

    /// <summary>Every driven and steered tyre loses half its grip: the wreck slides.</summary>
    public void ReduceWheelFriction()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var wc = wheels[i].wheelCollider;
            if (wc == null) continue;
            var f = wc.ForwardFriction; f.Stiffness = 0.5f; wc.ForwardFriction = f;
            var s = wc.SidewaysFriction; s.Stiffness = 0.5f; wc.SidewaysFriction = s;
        }
    }

    /// <summary>
    /// Each crash knocks the steerable wheels to a new random angle within ±45°: the wreck's front wheels sit
    /// visibly askew and it veers a little as it slides to rest.
    /// </summary>
    public void SteerWheel()
    {
        float angle = RandomSource.Range(-45f, 45f);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w.canSteering && w.wheelCollider != null) w.wheelCollider.SteerAngle = angle;
        }
    }

    /// <summary>Every part still on gives its joint back the motion it was designed with: doors swing, bumpers dangle.</summary>
    public void DamageParts()
    {
        for (int i = 0; i < detachableJoints.Length; i++)
        {
            var d = detachableJoints[i];
            var j = d.joint;
            if (j == null || !j.Exists || j.IsBroken) continue;
            j.AngularXMotion = d.jointMotionAngularX;
            j.AngularYMotion = d.jointMotionAngularY;
            j.AngularZMotion = d.jointMotionAngularZ;
            j.XMotion = d.jointMotionX;
            j.YMotion = d.jointMotionY;
            j.ZMotion = d.jointMotionZ;
        }
    }

    /// <summary>Saves each part's designed joint motion, then locks it rigid; a load above its strength still tears it off.</summary>
    public void CreateParts()
    {
        for (int i = 0; i < detachableJoints.Length; i++)
        {
            var d = detachableJoints[i];
            var j = d.joint;
            if (j == null) continue;
            d.jointMotionAngularX = j.AngularXMotion;
            d.jointMotionAngularY = j.AngularYMotion;
            d.jointMotionAngularZ = j.AngularZMotion;
            d.jointMotionX = j.XMotion;
            d.jointMotionY = j.YMotion;
            d.jointMotionZ = j.ZMotion;
        }
        for (int i = 0; i < detachableJoints.Length; i++)
        {
            var d = detachableJoints[i];
            var j = d.joint;
            if (j == null) continue;
            j.AngularXMotion = JointMotion.Locked;
            j.AngularYMotion = JointMotion.Locked;
            j.AngularZMotion = JointMotion.Locked;
            j.XMotion = JointMotion.Locked;
            j.YMotion = JointMotion.Locked;
            j.ZMotion = JointMotion.Locked;
            j.BreakForce = d.strength;
            j.BreakTorque = d.strength;
        }
    }
}
