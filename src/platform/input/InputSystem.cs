using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Input;

/// <summary>Polls the input source at the start of each frame, before the widgets route the pointer.</summary>
public sealed class InputSystem : IEngineSystem, IDisposable
{
    /// <summary>A system reading the given source (a <see cref="ScriptedInput"/> when none is given).</summary>
    public InputSystem(IInputSource? source = null)
    {
        Source = source ?? new ScriptedInput();
        Input.Reset(State);
    }

    /// <summary>Where the input comes from; the window host swaps in its device reader.</summary>
    public IInputSource Source { get; set; }

    /// <summary>The state filled each frame.</summary>
    public InputState State { get; } = new();

    /// <summary>Saves last frame, polls the source and advances the virtual axes.</summary>
    public void OnInput(Engine engine)
    {
        State.BeginFrame();
        try { Source.Poll(State, Time.UnscaledDeltaTime); }
        catch (Exception e) { Log.Error($"the input source failed: {e.Message}"); }
        Input.Update(State, Time.UnscaledDeltaTime);
    }

    /// <summary>Lets a source that holds a device connection close it.</summary>
    public void Dispose() => (Source as IDisposable)?.Dispose();
}
