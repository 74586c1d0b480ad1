namespace Wreckfield.Platform.UI;

/// <summary>The tints a button, slider or toggle lays over its graphic in each state, and how fast it changes between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    /// <summary>White at rest, a little darker under the pointer, darker still when pressed, greyed and half transparent when off.</summary>
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.92f, 0.92f, 0.92f), new Color(0.78f, 0.78f, 0.78f), new Color(0.7f, 0.7f, 0.7f, 0.5f), 0.1f);
}
