using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform;

namespace Wreckfield.Game;

/// <summary>
/// The one place that puts every static of the game back to its start-up value (tests and a clean start), the
/// engine layer's included (<see cref="PlatformStatics.ResetAll"/>).
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        PlatformStatics.ResetAll();
        C_API.ResetStatics();
        Session.C_RunRecorder.ResetStatics();
        Session.C_ReplaySaver.ResetStatics();
        Session.ReplayFromFile.ResetStatics();
        C_Settings.ResetStatics();
        C_PlayerVehicles.ResetStatics();
        C_GameManager.ResetStatics();
        LoadingPage.ResetStatics();
        Selecttheme.ResetStatics();
        Watchvideocallback.ResetStatics();
        AdManager.ResetStatics();
        NotificationManager.ResetStatics();
        RunRecords.ResetStatics();
        ReminderToast.ResetStatics();
        DeveloperPanel.ResetStatics();
        GameOptions.ResetStatics();
        Platform.Render.DisplayOptions.Reset();
        Tutorial.Tutorialscript.ResetStatics();
        Vehicle.C_CarController.isvehiclelaunchedevent = null;
        selectcar._checkbuttonclickevent = null;
        selectcar.Enableupgradeset = null;
        selectcar.Enablenormalset = null;
    }
}
