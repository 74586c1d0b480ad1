/*
 * Builds the locked-theme notice, a shaded layer with a panel and an OK button, and registers it
 * with the game manager, which can then reach it through lockedSceneMenu.
 */
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The notice shown over the theme screen when a locked theme is chosen.</summary>
public static class LockedNoticeScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = Screen(canvas, "LockedSceneMenu", SlideFrom.Scale);
        var t = screen.Transform;
        // Alpha 150 of 255 is about 59 percent, so the screen behind stays visible but dimmed.
        Fill(t, "Shade", Color.Rgb(0, 0, 0, 150));
        var panel = Box(t, "LockedPanel", Anchor.Center, 0f, 0f, 900f, 520f, Panel, 36f).Transform;
        Icon(panel, "LockIcon", IconShape.Lock, Anchor.Top, 0f, -40f, 120f, Accent);
        Label(panel, "LockedTitle", "THEME LOCKED", Anchor.Top, 0f, -170f, 800f, 90f, 64, bold: true);
        Label(panel, "LockedText", "Reach the finish line of the theme before it to unlock this one.", Anchor.Center, 0f, -40f, 780f, 120f, 36, color: Muted).Wrap = true;
        // OK only deactivates the notice, without going through gm; the object lives on, so the
        // reference in gm.lockedSceneMenu stays usable for another showing.
        Button(panel, "LockedOk", "OK", Anchor.Bottom, 0f, 40f, 320f, 110f, Go, () => screen.SetActive(false), 52);
        gm.lockedSceneMenu = screen;
        return screen;
    }
}
