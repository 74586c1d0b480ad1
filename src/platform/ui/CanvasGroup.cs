using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>Settings for a whole subtree: its opacity and whether it takes the pointer. Screens fade with it.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>Opacity multiplied into everything below (0..1).</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha; }

    /// <summary>False makes every button, slider and toggle below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the whole subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops groups further up from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The object's group, added when it has none.</summary>
    public static CanvasGroup Of(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
}
