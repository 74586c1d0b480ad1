namespace Wreckfield.Platform.Physics;

/// <summary>Counters of a physics world after its last step, for the developer panel and tests.</summary>
public readonly struct PhysicsStats
{
    /// <summary>Dynamic and kinematic bodies in the world.</summary>
    public int Bodies { get; init; }

    /// <summary>Bodies that were simulated (awake) in the last step.</summary>
    public int ActiveBodies { get; init; }

    /// <summary>Dynamic and kinematic bodies asleep after the last step.</summary>
    public int SleepingBodies { get; init; }

    /// <summary>Static bodies (one per static collider).</summary>
    public int StaticBodies { get; init; }

    /// <summary>Contact pairs (Jitter2 arbiters) the solver handled in the last step.</summary>
    public int Contacts { get; init; }

    /// <summary>Joints holding constraints.</summary>
    public int Joints { get; init; }

    /// <summary>Wheel colliders updated in the last step.</summary>
    public int Wheels { get; init; }

    /// <summary>Collider pairs overlapping a trigger.</summary>
    public int TriggerOverlaps { get; init; }

    /// <summary>Wall-clock milliseconds of the last step, our work included.</summary>
    public double StepMilliseconds { get; init; }

    /// <summary>Physics steps taken since the world was made.</summary>
    public long Steps { get; init; }

    public override string ToString() =>
        $"bodies {Bodies} (awake {ActiveBodies}, asleep {SleepingBodies}), static {StaticBodies}, contacts {Contacts}, joints {Joints}, wheels {Wheels}, step {StepMilliseconds:F2} ms";
}
