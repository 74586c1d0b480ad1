namespace Wreckfield.Platform.Input;

/// <summary>Something that fills the input state once a frame: the window's devices or a script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's keys, pointer and gamepad into the state (its previous frame is already saved).</summary>
    void Poll(InputState state, float dt);
}
