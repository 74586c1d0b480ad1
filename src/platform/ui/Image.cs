namespace Wreckfield.Platform.UI;

/// <summary>A picture or plain coloured panel: rounded corners, an outline, and partial fills for bars and gauges.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;
    float _radius;
    float _outlineWidth;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the picture covers the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts: horizontal 0 left / 1 right, vertical 0 bottom / 1 top, radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown by a filled image (0..1).</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill; }

    /// <summary>Corner radius of a plain panel in reference pixels (limited to half the short side when drawn).</summary>
    public float CornerRadius { get => _radius; set => _radius = float.IsFinite(value) ? Math.Max(0f, value) : _radius; }

    /// <summary>Outline thickness in reference pixels, drawn inside the edge (0: none).</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = float.IsFinite(value) ? Math.Max(0f, value) : _outlineWidth; }

    /// <summary>The outline's colour.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
