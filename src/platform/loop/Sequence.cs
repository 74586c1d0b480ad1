using System.Collections;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>A running timed sequence: an iterator of waits owned by a component.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait? Waiting;
    internal Func<bool>? WaitingDone;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that started the sequence.</summary>
    public Component Owner { get; }

    /// <summary>True until the sequence has run out, been stopped, or died with its owner.</summary>
    public bool IsRunning { get; internal set; } = true;
}
