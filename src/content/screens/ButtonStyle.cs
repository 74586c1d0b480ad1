namespace Wreckfield.Content.Screens;

/// <summary>The game's button colours.</summary>
public enum ButtonStyle { Primary, Secondary, Danger, Success }
