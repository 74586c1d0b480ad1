namespace Wreckfield.Platform.Loop;

/// <summary>
/// A part of the engine that runs at fixed points of each frame (input, animation, particles, drawing, sound).
/// Each stage has an empty default.
/// </summary>
public interface IEngineSystem
{
    /// <summary>At the start of the frame: read input.</summary>
    void OnInput(Engine engine) { }

    /// <summary>After the fixed steps, before the frame hooks.</summary>
    void OnBeforeFrame(Engine engine) { }

    /// <summary>After the frame hooks, delayed calls, sequences and after-frame hooks.</summary>
    void OnLateFrame(Engine engine) { }

    /// <summary>Draw the frame.</summary>
    void OnDraw(Engine engine) { }

    /// <summary>After removals and a scene switch: the frame is over.</summary>
    void OnEndFrame(Engine engine) { }

    /// <summary>A scene was loaded and is now active.</summary>
    void OnSceneLoaded(Engine engine, Scenes.Scene scene) { }
}
