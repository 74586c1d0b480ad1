using System.Diagnostics;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Host;

/// <summary>
/// The loop without a window: a fixed frame time, null drawing and sound, scripted input. Tests and the
/// command line drive the same engine through it.
/// </summary>
public sealed class HeadlessHost
{
    readonly Engine _engine;

    /// <summary>A host for an engine whose scenes and systems are already installed.</summary>
    public HeadlessHost(Engine engine, float frameTime = 1f / 60f)
    {
        _engine = engine;
        FrameTime = frameTime > 0f && float.IsFinite(frameTime) ? frameTime : 1f / 60f;
    }

    /// <summary>
    /// A new engine with the standard systems and scripted input, filled by <paramref name="install"/> (the game's
    /// content), over a store in memory or, with a folder, the save in it. Dispose the engine when done.
    /// </summary>
    public static HeadlessHost Create(Action<Engine> install, string? dataFolder = null, float frameTime = 1f / 60f)
    {
        Prefs.Store = dataFolder == null ? PrefsStore.InMemory() : PrefsStore.Open(dataFolder);
        var engine = new Engine();
        EngineSetup.InstallStandardSystems(engine);
        install(engine);
        return new HeadlessHost(engine, frameTime);
    }

    /// <summary>The scripted input the game reads (keys, axes, pointer), when the engine's input is scripted.</summary>
    public ScriptedInput? Input => _engine.GetSystem<InputSystem>()?.Source as ScriptedInput;

    /// <summary>The widget system, for pressing widgets by name.</summary>
    public UISystem? UI => _engine.GetSystem<UISystem>();

    /// <summary>Presses and releases the active widget of this name, as a click; false when there is none to press.</summary>
    public bool Press(string objectName) => UI?.Press(objectName) ?? false;

    /// <summary>Loads a scene (at once) and runs one frame so its components have started.</summary>
    public void Load(string sceneName)
    {
        _engine.LoadScene(sceneName);
        Step(1);
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Seconds each frame claims to take.</summary>
    public float FrameTime { get; }

    /// <summary>The engine driven by this host.</summary>
    public Engine Engine => _engine;

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Wall-clock seconds spent running frames.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Runs frames until the count is reached or the game asks to quit; returns the frames run.</summary>
    public int Step(int frames)
    {
        long start = Stopwatch.GetTimestamp();
        int n = 0;
        for (; n < frames && !_engine.QuitRequested; n++) _engine.Frame(FrameTime);
        FramesRun += n;
        WallSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        return n;
    }

    /// <summary>Runs frames until a condition holds (checked after each frame) or a frame limit; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Step(1) == 0) return condition();
        }
        return condition();
    }

    /// <summary>Runs until the frame limit (or forever without one) or until the game quits; returns the exit code.</summary>
    public int Run(int? frames)
    {
        if (frames is { } n) Step(n);
        else while (!_engine.QuitRequested) Step(60);
        return _engine.QuitRequested ? _engine.ExitCode : 0;
    }
}
