using Wreckfield.Game.Screens;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// Switches the scene between its normal lighting and the garage's upgrade lighting: the details panel calls the
/// two callbacks this installs when it opens and closes. The newest controller to become active owns them.
/// </summary>
public sealed class Lightcontroller : Component
{
    [Editor(Optional = true)] public GameObject? Nomrallights;
    [Editor(Optional = true)] public GameObject? Upgradelights;
    /// <summary>The scene's ambient sky colour as it was when the controller first became active.</summary>
    public Color Themecolor;

    protected override void OnFirstActive()
    {
        Themecolor = RenderSettings.AmbientColor;
        selectcar.Enablenormalset = () =>
        {
            Upgradelights?.SetActive(false);
            Nomrallights?.SetActive(true);
            RenderSettings.AmbientColor = Themecolor;
        };
        selectcar.Enableupgradeset = () =>
        {
            Upgradelights?.SetActive(true);
            Nomrallights?.SetActive(false);
            RenderSettings.AmbientColor = Color.White;
        };
    }
}
