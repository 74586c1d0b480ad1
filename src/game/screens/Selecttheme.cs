using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The theme screen. For now it holds the trial marker the game manager reads: -1 while no locked theme is being
/// tried, else the number of the theme on trial. The screen's own behaviour comes with the theme work.
/// </summary>
public class Selecttheme : Component
{
    /// <summary>The theme on trial, or -1; kept across scene loads.</summary>
    public static int Temporaryunlockedtheme = -1;

    internal static void ResetStatics() => Temporaryunlockedtheme = -1;
}
