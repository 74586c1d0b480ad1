/*
 * Follows pointer input from a window position, or from a widget's name, to the clicks, scrolling
 * and value changes it causes. Raw input goes through t.Input and is followed by Step so that a
 * frame handles it, while the by-name calls on t.Ui are checked with no Step after a press, hold
 * or release. Menu builds the two-button scene that most tests share and records clicks in a list,
 * so the tests can check both which button fired and how often. The drag and slider tests build
 * their own scenes.
 */
using System.Numerics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.UI;

[Collection("engine")]
public sealed class PointerRoutingTests
{
    /// <summary>A canvas with a button "Play" (its label catches the pointer too) and a second button "Shop".</summary>
    static (UiTestScene t, List<string> clicks) Menu(Action<Button, Button>? change = null)
    {
        var clicks = new List<string>();
        var t = new UiTestScene(() =>
        {
            var root = UiTestScene.Canvas();
            var play = UiTestScene.Box(root, "Play", 0f, 0f, 400f, 120f).GameObject.AddComponent<Button>();
            var label = new GameObject("Label", play.Transform);
            // Inset 20 on each side, the label covers the middle 360 by 80 of Play, so a pointer
            // at the button's centre meets the label first.
            RectTransform.Of(label).Stretch(20f, 20f, 20f, 20f);
            label.AddComponent<Text>().RaycastTarget = true;
            var shop = UiTestScene.Box(root, "Shop", 0f, -300f, 400f, 120f).GameObject.AddComponent<Button>();
            play.OnClick.AddListener(() => clicks.Add("Play"));
            shop.OnClick.AddListener(() => clicks.Add("Shop"));
            // Runs after both buttons exist, so whatever a change adds under the same root becomes
            // a later sibling and lies on top of them.
            change?.Invoke(play, shop);
        });
        return (t, clicks);
    }

    [Fact]
    public void A_press_on_a_label_bubbles_to_its_button_and_a_click_needs_the_release_over_it()
    {
        var (t, clicks) = Menu();
        // Menu hands the scene over undisposed, so each caller has to dispose it.
        using var _ = t;
        Assert.Equal("Label", t.Ui.Raycast(t.Screen(960f, 540f))?.Name);

        t.Input.Click(t.Screen(960f, 540f));
        t.Step(2);
        Assert.Equal(new[] { "Play" }, clicks);

        // Down on Play, up on Shop: neither clicks, and Play is no longer shown pressed.
        t.Input.PointerDown(t.Screen(960f, 540f));
        // The press gets a frame of its own, so that IsPressed can be seen before the pointer
        // moves away and lets go.
        t.Step();
        Assert.True(t.Engine.FindObject("Play")!.GetComponent<Button>()!.IsPressed);
        t.Input.PointerMove(t.Screen(960f, 240f));
        t.Input.PointerUp();
        t.Step(3);
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.False(t.Engine.FindObject("Play")!.GetComponent<Button>()!.IsPressed);
    }

    [Theory]
    [InlineData("", "Play", true)]
    [InlineData("", "Nothing", false)]
    [InlineData("disabled", "Play", false)]
    [InlineData("inactive", "Play", false)]
    [InlineData("group-off", "Play", false)]
    [InlineData("group-passes", "Play", false)]
    [InlineData("disabled", "Shop", true)]
    [InlineData("backdrop", "Play", false)]
    [InlineData("backdrop", "Shop", false)]
    [InlineData("pop-up", "Play", false)]
    [InlineData("pop-up", "Shop", true)]
    [InlineData("half-covered", "Play", true)]
    [InlineData("see-through-cover", "Play", true)]
    [InlineData("off-screen", "Play", false)]
    public void Press_by_name_clicks_only_a_live_interactable_widget_a_pointer_could_reach(string change, string name, bool pressed)
    {
        var (t, clicks) = Menu((play, _) =>
        {
            var root = play.Transform.Parent!;
            switch (change)
            {
                case "disabled": play.Interactable = false; break;
                case "inactive": play.GameObject.SetActive(false); break;
                case "group-off": play.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
                case "group-passes": play.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                // A full-screen image drawn after the buttons (a closing screen's backdrop) takes every pointer.
                case "backdrop": RectTransform.Of(UiTestScene.Box(root, "Backdrop", 0f, 0f, 0f, 0f).GameObject).Stretch(0f, 0f, 0f, 0f); break;
                // A pop-up on a canvas above, over Play only.
                case "pop-up": UiTestScene.Box(UiTestScene.Canvas("Popup", sortOrder: 5), "Dialog", 0f, 0f, 600f, 300f); break;
                // Badge covers x 760..960, the left half of Play. The right half is still free, so
                // the press has to find a point there.
                case "half-covered": UiTestScene.Box(root, "Badge", -100f, 0f, 200f, 120f); break;
                case "see-through-cover": UiTestScene.Box(root, "Glow", 0f, 0f, 600f, 300f).RaycastTarget = false; break;
                // Play now covers x 3760..4160 on a canvas that ends at 1920, so no pointer
                // position can reach it although it is active and interactable.
                case "off-screen": RectTransform.Of(play.GameObject).Place(Anchor.Center, new Vector2(3000f, 0f), new Vector2(400f, 120f)); break;
            }
        });
        using var _ = t;
        Assert.Equal(pressed, t.Ui.Press(name));
        // No Step comes between, so the click must have been delivered by the time Press returns,
        // and a refused press must leave the list empty.
        Assert.Equal(pressed ? new[] { name } : Array.Empty<string>(), clicks);
        // Asked after the press, so a successful press must also leave the button ready to be
        // pressed again.
        Assert.Equal(pressed, t.Ui.CanPress(name));
        // The "or" belongs to the pattern, so "&& !pressed" applies to both changes. Shop under
        // "pop-up" is skipped: the dialog covers y 390..690 and Shop 180..300, so that press
        // succeeds.
        if (change is "backdrop" or "pop-up" && !pressed)
            Assert.Contains(change == "backdrop" ? "covered by \"Backdrop\"" : "covered by \"Dialog\"", t.Ui.LastRefusal);
    }

    [Fact]
    public void A_held_widget_that_something_comes_over_lets_go_without_a_click()
    {
        var (t, clicks) = Menu();
        using var _ = t;
        Assert.True(t.Ui.PointerDown("Play"));
        t.Step(2);
        UiTestScene.Box(UiTestScene.Canvas("Popup", sortOrder: 5), "Dialog", 0f, 0f, 600f, 300f);
        t.Step(2);
        // True here does not mean a click: the release is accepted, but the dialog already made
        // Play let go, so the list stays empty.
        Assert.True(t.Ui.PointerUp("Play"));
        Assert.False(t.Engine.FindObject("Play")!.GetComponent<Button>()!.IsPressed);
        Assert.Empty(clicks);
        // A new hold is refused outright, because the dialog still covers Play.
        Assert.False(t.Ui.Hold("Play", 2));
    }

    [Fact]
    public void Holding_by_name_keeps_the_widget_down_for_the_frames_then_clicks()
    {
        var (t, clicks) = Menu();
        using var _ = t;
        var play = t.Engine.FindObject("Play")!.GetComponent<Button>()!;
        Assert.True(t.Ui.PointerDown("Play"));
        t.Step(5);
        Assert.True(play.IsPressed);
        Assert.True(play.Transform.GameObject.GetComponent<RectTransform>()!.ReferenceRect.Width < 400f); // the press bump
        Assert.True(t.Ui.PointerUp("Play"));
        Assert.False(play.IsPressed);
        // Hold covers press, frames and release in one call, so Shop's click is in the list when
        // it returns.
        Assert.True(t.Ui.Hold("Shop", 10));
        Assert.Equal(new[] { "Play", "Shop" }, clicks);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_cancels_the_click_on_the_row_under_the_finger()
    {
        var clicks = 0;
        using var t = new UiTestScene(() =>
        {
            var root = UiTestScene.Canvas();
            var view = UiTestScene.Box(root, "List", 0f, 0f, 400f, 400f);
            view.GameObject.AddComponent<RectMask>();
            var content = new GameObject("Content", view.Transform);
            var crt = RectTransform.Of(content);
            // Anchored and pivoted at the view's top edge, the content starts with its top in line
            // with the view, and a growing AnchoredPosition.Y slides it up.
            crt.AnchorMin = new Vector2(0f, 1f); crt.AnchorMax = Vector2.One; crt.Pivot = new Vector2(0.5f, 1f);
            crt.SizeDelta = new Vector2(0f, 1200f);
            var row = UiTestScene.Box(content.Transform, "Row", 0f, -600f, 400f, 1200f).GameObject.AddComponent<Button>();
            row.OnClick.AddListener(() => clicks++);
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Content = crt;
            // With inertia the list could coast on during the steps after the release, and the
            // exact offsets below would not hold.
            scroll.Inertia = false;
        });
        var scroll = t.Engine.FindFirst<ScrollRect>()!;
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        t.Input.PointerDown(t.Screen(960f, 500f));
        t.Step();
        // Ten moves of 20 units, one per frame, carry the pointer from y 500 to 700, which is
        // still inside the view (340..740).
        for (int i = 1; i <= 10; i++) { t.Input.PointerMove(t.Screen(960f, 500f + i * 20f)); t.Step(); }
        t.Input.PointerUp();
        t.Step(2);

        Assert.Equal(0, clicks);
        // The content moves the full 200 units, so none of the pointer's travel may be lost before
        // scrolling starts. The range is 1200 - 400 = 800, and 1 - 200/800 = 0.75 because 1 is the
        // top.
        Assert.Equal(200f, scroll.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 2); // 200 of 800 pixels of travel
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_clamps_at_its_ends()
    {
        var values = new List<float>();
        using var t = new UiTestScene(() =>
        {
            var s = UiTestScene.Box(UiTestScene.Canvas(), "Volume", 0f, 0f, 1000f, 40f).GameObject.AddComponent<Slider>();
            s.OnValueChanged.AddListener(values.Add);
        });
        var slider = t.Engine.FindFirst<Slider>()!;
        // The slider covers x 460..1460, so 710 is 250 of 1000 units along, or 0.25.
        t.Input.PointerDown(t.Screen(960f - 250f, 540f));
        t.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // At 1860 the plain result would be 1.4, which is clamped to 1.
        t.Input.PointerMove(t.Screen(960f + 900f, 540f));
        t.Step();
        t.Input.PointerUp();
        t.Step();
        Assert.Equal(1f, slider.Value);
        // Exactly two changes are reported, one for the press and one for the move; the release
        // adds none. Rounding absorbs float error in the first value.
        Assert.Equal(new[] { 0.25f, 1f }, values.Select(v => MathF.Round(v, 3)));
    }
}
