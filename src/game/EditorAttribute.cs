namespace Wreckfield.Game;

/// <summary>
/// Marks a public reference field that the scene set-up fills. The content validator reports every such field
/// left unset, unless it is marked <see cref="Optional"/>; arrays must hold no empty slot.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class EditorAttribute : Attribute
{
    /// <summary>The game copes without it (the operation that uses it is skipped).</summary>
    public bool Optional { get; init; }
}
