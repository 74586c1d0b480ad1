/*
 * Checks which widget a pointer position lands on when boxes overlap, are clipped, are rotated or
 * sit on canvases of different sort order. Each test builds a small scene in the UiTestScene
 * callback, turns a reference position into a window position with Screen, and compares the name
 * of what Raycast returns, where null means nothing was hit. Boxes are placed from their parent's
 * centre with y up, while Screen counts from the bottom-left corner, so the canvas centre is (960,
 * 540).
 */
using System.Numerics;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no two of these scenes are alive
/// at once through parallel test classes.
/// </summary>
[Collection("engine")]
public sealed class HitTestTests
{
    /// <summary>Two overlapping boxes A (left) then B (right) on one canvas, with a change applied to B.</summary>
    public static TheoryData<string, float, string?> Cases => new()
    {
        { "none", 960f, "B" },           // overlap: the later sibling is on top
        { "none", 800f, "A" },
        { "none", 1120f, "B" },
        { "none", 100f, null },          // nothing there
        { "inactive", 960f, "A" },
        { "no-raycast", 960f, "A" },
        { "group-passes", 960f, "A" },
        { "group-blocks", 960f, "B" },
        { "b-first", 960f, "A" },        // order swapped: A now draws last
        { "higher-canvas", 960f, "C" },  // a canvas with a higher sort order is hit first
        { "lower-canvas", 960f, "B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_topmost_raycast_target_is_hit(string change, float x, string? expected)
    {
        using var t = new UiTestScene(() =>
        {
            var root = UiTestScene.Canvas();
            var a = UiTestScene.Box(root, "A", -100f, 0f, 400f, 300f);
            // Across the canvas A covers 660..1060 and B covers 860..1260, so 960 lies on both,
            // 800 only on A and 1120 only on B.
            var b = UiTestScene.Box(root, "B", 100f, 0f, 400f, 300f);
            switch (change)
            {
                case "inactive": b.GameObject.SetActive(false); break;
                case "no-raycast": b.RaycastTarget = false; break;
                case "group-passes": b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                // A group that is not interactable still stops the pointer, so B is hit and A
                // stays hidden behind it.
                case "group-blocks": b.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
                case "b-first": a.Transform.SetAsLastSibling(); break;
                case "higher-canvas": UiTestScene.Box(UiTestScene.Canvas("Top", 5), "C", 0f, 0f, 100f, 100f); break;
                case "lower-canvas": UiTestScene.Box(UiTestScene.Canvas("Under", -5), "C", 0f, 0f, 100f, 100f); break;
            }
        });
        Assert.Equal(expected, t.Ui.Raycast(t.Screen(x, 540f))?.Name);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle_and_children_win_over_their_parent()
    {
        using var t = new UiTestScene(() =>
        {
            var root = UiTestScene.Canvas();
            var view = UiTestScene.Box(root, "View", 0f, 0f, 200f, 200f);
            view.GameObject.AddComponent<RectMask>();
            UiTestScene.Box(view.Transform, "Item", 0f, 150f, 200f, 200f); // half of it sticks out above the view
        });
        // View covers y 440..640 and Item 590..790, so 600 is on both, 700 is on Item outside the
        // mask, and 460 is on View alone.
        Assert.Equal("Item", t.Ui.Raycast(t.Screen(960f, 600f))?.Name);
        Assert.Null(t.Ui.Raycast(t.Screen(960f, 700f))); // on the item, but clipped away
        Assert.Equal("View", t.Ui.Raycast(t.Screen(960f, 460f))?.Name);
    }

    [Fact]
    public void A_rotated_widget_is_hit_where_it_is_drawn()
    {
        using var t = new UiTestScene(() =>
        {
            var needle = UiTestScene.Box(UiTestScene.Canvas(), "Needle", 0f, 0f, 400f, 20f);
            needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f); // now 20 wide, 400 tall
        });
        // Turned, the needle covers x 950..970 and y 340..740. Testing the unturned rectangle
        // would swap the two results.
        Assert.Equal("Needle", t.Ui.Raycast(t.Screen(960f, 540f + 150f))?.Name);
        Assert.Null(t.Ui.Raycast(t.Screen(960f + 150f, 540f)));
    }
}
