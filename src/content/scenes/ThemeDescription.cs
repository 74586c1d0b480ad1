using Wreckfield.Platform;

namespace Wreckfield.Content.Scenes;

/// <summary>What makes one theme look like itself: its name, sky, ground, accent colour and course length.</summary>
public sealed record ThemeDescription(
    int Number,
    string Title,
    Color SkyTop,
    Color SkyHorizon,
    Color Ground,
    Color Accent,
    float CourseLength)
{
    /// <summary>The theme's scene name ("Theme1").</summary>
    public string SceneName => "Theme" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
