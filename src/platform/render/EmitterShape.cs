namespace Wreckfield.Platform.Render;

/// <summary>Where new particles appear and which way they start, in the emitter's local frame.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <c>ShapeRadius</c> outwards along +z, spread within <c>ConeAngle</c>.</summary>
    Cone,
    /// <summary>From inside a ball of <c>ShapeRadius</c>, outwards from its centre.</summary>
    Sphere,
    /// <summary>From inside a box of <c>BoxSize</c>, along +z.</summary>
    Box,
}
