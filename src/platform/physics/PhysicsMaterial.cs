namespace Wreckfield.Platform.Physics;

/// <summary>
/// Surface properties of colliders. Jitter2 keeps one friction and one restitution per body, so a body takes
/// the largest values among its colliders' materials, and a touching pair uses the larger of the two bodies'.
/// </summary>
public sealed class PhysicsMaterial
{
    float _friction = 0.6f;
    float _bounciness;

    /// <summary>A material with friction 0.6 and no bounce.</summary>
    public PhysicsMaterial() { }

    /// <summary>A material with the given friction coefficient and bounciness (0..1).</summary>
    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 (ice) and up; takes effect when the body is next rebuilt or touched.</summary>
    public float Friction
    {
        get => _friction;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Error($"a friction of {value} was refused"); return; } _friction = value; }
    }

    /// <summary>Restitution 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (!float.IsFinite(value)) { Log.Error($"a bounciness of {value} was refused"); return; } _bounciness = Math.Clamp(value, 0f, 1f); }
    }
}
