using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>Marks the launch trigger at the top of the ramp: a vehicle entering a trigger on this same object is launched.</summary>
public sealed class C_Launcher : Component
{
}
