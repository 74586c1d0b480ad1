using System.Globalization;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// Keyboard and controller play of the theme's screens: each screen's first focused widget and its back handler
/// (Escape and the controller's B press the screen's own back button), the quit question on the main menu, and the
/// in-run screen, where the keys drive the car and Escape asks for the pause panel. Widgets are found by name after
/// the screens are built; a screen without one of them still gets focus moves over its widgets.
/// </summary>
public static class ScreenFocus
{
    /// <summary>Names of the quit question and its two buttons.</summary>
    public const string QuitDialogName = "QuitDialog", QuitButtonName = "QuitYes", StayButtonName = "QuitNo";

    /// <summary>Name of the in-run screen's pause button, when the run has one; Escape and B press it.</summary>
    public const string PauseButtonName = "PauseButton";

    public static void Apply(Transform canvas)
    {
        if (Screen(canvas, "MainMenu") is { } menu)
        {
            var quit = QuitDialog(canvas);
            var scope = Scope(menu, ["PlayButton"], null);
            scope.Back = () => quit.SetActive(true);
        }
        Scope(Screen(canvas, "VehicleSelectMenu"), ["SelectVehicle", "BuyVehicle", "TryVehicle", "FreeTry"], "GarageBack");
        if (Screen(canvas, "SceneSelectMenu") is { } themes)
        {
            var scope = Scope(themes, [], "ThemesBack");
            // The theme being played, or the first card; while the tutorial leaves only the card it points at
            // pressable, that one, so Enter does not land on BACK.
            scope.ChooseFirst = () =>
            {
                var current = ThemeCard(themes, Math.Max(1, C_GameManager.Currenthemenumber));
                if (current is null || current.Interactable) return current;
                for (int i = 1; ThemeCard(themes, i) is { } card; i++)
                    if (card.Interactable) return card;
                return current;
            };
        }
        Scope(Screen(canvas, "LockedSceneMenu"), ["LockedOk"], "LockedOk");
        Scope(Screen(canvas, "FinishMenu"), ["FreeCoinsButton", "RestartButton", "NextThemeButton"], null);
        Scope(Screen(canvas, "SettingsPage"), ["SoundOn", "SoundOff"], "SettingsBack");
        Scope(Screen(canvas, "PrivacyPage"), ["RemindersOn", "RemindersOff"], "PrivacyBack");
        if (Screen(canvas, "GameMenu") is { } hud)
        {
            // Space, Enter and the arrows belong to the car during a run.
            var scope = Scope(hud, [], PauseButtonName);
            scope.Navigation = false;
        }
    }

    static GameObject? Screen(Transform canvas, string name) => FindDeep(canvas, name)?.GameObject;

    static Selectable? ThemeCard(GameObject themes, int number) =>
        Widget(themes, "Theme" + number.ToString(CultureInfo.InvariantCulture) + "Button");

    static Selectable? Widget(GameObject screen, string name) => FindDeep(screen.Transform, name)?.GameObject.GetComponent<Selectable>();

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var child in t.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }

    static FocusScope Scope(GameObject? screen, string[] first, string? back)
    {
        if (screen == null) return new GameObject("FocusScope (no screen)").AddComponent<FocusScope>();
        var scope = FocusScope.On(screen);
        var widgets = new List<Selectable>();
        foreach (var name in first)
            if (Widget(screen, name) is { } w) widgets.Add(w);
        scope.FirstFocus = widgets;
        if (back != null) scope.BackButton = Widget(screen, back);
        return scope;
    }

    /// <summary>"Quit Wreckfield?" over the main menu: QUIT takes the focus (so Enter quits), STAY and Escape close it.</summary>
    static GameObject QuitDialog(Transform canvas)
    {
        var dialog = ScreenKit.Screen(canvas, QuitDialogName, SlideFrom.Scale);
        var t = dialog.Transform;
        Fill(t, "QuitShade", Color.Rgb(0, 0, 0, 160));
        var panel = Frame(t, "QuitPanel", Anchor.Center, 0f, 0f, 860f, 420f, Panel, 36f).Transform;
        Label(panel, "QuitTitle", "Quit Wreckfield?", Anchor.Top, 0f, -60f, 780f, 100f, 64, bold: true);
        Label(panel, "QuitText", "Your progress is saved.", Anchor.Top, 0f, -160f, 780f, 60f, 36, color: Muted);
        var yes = Button(panel, QuitButtonName, "QUIT", Anchor.Bottom, -200f, 50f, 320f, 120f, Danger, () => dialog.Engine?.Quit(), 52);
        var no = Button(panel, StayButtonName, "STAY", Anchor.Bottom, 200f, 50f, 320f, 120f, PanelLight, () => dialog.SetActive(false), 52);
        var scope = FocusScope.On(dialog);
        scope.FirstFocus = [yes];
        scope.BackButton = no;
        return dialog;
    }
}
