using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Game.Session;

/// <summary>
/// The ways out of a run: the pause panel (Escape, the controller's Start or the in-run pause button) with Resume,
/// Restart and Main menu, and the run that ends by itself when the car stands still on the run-up or never crashes.
/// </summary>
public partial class C_GameManager
{
    /// <summary>Seconds a car may stand still on the run-up before the run ends by itself.</summary>
    public const float IdleRunUpSeconds = 10f;

    /// <summary>Seconds after the launch by which a car that has not crashed ends its run anyway.</summary>
    public const float UncrashedFlightSeconds = 60f;

    /// <summary>The panel over the paused run (scene-editor setting).</summary>
    [Editor] public Platform.Scenes.GameObject? pauseMenu;

    /// <summary>True while the run is paused: game time stands still and the panel is up.</summary>
    public bool isPaused;

    /// <summary>Set when the player restarts from the pause panel: the reloaded theme starts its run at once.</summary>
    public static bool Restartrequested;

    [NonSerialized] float _idleTime, _flightTime;

    /// <summary>Seconds the car has stood still on the run-up so far (the idle end comes at <see cref="IdleRunUpSeconds"/>).</summary>
    public float IdleSeconds => _idleTime;

    // Each frame before the run's own work: the controller's Start, and a frozen frame while paused. (Escape goes
    // through the widgets' back handling: it presses the in-run pause button, and Resume on the panel.)
    bool PauseFrame()
    {
        if (gameStarted && Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (isPaused) Resumegame();
            else Pausegame();
        }
        return isPaused;
    }

    // Each frame of the run, after the score: ends a run nobody drives, and one whose car never comes down.
    bool TimedOut(Vehicle.C_CarController car)
    {
        float dt = Time.DeltaTime;
        if (!car.Islaunched)
        {
            _idleTime = car.speed < 1f ? _idleTime + dt : 0f;
            return _idleTime > IdleRunUpSeconds;
        }
        if (car.isCrashed) return false;
        _flightTime += dt;
        return _flightTime > UncrashedFlightSeconds;
    }

    /// <summary>Stops game time over the run and shows the pause panel.</summary>
    public void Pausegame()
    {
        if (!gameStarted || isPaused) return;
        isPaused = true;
        Time.TimeScale = 0f;
        pauseMenu?.SetActive(true);
    }

    /// <summary>Takes the panel away and lets the run go on where it stopped.</summary>
    public void Resumegame()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.TimeScale = 1f;
        pauseMenu?.SetActive(false);
    }

    /// <summary>Abandons the paused run unpaid and plays the theme again from the start line.</summary>
    public void Restartfrompause() => AbandonRun(restart: true);

    /// <summary>Abandons the paused run unpaid and goes back to the theme's main menu.</summary>
    public void Mainmenufrompause() => AbandonRun(restart: false);

    void AbandonRun(bool restart)
    {
        if (!isPaused) return;
        Resumegame();
        gameStarted = false;
        Restartrequested = restart;
        Loadscene();
    }

    // A theme reloaded by the pause panel's Restart goes straight into its run once the menu is up.
    void StartRequestedRun()
    {
        if (!Restartrequested) return;
        Restartrequested = false;
        CallLater(StartGame, 1.1f);
    }
}
