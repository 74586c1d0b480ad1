using Wreckfield.Game.Session;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>Shows the name of the vehicle the garage has on show.</summary>
public class ShownVehicleLabel : Component
{
    [Editor] public Text? label;

    object? _shown;

    protected override void OnFrame()
    {
        var car = C_GameManager.Instance?.playerVehicle;
        if (ReferenceEquals(car, _shown) || label == null) return;
        _shown = car;
        label.Value = car?.GameObject.Name.ToUpperInvariant() ?? "";
    }
}
