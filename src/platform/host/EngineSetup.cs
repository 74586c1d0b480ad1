using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Host;

/// <summary>Puts the standard engine systems into an engine, in the order a frame needs them.</summary>
public static class EngineSetup
{
    /// <summary>
    /// Adds input, animation, widgets, particles, sound and the save notice (skipping any the engine has already). Without an
    /// input source the input is scripted; without an audio output sound is simulated silently.
    /// </summary>
    public static void InstallStandardSystems(Engine engine, IInputSource? input = null, IAudioOutput? audio = null)
    {
        UISystem.Install(engine, input);
        UIFocus.Install(engine); // the keyboard and controller focus reads the same input, after the pointer
        if (engine.GetSystem<ParticleSystemUpdater>() == null) engine.AddSystem(new ParticleSystemUpdater());
        if (engine.GetSystem<AudioSystem>() == null) engine.AddSystem(new AudioSystem(audio));
        SaveNotice.Install(engine);
    }
}
