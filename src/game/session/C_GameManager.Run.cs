using Wreckfield.Platform;
using Wreckfield.Platform.Anim;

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
        if (playerCamera != null)
        {
            // The camera pulls back for the flight.
            playerCamera.distance = 15f;
            playerCamera.GameObject.GetComponentInChildren<Animator>()?.SetTrigger("Launch");
        }
        OnPlayerLaunched?.Invoke();
        if (Boosterimg != null) Boosterimg.FillAmount = 1f;
    }
}
