/*
 * Checks the slide-in and count-up animations and the button click sound by stepping the engine
 * through a GameRig and reading positions, texts and flags. The two animation tests build a small
 * scene through Panel, Element and Number, with the panel switched off. Switching it on starts the
 * slides, and exact frame counts then show when a slide arrives and when the next stage may begin.
 * The sound test uses the real main menu instead and counts the audio sources that play the
 * purchase clip.
 */
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using Slide = Wreckfield.Game.Screens.ButtonSlideAnimation.SlideFrom;

namespace Wreckfield.Game.Tests.Screens;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because they change
/// static state such as Time.TimeScale.
/// </summary>
[Collection("engine")]
public sealed class InterfaceHelperTests
{
    // A canvas holding a switched-off panel, built by the test; the test switches it on.
    static GameObject Panel(GameRig rig, Action<Transform> build)
    {
        GameObject? panel = null;
        rig.Engine.AddExtraScene(new SceneDefinition("HelperFixture", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            RectTransform.Of(canvas).Stretch();
            panel = new GameObject("Panel", canvas.Transform);
            RectTransform.Of(panel).Stretch();
            build(panel.Transform);
            // Switched off last, after build has set the slide fields, so that enabling the panel
            // in the test finds the direction and the chain in place.
            panel.SetActive(false);
        }));
        rig.Engine.LoadScene("HelperFixture");
        // The scene builder assigns panel while LoadScene runs, so the load has to build the scene
        // before it returns; otherwise this would hand back null.
        return panel!;
    }

    /// <summary>
    /// Builds one sliding element whose resting place is at, the position the slide must end on.
    /// With after set, it waits for that slide to end; with act false, enabling the panel does not
    /// start it.
    /// </summary>
    static ButtonSlideAnimation Element(Transform parent, string name, Vector2 at, Slide from, ButtonSlideAnimation? after = null, bool act = true)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(Anchor.Center, at, new Vector2(200f, 100f));
        var slide = go.AddComponent<ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.actWhenEnabled = act;
        slide.playWhenThisEnds = after;
        return slide;
    }

    /// <summary>
    /// Puts a counted text under parent. The slide above it starts the count on arrival and waits
    /// for it before it reports its own end.
    /// </summary>
    static Text Number(Transform parent, string value)
    {
        var go = new GameObject("Number", parent);
        RectTransform.Of(go);
        var text = go.AddComponent<Text>();
        text.Value = value;
        go.AddComponent<CountAnimation>();
        return text;
    }

    [Fact]
    public void A_panel_slides_in_from_the_top_then_counts_its_number_up_at_3000_a_second_of_real_time()
    {
        using var rig = new GameRig(scene: null);
        ButtonSlideAnimation? slide = null;
        Text? number = null;
        var panel = Panel(rig, p =>
        {
            slide = Element(p, "Score", new Vector2(10f, 20f), Slide.Top);
            number = Number(slide.Transform, "1,250");
        });
        var count = number!.GetComponent<CountAnimation>()!;
        // Paused: the counting still runs on real time.
        Time.TimeScale = 0f;
        try
        {
            panel.SetActive(true);
            var rect = slide!.getRect!;
            // Sliding from the top changes only the height of the start: x stays 10 and y begins
            // at 1500, so 1480 are left to travel to 20.
            Assert.Equal(new Vector2(10f, 1500f), rect.AnchoredPosition);
            Assert.Equal("0", number.Value);

            // 1480 reference pixels at 5000 a second: there after 18 frames, not before.
            rig.Frames(17);
            // At 60 frames a second a frame moves 5000 / 60, about 83.3: 17 frames cover about
            // 1417, short of 1480, and the 18th would reach 1500, so it stops at the target.
            Assert.NotEqual(new Vector2(10f, 20f), rect.AnchoredPosition);
            rig.Frames(1);
            Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);
            Assert.True(count.actNow);
            // Arriving is not ending: the slide stays unfinished until its number has counted up,
            // which is what keeps a chained slide waiting.
            Assert.False(slide.endedAnimation);

            // The count starts in the frame of arrival: 13 frames of 50 make 650 of 1250, 25 the whole.
            rig.Frames(12);
            Assert.Equal("650", number.Value);
            Assert.False(count.endedAnimation);
            rig.Frames(12);
            // The text was "1,250" and ends as "1250": the separator is read on the way in but not
            // written back.
            Assert.Equal("1250", number.Value);
            Assert.True(count.endedAnimation);
            Assert.False(count.Enabled);
            Assert.True(slide.endedAnimation);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Chained_panels_wait_for_the_one_before_and_a_label_that_is_not_a_number_does_not_hold_the_chain()
    {
        using var rig = new GameRig(scene: null);
        ButtonSlideAnimation? never = null, stuck = null, words = null, after = null;
        Text? label = null;
        var panel = Panel(rig, p =>
        {
            // Nothing ever starts this one, so the one chained to it never moves.
            never = Element(p, "Never", new Vector2(0f, 300f), Slide.Right, act: false);
            stuck = Element(p, "Stuck", new Vector2(0f, 100f), Slide.Left, never);
            words = Element(p, "Words", new Vector2(0f, -100f), Slide.Buttom);
            label = Number(words.Transform, "N/A");
            after = Element(p, "After", new Vector2(0f, -300f), Slide.Right, words);
        });
        panel.SetActive(true);
        Assert.Equal("N/A", label!.Value);
        rig.Seconds(2f);

        // Still at its off-screen start after two seconds, because the slide it waits for never
        // ended.
        Assert.Equal(new Vector2(-3000f, 100f), stuck!.getRect!.AnchoredPosition);
        Assert.False(stuck.endedAnimation);
        Assert.Equal("N/A", label.Value);
        // A text that cannot be read as a number is left alone and counts as done, so this slide
        // ends and releases the one chained to it.
        Assert.True(words!.endedAnimation);
        Assert.Equal(new Vector2(0f, -300f), after!.getRect!.AnchoredPosition);
        Assert.True(after.endedAnimation);
    }

    [Fact]
    public void A_button_clicks_when_it_takes_the_press_and_stays_silent_when_it_does_not()
    {
        using var rig = new GameRig().AtMainMenu();
        var clip = C_Settings.Instance!.purchaseClip!;
        // Counts playing sources, not clicks over time, so the first click must still be sounding
        // at the second check; another click would make it 2.
        int Clicks() => AudioSource.AllSources.Count(s => s.Clip == clip && s.IsPlaying);

        rig.Press("ThemesButton");
        rig.Frames(1);
        Assert.Equal(1, Clicks());

        var upgrade = rig.Manager.upgradeEngine!;
        upgrade.Interactable = false;
        // Called on the sound component directly, so the refusal has to come from the component
        // looking at the button's Interactable.
        upgrade.GetComponent<C_ButtonSound>()!.OnPointerDown(new PointerEventData());
        rig.Frames(1);
        Assert.Equal(1, Clicks());
    }
}
