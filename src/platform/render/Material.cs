namespace Wreckfield.Platform.Render;

/// <summary>
/// How a surface looks: a colour multiplied with the vertex colours and an optional texture, an emissive
/// colour added on top, and switches for unlit and see-through drawing. One material may be shared by many renderers.
/// </summary>
public sealed class Material
{
    /// <summary>A white lit opaque material.</summary>
    public Material(string name = "material") => Name = name;

    /// <summary>A lit opaque material of one colour.</summary>
    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        EmissionColor = source.EmissionColor;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        Smoothness = source.Smoothness;
        DoubleSided = source.DoubleSided;
    }

    /// <summary>A name for log lines.</summary>
    public string Name { get; set; }

    /// <summary>Albedo colour (alpha is the opacity of a transparent material).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture multiplied in (mesh texture coordinates).</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (black for none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour, without sun, ambient or shadows (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it, after every opaque surface, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 for matte, towards 1 for a tight sun highlight.</summary>
    public float Smoothness { get; set; }

    /// <summary>Drawn from both sides (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    public override string ToString() => $"material \"{Name}\"";
}
