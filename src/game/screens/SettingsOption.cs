using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// One row of the settings page whose button steps a choice: a press runs <see cref="Step"/> and the row then shows
/// what <see cref="Read"/> says. The page refreshes every row when it opens.
/// </summary>
public sealed class SettingsOption : Component
{
    /// <summary>What the row shows for the current choice ("ON", "60 FPS").</summary>
    public Func<string>? Read;
    /// <summary>Moves to the next choice, storing and applying it.</summary>
    public Action? Step;
    /// <summary>The label that shows the choice.</summary>
    [Editor] public Text? Valuelabel;

    protected override void OnEnabled() => Refresh();

    /// <summary>The row's button was pressed.</summary>
    public void Pressed()
    {
        Step?.Invoke();
        Refresh();
    }

    public void Refresh()
    {
        if (Valuelabel != null && Read != null) Valuelabel.Value = Read();
    }
}
