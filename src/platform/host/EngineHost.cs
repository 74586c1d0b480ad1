using System.Diagnostics;
using System.Globalization;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Host;

/// <summary>
/// Puts a game together and runs it: a new engine, the engine systems, the content, and the platform seams
/// (<see cref="HostSeams"/>) that make it a window, a headless run or a test. The game, the tests, the bench and
/// the demos are all built here; a headless host is this host with every seam left at its default.
/// </summary>
/// <remarks>
/// A frame (see <see cref="Engine.Frame"/>) goes: input, fixed steps (step hooks, physics, contact hooks), frame
/// hooks, delayed calls and sequences, after-frame hooks, then the systems' late stage and drawing, removals and a
/// pending scene switch. The systems are added once, here, in the order they run within each stage:
/// <list type="number">
/// <item>input: <see cref="InputSystem"/> reads the input seam at the start of the frame;</item>
/// <item>animation: <see cref="AnimatorSystem"/> moves what it animates before the frame hooks see it;</item>
/// <item>widgets: <see cref="UISystem"/> routes the pointer after the input is read, and lays out again late;</item>
/// <item>focus: <see cref="UIFocus"/> moves the keyboard and controller focus after the pointer had its turn;</item>
/// <item>particles: <see cref="ParticleSystemUpdater"/>, late, after the game moved the emitters;</item>
/// <item>sound: <see cref="AudioSystem"/>, late, after the listener and the sources moved;</item>
/// <item>the save notice: <see cref="SaveNotice"/>, late, puts up the banner when the save has a problem;</item>
/// <item>drawing: the window seam, when there is one;</item>
/// <item>then what the content adds (the autoplay bot), which runs after all of these in every stage.</item>
/// </list>
/// Nothing else adds or re-points a system while the game runs.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    /// <summary>
    /// A host with these seams and options; <paramref name="content"/> registers the scenes and assets and may add
    /// systems of its own. Nothing runs until <see cref="Run"/> or a step.
    /// </summary>
    public EngineHost(HostSeams seams, HostOptions? options = null, Action<EngineHost>? content = null)
    {
        Seams = seams;
        Options = options ?? new HostOptions { Headless = seams.Window == null };
        FrameTime = Options.FrameTime > 0f && float.IsFinite(Options.FrameTime) ? Options.FrameTime : 1f / 60f;
        UrlOpener.LaunchEnabled = seams.OpensWebPages;
        if (Options.Seed is { } seed) RandomSource.Start(seed);

        Engine = new Engine();
        InputSystem = new InputSystem(seams.Input);
        Ui = new UISystem(Engine);
        Focus = new UIFocus(Ui);
        Audio = new AudioSystem(seams.Audio);
        Engine.AddSystem(InputSystem);
        Engine.AddSystem(new AnimatorSystem());
        Engine.AddSystem(Ui);
        Engine.AddSystem(Focus);
        Engine.AddSystem(new ParticleSystemUpdater());
        Engine.AddSystem(Audio);
        Engine.AddSystem(new SaveNotice());
        if (seams.Window != null) Engine.AddSystem(seams.Window);

        content?.Invoke(this);
    }

    /// <summary>A host with every seam at its headless default (see <see cref="HostSeams"/>).</summary>
    public static EngineHost Headless(Action<EngineHost>? content = null, HostOptions? options = null) =>
        new(HostSeams.Headless, options ?? new HostOptions { Headless = true }, content);

    /// <summary>The engine this host built.</summary>
    public Engine Engine { get; }

    /// <summary>What the command line (or the test) asked for.</summary>
    public HostOptions Options { get; }

    /// <summary>The platform parts plugged in.</summary>
    public HostSeams Seams { get; }

    /// <summary>The input system, reading the input seam.</summary>
    public InputSystem InputSystem { get; }

    /// <summary>The scripted input the game reads when the host has no input seam (tests and headless runs drive it).</summary>
    public ScriptedInput? Input => InputSystem.Source as ScriptedInput;

    /// <summary>The widgets, for pressing them by name as a player would.</summary>
    public UISystem Ui { get; }

    /// <summary>The keyboard and controller focus over the widgets.</summary>
    public UIFocus Focus { get; }

    /// <summary>The sound system, playing into the sound seam.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Seconds each frame takes when the host has no clock seam.</summary>
    public float FrameTime { get; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Wall-clock seconds spent running frames.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Adds a system after the host's own: it runs after them in every stage of a frame.</summary>
    public void AddSystem(IEngineSystem system) => Engine.AddSystem(system);

    /// <summary>Taps a widget by name where it shows on screen; false (logged) when a player could not press it now.</summary>
    public bool Press(string objectName) => Ui.Press(objectName);

    /// <summary>Loads a scene (at once) and runs one frame so its components have started.</summary>
    public void Load(string sceneName)
    {
        Engine.LoadScene(sceneName);
        Step(1);
    }

    /// <summary>Runs frames until the count is reached or the game asks to quit; returns the frames run.</summary>
    public int Step(int frames)
    {
        long start = Stopwatch.GetTimestamp();
        int n = 0;
        for (; n < frames && !Engine.QuitRequested; n++) Engine.Frame(NextFrameTime());
        FramesRun += n;
        WallSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        return n;
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until a condition holds (checked before each frame) or a frame limit; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Step(1) == 0) return condition();
        }
        return condition();
    }

    /// <summary>
    /// Runs the game: opens the window (if any), loads the start scene (<see cref="HostOptions.Scene"/>, else the first
    /// of the build list) unless one is loaded, and runs frames until the game quits, the window closes or the
    /// frame limit is reached. Returns the exit code.
    /// </summary>
    public int Run()
    {
        var window = Seams.Window;
        if (window != null && !window.Open(Engine)) return 1;
        try
        {
            string? start = Options.Scene ?? (Engine.SceneCount > 0 ? Engine.BuildList[0].Name : null);
            if (start == null) Log.Warning("the build list is empty: nothing to load");
            else if (Engine.ActiveScene == null) Engine.LoadScene(start);

            long begun = Stopwatch.GetTimestamp();
            long frames = 0;
            while (!Engine.QuitRequested && (Options.Frames is not { } limit || frames < limit))
            {
                if (window != null && !window.BeginFrame(Engine)) break;
                Engine.Frame(NextFrameTime());
                frames++;
                if (window != null && !window.EndFrame(Engine)) break;
            }
            FramesRun += frames;
            WallSeconds += Stopwatch.GetElapsedTime(begun).TotalSeconds;
            if (window == null)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"headless run over: {frames} frames, {frames * FrameTime:F1} s simulated in {WallSeconds:F2} s"));
            int code = Engine.QuitRequested ? Engine.ExitCode : 0;
            return window?.Finish(Engine, code) ?? code;
        }
        finally { window?.Dispose(); }
    }

    float NextFrameTime() => Seams.Clock?.Invoke() ?? FrameTime;

    /// <summary>Unloads the scenes and releases the systems and seams (the window, the sound output).</summary>
    public void Dispose() => Engine.Dispose();
}
