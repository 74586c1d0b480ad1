namespace Wreckfield.Content.Scenes;

/// <summary>The scenery sets a course can be lined with.</summary>
public enum SceneryStyle
{
    Desert,
    SnowPass,
    Docks,
    Jungle,
    Canyon,
    Scrapyard,
    Harbour,
    MoonBase,
    LavaFields,
    NeonGrid,
}
