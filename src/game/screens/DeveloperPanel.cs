using Wreckfield.Platform.Input;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The developer panel with the test operations (coins, unlock themes, reset). Shown from the start when the
/// game was started for development, and toggled with a key at any time.
/// </summary>
public class DeveloperPanel : Component
{
    /// <summary>Show the panel as soon as a scene starts (the host sets it for development runs).</summary>
    public static bool ShowAtStart;

    /// <summary>The key that shows and hides the panel.</summary>
    public Key ToggleKey = Key.F9;

    [Editor] public GameObject? panel;

    protected override void OnCreated() => panel?.SetActive(ShowAtStart);

    protected override void OnFrame()
    {
        if (panel != null && Input.GetKeyDown(ToggleKey)) panel.SetActive(!panel.ActiveSelf);
    }

    internal static void ResetStatics() => ShowAtStart = false;
}
