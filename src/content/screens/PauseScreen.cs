using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The panel over a paused run: Resume, Restart and Main menu. It shows at once, with no motion of its own, since
/// game time stands still while it is up.
/// </summary>
public static class PauseScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = new GameObject("PauseMenu", canvas);
        RectTransform.Of(screen).Stretch();
        var t = screen.Transform;
        Fill(t, "PauseShade", Color.Rgb(0, 0, 0, 160));
        var panel = Frame(t, "PausePanel", Anchor.Center, 0f, 0f, 760f, 640f).Transform;
        Label(panel, "PauseTitle", "PAUSED", Anchor.Top, 0f, -40f, 700f, 100f, 72, bold: true);
        var resume = Button(panel, "PauseResume", "RESUME", Anchor.Top, 0f, -180f, 560f, 120f, Go, gm.Resumegame, 52);
        Button(panel, "PauseRestart", "RESTART", Anchor.Top, 0f, -320f, 560f, 120f, Accent, gm.Restartfrompause, 52);
        Button(panel, "PauseMainMenu", "MAIN MENU", Anchor.Top, 0f, -460f, 560f, 120f, Danger, gm.Mainmenufrompause, 52);
        Label(panel, "PauseHint", "ESC OR START TO RESUME  -  RESTART AND MAIN MENU END THE RUN UNPAID", Anchor.Bottom, 0f, 20f, 720f, 40f, 22, color: Muted);
        // With the keyboard or a controller: RESUME has the focus, and Escape or B resumes.
        var scope = FocusScope.On(screen);
        scope.FirstFocus = [resume];
        scope.BackButton = resume;
        screen.SetActive(false);
        gm.pauseMenu = screen;
        return screen;
    }
}
