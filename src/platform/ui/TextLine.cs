namespace Wreckfield.Platform.UI;

/// <summary>One laid-out line of a text: where it starts in the characters, how many it takes, and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
