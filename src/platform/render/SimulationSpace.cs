namespace Wreckfield.Platform.Render;

/// <summary>Which frame particles move in once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>They stay where they were emitted when the emitter moves (exhaust, dust, sparks).</summary>
    World,
    /// <summary>They move along with the emitter (a flame stuck to a booster).</summary>
    Local,
}
