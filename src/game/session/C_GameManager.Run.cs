using Wreckfield.Platform;

namespace Wreckfield.Game.Session;

// The run: what happens when the vehicle leaves the ramp. Starting, scoring and finishing the run join with the run work.
public partial class C_GameManager
{
    /// <summary>The vehicle has entered the launch ramp's trigger: control ends and the booster gauge fills.</summary>
    public void Launch()
    {
        Log.Info("Launched!");
        var car = playerVehicle;
        if (car != null)
        {
            launchSpeed = car.speed;
            // From here on the player's touch drives the booster, not the throttle.
            car.isControllable = false;
        }
        // The chase camera's pull-back joins with the camera work.
        OnPlayerLaunched?.Invoke();
        if (Boosterimg != null) Boosterimg.FillAmount = 1f;
    }
}
