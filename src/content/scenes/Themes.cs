using Wreckfield.Platform;

namespace Wreckfield.Content.Scenes;

/// <summary>The ten themes in play order.</summary>
public static class Themes
{
    public static readonly IReadOnlyList<ThemeDescription> All =
    [
        new(1, "Dust Bowl", Color.Rgb(96, 156, 222), Color.Rgb(244, 214, 170), Color.Rgb(196, 158, 104), Color.Rgb(255, 170, 60), 420f),
        new(2, "Frost Pass", Color.Rgb(120, 170, 230), Color.Rgb(226, 238, 250), Color.Rgb(222, 232, 242), Color.Rgb(90, 190, 255), 460f),
        new(3, "Night Docks", Color.Rgb(18, 24, 52), Color.Rgb(70, 66, 110), Color.Rgb(54, 58, 70), Color.Rgb(255, 92, 160), 500f),
        new(4, "Jungle Run", Color.Rgb(92, 170, 200), Color.Rgb(200, 230, 190), Color.Rgb(74, 128, 60), Color.Rgb(140, 230, 80), 540f),
        new(5, "Red Canyon", Color.Rgb(120, 150, 210), Color.Rgb(250, 190, 140), Color.Rgb(176, 88, 56), Color.Rgb(255, 120, 60), 580f),
        new(6, "Scrapyard", Color.Rgb(120, 130, 140), Color.Rgb(200, 196, 182), Color.Rgb(110, 100, 90), Color.Rgb(240, 200, 40), 620f),
        new(7, "Harbour Storm", Color.Rgb(60, 74, 96), Color.Rgb(150, 160, 170), Color.Rgb(80, 96, 104), Color.Rgb(80, 220, 220), 660f),
        new(8, "Moon Base", Color.Rgb(6, 8, 20), Color.Rgb(40, 44, 70), Color.Rgb(150, 150, 156), Color.Rgb(200, 210, 255), 700f),
        new(9, "Lava Fields", Color.Rgb(60, 30, 40), Color.Rgb(230, 110, 60), Color.Rgb(50, 36, 36), Color.Rgb(255, 80, 30), 740f),
        new(10, "Neon Grid", Color.Rgb(20, 6, 44), Color.Rgb(120, 40, 160), Color.Rgb(24, 20, 44), Color.Rgb(0, 240, 255), 800f),
    ];
}
