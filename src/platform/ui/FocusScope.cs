using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// Marks a screen or pop-up for keyboard and controller play: the widget that takes the focus when it comes up,
/// and what Escape or the controller's B does there (press its back button, or run its back action). The topmost
/// live scope on screen is the one in charge; a screen without one still gets focus moves over its widgets.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>
    /// The widgets that may take the focus when the scope comes up, in order of preference: the first reachable one
    /// does (DRIVE, else BUY); with none reachable, the first reachable widget in reading order.
    /// </summary>
    public IReadOnlyList<Selectable> FirstFocus { get; set; } = [];

    /// <summary>Picks the first focused widget from the game's state (the theme being played), before <see cref="FirstFocus"/>.</summary>
    public Func<Selectable?>? ChooseFirst { get; set; }

    /// <summary>The screen's own back button: Escape and B press it, through the same hit test as a pointer.</summary>
    public Selectable? BackButton { get; set; }

    /// <summary>What Escape and B do when there is no back button (ask to quit, open the pause panel); nothing when unset.</summary>
    public Action? Back { get; set; }

    /// <summary>
    /// False leaves the arrows, Space and Enter to the game (the in-run screen drives the car with them); Escape and B
    /// still go back, and no focus is shown.
    /// </summary>
    public bool Navigation { get; set; } = true;

    /// <summary>
    /// False leaves the arrow keys and the left stick to the game (a camera they turn) while the focus still moves
    /// with Tab / Shift+Tab and the D-pad, and Enter, Space and A still press.
    /// </summary>
    public bool DirectionKeys { get; set; } = true;

    /// <summary>
    /// The widget last chosen for the focus in this scope (by the player's keys or as the scope's first): when the
    /// scope is on top again after another one came up over it or in its place, the focus goes back there, so
    /// closing a page returns to the control it was opened from. Kept by the focus itself.
    /// </summary>
    public Selectable? ReturnFocus { get; set; }

    /// <summary>The scope on a screen's root object, added if it has none.</summary>
    public static FocusScope On(GameObject screen) => screen.GetComponent<FocusScope>() ?? screen.AddComponent<FocusScope>();
}
