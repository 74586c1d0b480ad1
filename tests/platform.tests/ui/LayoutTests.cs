/*
 * Checks how canvas scale, anchors, size deltas and parent scale turn into rectangles, from
 * ordinary windows down to empty ones. The tests build a scene at a chosen window size, look the
 * widgets up by name and read Rect, ReferenceRect (canvas units) or ScreenRect (window pixels).
 * The expected numbers assume a 1920 by 1080 reference size.
 */
using System.Numerics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.UI;

[Collection("engine")]
public sealed class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.6667f, 1920f, 1080f)]
    [InlineData(3840, 2160, 2f, 1920f, 1080f)]
    [InlineData(1280, 1024, 0.7950f, 1610.0f, 1288.0f)]  // 5:4 shows more height, less width, nothing stretched
    [InlineData(2560, 1080, 1.1547f, 2217.0f, 935.0f)]   // ultra-wide
    public void The_canvas_scales_by_the_mean_of_width_and_height(int w, int h, float scale, float refW, float refH)
    {
        using var t = new UiTestScene(() =>
        {
            var box = UiTestScene.Box(UiTestScene.Canvas(), "Box", 0f, 0f, 400f, 200f);
            box.RectTransform.Place(Anchor.TopRight, new Vector2(-20f, -20f), new Vector2(400f, 200f));
        }, w, h);
        var canvas = t.Engine.FindFirst<Canvas>()!;
        // The mean is geometric: 1280x1024 gives sqrt(1280/1920 * 1024/1080) = 0.795, where an
        // arithmetic mean would give 0.807. The canvas size is the window divided by that scale,
        // here 1610 by 1288.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(refW, canvas.Size.X, 0);
        Assert.Equal(refH, canvas.Size.Y, 0);
        // Pinned 20 reference pixels from the top-right corner, at any window size.
        var screen = t.Engine.FindObject("Box")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(w - 20f * scale, screen.XMax, 1);
        // ScreenRect counts y down from the top of the window, unlike the y-up placement, so the
        // gap above the box is Y itself.
        Assert.Equal(20f * scale, screen.Y, 1);
        Assert.Equal(400f * scale, screen.Width, 1);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(320, 1)]
    [InlineData(1, 4000)]
    public void Tiny_windows_lay_out_without_failing_and_sizes_never_go_negative(int w, int h)
    {
        using var t = new UiTestScene(() =>
        {
            var panel = new GameObject("Panel", UiTestScene.Canvas());
            // The insets take 1800 units of width and 1000 of height. By the mean formula a 1x4000
            // window is only about 23 units wide, so the plain subtraction would be negative and
            // has to be clamped.
            RectTransform.Of(panel).Stretch(900f, 500f, 900f, 500f); // insets larger than the canvas in some windows
            panel.AddComponent<Image>();
            UiTestScene.Box(panel.Transform, "Inner", 0f, 0f, 50f, 50f);
        }, w, h);
        t.Step(3);
        foreach (var name in new[] { "Panel", "Inner" })
        {
            var r = t.Engine.FindObject(name)!.GetComponent<RectTransform>()!;
            Assert.True(r.Rect.Width >= 0f && r.Rect.Height >= 0f);
            Assert.True(float.IsFinite(r.ScreenRect.X) && float.IsFinite(r.ScreenRect.Y));
        }
        // At 0x0 the plain formula yields zero, and dividing the window by it would put NaN or
        // infinity into the rectangles, so the scale must stay above zero.
        Assert.True(t.Engine.FindFirst<Canvas>()!.ScaleFactor > 0f);
    }

    [Fact]
    public void Anchors_pivot_and_parent_scale_combine()
    {
        using var t = new UiTestScene(() =>
        {
            var parent = UiTestScene.Box(UiTestScene.Canvas(), "Parent", 0f, 0f, 1000f, 500f);
            parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            var bar = new GameObject("Bar", parent.Transform);
            var rt = RectTransform.Of(bar);
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0.5f, 1f);   // left half of the parent, inset 10 each side
            // SizeDelta is added to the span between the anchors: 500 - 20 = 480 in both
            // directions, centred in that span.
            rt.SizeDelta = new Vector2(-20f, -20f);
            bar.AddComponent<Image>();
        });
        var r = t.Engine.FindObject("Bar")!.GetComponent<RectTransform>()!.ReferenceRect;
        // Local -490..-10 × -240..240 about the parent's centre (960, 540), halved.
        Assert.Equal(715f, r.X, 2);
        Assert.Equal(955f, r.XMax, 2);
        Assert.Equal(420f, r.Y, 2);
        Assert.Equal(660f, r.YMax, 2);
    }
}
