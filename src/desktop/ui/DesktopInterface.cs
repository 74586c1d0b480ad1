using Wreckfield.Platform.Loop;
using Wreckfield.Platform.UI;

namespace Wreckfield.Desktop;

/// <summary>Wires the widgets into a windowed engine: raylib input, the input/animation/widget systems, and the painter.</summary>
public static class DesktopInterface
{
    /// <summary>Adds what is missing, in the order the frame needs it; returns the painter.</summary>
    public static WidgetPainter Install(Engine engine)
    {
        var input = engine.GetSystem<RaylibInput>();
        if (input == null) engine.AddSystem(input = new RaylibInput());
        UISystem.Install(engine, input);
        var painter = engine.GetSystem<WidgetPainter>();
        if (painter == null) engine.AddSystem(painter = new WidgetPainter());
        return painter;
    }
}
