using System.Collections;

namespace Wreckfield.Platform.Loop;

/// <summary>What a timed sequence yields to wait between its steps.</summary>
public abstract class Wait
{
    /// <summary>Called when the sequence reaches this wait.</summary>
    internal virtual void Begin() { }

    /// <summary>True once the sequence may go on.</summary>
    internal abstract bool IsOver { get; }

    /// <summary>Waits a number of game seconds (scaled: stops while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Waits a number of real seconds (goes on under time scale 0).</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    /// <summary>Waits until a condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, true);

    /// <summary>Waits while a condition holds (checked once a frame).</summary>
    public static Wait While(Func<bool> condition) => new Condition(condition, false);

    /// <summary>Waits for another sequence to end.</summary>
    public static Wait For(Sequence sequence) => new Condition(() => !sequence.IsRunning, true);

    /// <summary>Waits for an asynchronous request to finish.</summary>
    public static Wait For(IAsyncRequest request) => new Condition(() => request.IsDone, true);

    /// <summary>Waits for the next frame.</summary>
    public static Wait NextFrame() => new Condition(static () => true, true);

    sealed class GameSeconds(float seconds) : Wait
    {
        double _until;
        internal override void Begin() => _until = Time.ElapsedPrecise + seconds;
        internal override bool IsOver => Time.ElapsedPrecise >= _until - 1e-6;
    }

    sealed class RealTimeSeconds(float seconds) : Wait
    {
        double _until;
        internal override void Begin() => _until = Time.UnscaledElapsed + seconds;
        internal override bool IsOver => Time.UnscaledElapsed >= _until - 1e-6;
    }

    sealed class Condition(Func<bool> condition, bool until) : Wait
    {
        internal override bool IsOver => condition() == until;
    }
}
