/*
 * Checks the layout of the tutorial's pointer for six steps by measuring rectangles in reference
 * coordinates. The test leaves one step open, loads the menu and finds the single active pointer.
 * For 60 frames it then compares the parts returned by Drawn with the screen, the target button
 * and the other visible buttons, using Inside, Overlap and Gap.
 */
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Screens;

/// <summary>Where the tutorial's pointer stands on the main menu.</summary>
[Collection("engine")]
public sealed class TutorialPointerTests
{
    // Each step's pointer, through a whole nudge of its animation: next to the spotlit button, over no other
    // button of the menu (lit or dimmed) and on the screen.
    [Theory]
    [InlineData("Taptostarthelp")]
    [InlineData("Engineupgradehelp")]
    [InlineData("Boosterhelp")]
    [InlineData("Bonusupgradehelp")]
    [InlineData("Themehelp")]
    [InlineData("Upgradehelp")]
    public void The_pointer_stands_by_its_button_and_covers_no_other(string openStep)
    {
        using var rig = new GameRig(scene: null, tutorial: true);
        // Only the tested step is left open, so the tutorial has to start there whatever its place
        // in the order.
        foreach (var key in GameRig.TutorialKeys) Prefs.SetString(key, key == openStep ? "false" : "true");
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(2.5f);
        var target = Tutorialscript.Instance!.Spotlitbutton;
        Assert.NotNull(target);
        var menu = rig.Manager.mainMenu!.Transform;
        var pointers = menu.Children.Where(c => c.GameObject.Name.EndsWith("Pointer") && c.GameObject.ActiveSelf).ToList();
        // Assert.Single also fails when two pointers are up at once, not only when there is none.
        var pointer = Assert.Single(pointers);
        var others = menu.GameObject.GetComponentsInChildren<Button>().Where(b => b != target && b.GameObject.ActiveInHierarchy).ToList();
        // Without other buttons the overlap checks below would pass with nothing tested.
        Assert.NotEmpty(others);
        var screen = RectTransform.Of(menu.GameObject).ReferenceRect;
        var targetRect = RectTransform.Of(target!.GameObject).ReferenceRect;

        // Measured again on each frame because the nudge moves the parts, while the buttons are
        // taken to stand still.
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Frames(1);
            var parts = Drawn(pointer).ToList();
            foreach (var (name, r) in parts)
            {
                Assert.True(Inside(r, screen), $"{name} leaves the screen: {r}");
                Assert.False(Overlap(r, targetRect), $"{name} covers the button it points at");
                foreach (var b in others)
                    Assert.False(Overlap(r, RectTransform.Of(b.GameObject).ReferenceRect), $"{name} covers {b.GameObject.Name} at frame {frame}");
            }
            // Needs exactly one part whose name ends in Badge; Single throws otherwise.
            var badge = parts.Single(p => p.Name.EndsWith("Badge")).Rect;
            Assert.True(Gap(badge, targetRect) < 45f, $"the badge stands {Gap(badge, targetRect)} away from its button");
        }
    }

    // The badge and caption panels as drawn, and each caption's text as wide as its words (its box is wider).
    static IEnumerable<(string Name, Rect Rect)> Drawn(Wreckfield.Platform.Scenes.Transform pointer)
    {
        // The arrow is left out, so neither the overlap nor the screen check applies to it.
        foreach (var image in pointer.GameObject.GetComponentsInChildren<Image>())
            if (!image.GameObject.Name.EndsWith("Arrow")) yield return (image.GameObject.Name, RectTransform.Of(image.GameObject).ReferenceRect);
        foreach (var text in pointer.GameObject.GetComponentsInChildren<Text>())
        {
            var rt = RectTransform.Of(text.GameObject);
            var r = rt.ReferenceRect;
            if (text.Alignment != TextAnchor.MiddleLeft) continue;   // centred captions sit on their own panel
            // Drawn width over laid-out width gives the current scale. A box 300 wide drawn at 330
            // has scale 1.1, so words 200 wide count as 220. This needs a SizeDelta.X that is the
            // box's own width and not zero.
            float scale = r.Width / rt.SizeDelta.X;
            // Only the width changes and the left edge stays, which fits left-aligned text alone.
            yield return (text.GameObject.Name, r with { Width = text.PreferredWidth * scale });
        }
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Touching the screen's edge still counts as inside.
    /// </summary>
    static bool Inside(Rect r, Rect screen) => r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax;

    /// <summary>
    /// The larger of the horizontal and vertical distances, negative when the two overlap. With a
    /// spanning x 0 to 100 and b 130 to 200 on the same rows, the result is 30. For a diagonal
    /// offset it is the longer axis, not the straight line.
    /// </summary>
    static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(b.X - a.XMax, a.X - b.XMax), MathF.Max(b.Y - a.YMax, a.Y - b.YMax));
}
