using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>Something a canvas draws: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    RectTransform? _rect;

    /// <summary>The colour (images multiply their sprite by it; text is drawn in it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity (0..1).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }

    /// <summary>True when the pointer stops at this graphic (false lets it through to what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button, slider or toggle lays over the colour for its hover, press and disabled looks.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The rectangle this graphic fills (added to the object when missing).</summary>
    public RectTransform RectTransform => _rect is { Exists: true } r && r.GameObject == GameObject ? r : (_rect = RectTransform.Of(GameObject));
}
