using System.Globalization;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>A short-lived floating number: it shows the points it is given and removes itself after its life time.</summary>
public sealed class C_UIPoints : Component
{
    public Text? text;
    /// <summary>Seconds (scaled) the label lives.</summary>
    public float lifeTime = 1f;

    protected override void OnCreated() => text = GetComponentInChildren<Text>(includeInactive: true);

    protected override void OnEnabled() => GameObject.Destroy(lifeTime);

    /// <summary>Shows the points in decimal.</summary>
    public void Display(int points) => text?.SetNumber(points);
}
