using Wreckfield.Content;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests;

/// <summary>
/// The real game in-process, built by the game's own host with every seam at its headless default: a fresh store
/// in memory, the game's content, the scene of choice, and frames stepped at 1/60 s. Adverts load at once so that
/// the advert paths need no waiting. Pass <c>autoplayRuns</c> to have the bot play, as --autoplay does.
/// </summary>
public sealed class GameRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <param name="tutorial">
    /// False (the default) saves the first-run tutorial as finished, so a test sees the menus without its spotlight;
    /// true starts from a store as empty as a new player's.
    /// </param>
    public GameRig(string? scene = "Theme1", int? autoplayRuns = null, bool tutorial = false)
    {
        Log.ToConsole = false;
        GameStatics.ResetAll();
        LocalNotifications.ProbeDesktop = false; // never schedule anything on the machine the tests run on
        Prefs.Store = PrefsStore.InMemory();
        if (!tutorial)
            foreach (var key in TutorialKeys) Prefs.SetString(key, "true");
        Host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true, AutoplayRuns = autoplayRuns });
        HouseAds.LoadDelaySeconds = 0f;
        if (scene != null) Engine.LoadScene(scene);
    }

    /// <summary>The tutorial's seven saved flags.</summary>
    public static readonly string[] TutorialKeys =
        ["Taptostarthelp", "Boosterhelp", "Engineupgradehelp", "Bonusupgradehelp", "Themehelp", "Upgradehelp", "Themeplayed"];

    public EngineHost Host { get; }
    public Engine Engine => Host.Engine;
    public UISystem Ui => Host.Ui;
    public C_GameManager Manager => C_GameManager.Instance ?? throw new InvalidOperationException("no game manager in " + Engine.ActiveSceneName);

    public void Frames(int count, float frameTime = FrameTime)
    {
        for (int i = 0; i < count; i++) Engine.Frame(frameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameTime);
        }
        return condition();
    }

    /// <summary>Presses a widget by name as a tap would; fails the test when it cannot be pressed.</summary>
    public void Press(string name) => Assert.True(Ui.Press(name), Ui.LastRefusal);

    /// <summary>
    /// Takes the player's car out of the simulation so a test can say where it is and how fast it goes: its body
    /// stops moving and its own step no longer recomputes the speed.
    /// </summary>
    public Wreckfield.Game.Vehicle.C_CarController HoldCar()
    {
        var car = Manager.playerVehicle!;
        car.Enabled = false;
        car.GetComponent<Wreckfield.Platform.Physics.RigidBody>()!.IsKinematic = true;
        return car;
    }

    /// <summary>
    /// Holds the car and leaves it crashed and at rest <paramref name="distance"/> metres past its launch point
    /// with <paramref name="crashScore"/> destruction; the run ends once the rig steps on.
    /// </summary>
    public Wreckfield.Game.Vehicle.C_CarController CrashAt(float distance, int crashScore = 0)
    {
        var car = HoldCar();
        Manager.launchPosition = car.Transform.Position - new System.Numerics.Vector3(0f, 0f, distance);
        car.crashScore = crashScore;
        car.isCrashed = true;
        car.speed = 0f;
        return car;
    }

    /// <summary>Waits out the start-up second so the main menu is up.</summary>
    public GameRig AtMainMenu()
    {
        Seconds(1.4f);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        Prefs.Store = null!;
    }
}
