using Wreckfield.Platform.Input;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The developer panel with the test operations (coins, unlock themes, reset). Shown from the start when the
/// game was started for development, and toggled with a key at any time; each scene keeps the panel as the
/// player last left it.
/// </summary>
public class DeveloperPanel : Component
{
    /// <summary>Show the panel as soon as the first scene starts (the host sets it for development runs).</summary>
    public static bool ShowAtStart;

    // Whether the player last left the panel shown; null until the key has toggled it. Every scene builds its own
    // panel, and without this each one would open again whatever the player had done.
    static bool? _shown;

    /// <summary>Whether a scene starting now shows the panel.</summary>
    public static bool Shown => _shown ?? ShowAtStart;

    /// <summary>The key that shows and hides the panel.</summary>
    public Key ToggleKey = Key.F9;

    [Editor] public GameObject? panel;

    protected override void OnCreated() => panel?.SetActive(Shown);

    protected override void OnFrame()
    {
        if (panel == null || !Input.GetKeyDown(ToggleKey)) return;
        panel.SetActive(!panel.ActiveSelf);
        _shown = panel.ActiveSelf;
    }

    internal static void ResetStatics()
    {
        ShowAtStart = false;
        _shown = null;
    }
}
