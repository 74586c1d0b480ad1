using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>
/// A light. The directional sun shines along its object's forward (+z); rotate the object to aim it. A point light
/// shines from its object's position out to its <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> Listed = new();

    /// <summary>Every enabled light on an active object.</summary>
    public static IReadOnlyList<Light> AllLights => Listed;

    /// <summary>The strongest enabled directional light, or null.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Listed)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>Kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.Rgb(255, 244, 225);

    /// <summary>Brightness multiplier (1 = the colour as given).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>How far a point light reaches, metres: full near the lamp, smoothly down to nothing at the range.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>True to cast shadows (the sun only).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are, 0 (none) to 1 (no sunlight at all).</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>The direction the light travels, in the world (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnabled() { if (!Listed.Contains(this)) Listed.Add(this); }

    protected internal override void OnDisabled() => Listed.Remove(this);
}
