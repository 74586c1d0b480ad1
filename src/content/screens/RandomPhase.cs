using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Screens;

/// <summary>
/// Starts the animator beside it at a random point of its first state each time it comes on: the reward wheel's
/// pointer is not always at the same end when the finish screen opens, so stopping it is a little game of its own.
/// Added after the animator, so it runs after the animator has entered its state.
/// </summary>
public sealed class RandomPhase : Component
{
    protected override void OnEnabled()
    {
        var animator = GetComponent<Animator>();
        if (animator?.CurrentState is { } state) animator.Play(state.Name, RandomSource.Next01());
    }
}
