/*
 * Drives Animator components through a UiTestScene frame by frame and reads back what the clips
 * write: canvas group alpha, anchored position and Z rotation. The screen tests share a helper
 * that builds one menu with an "In" and an "Out" animation, while the last test wires its own
 * two-state machine. Each test disposes its scene when it ends.
 */
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Tests.UI;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.Anim;

[Collection("engine")]
public sealed class AnimatorTests
{
    /// <summary>
    /// The build callback has to run before the UiTestScene constructor returns, because screen is
    /// read straight after it.
    /// </summary>
    static (UiTestScene t, GameObject screen, Animator a) Screen()
    {
        GameObject? screen = null;
        var t = new UiTestScene(() =>
        {
            screen = new GameObject("Menu", UiTestScene.Canvas());
            RectTransform.Of(screen).Stretch();
            ScreenAnimations.AddInOut(screen, SlideFrom.Left, 0.3f, 0.2f, 120f);
        });
        return (t, screen!, screen!.GetComponent<Animator>()!);
    }

    [Fact]
    public void A_screen_slides_and_fades_in_then_out_within_a_quarter_second()
    {
        var (t, screen, a) = Screen();
        using var _ = t;
        var group = screen.GetComponent<CanvasGroup>()!;
        var rect = screen.GetComponent<RectTransform>()!;
        Assert.True(a.IsInState("In"));
        Assert.True(group.Alpha < 0.3f && rect.AnchoredPosition.X < -90f); // one frame in: still off to the left, nearly clear

        t.Step(20); // a third of a second
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        Assert.True(a.IsCurrentStateFinished);

        a.SetTrigger("Out");
        t.Step();
        Assert.Equal("Out", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("Out")); // consumed by the transition
        Assert.False(t.Ui.CanPress("Menu") || group.Interactable);
        t.Step(15); // 0.25 s
        Assert.True(a.IsCurrentStateFinished);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void A_trigger_set_while_the_object_is_inactive_is_ignored()
    {
        var (t, screen, a) = Screen();
        using var _ = t;
        screen.SetActive(false);
        // A trigger kept for later would start the "Out" transition after reactivation, so the
        // state is checked both at once and again after 30 frames.
        a.SetTrigger("Out");
        screen.SetActive(true);
        Assert.True(a.IsInState("In"));
        t.Step(30);
        Assert.True(a.IsInState("In"));
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Screens_animate_on_real_time_while_the_game_is_paused()
    {
        var (t, screen, _) = Screen();
        using var _ = t;
        // Game time stands still at scale zero, so alpha can reach 1 only if the animator advances
        // on real time.
        Time.TimeScale = 0f;
        t.Step(20);
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Exit_time_transitions_hand_over_and_looping_clips_wrap()
    {
        Animator? a = null;
        using var t = new UiTestScene(() =>
        {
            var go = new GameObject("Needle", UiTestScene.Canvas());
            a = go.AddComponent<Animator>();
            var intro = a.AddState("Intro", AnimationClip.Create("Intro", 0.5f).Tween(Property.RotationZ, 0f, 90f));
            var idle = a.AddState("Idle", AnimationClip.Create("Idle", 1f).Loop().Curve(Property.RotationZ, (0f, 90f), (0.5f, 45f), (1f, 90f)));
            intro.AddTransition(idle).AfterExitTime(1f);
            idle.AddTransition(intro).WhenBool("Restart", true);
        });
        t.Step(30, 1f / 60f); // 0.5 s: Intro ends, Idle begins
        Assert.True(a!.IsInState("Idle"));
        // The 1.5 s wrap to 0.5 s in the one-second loop, where the curve has its 45° key; a clip
        // that did not wrap would rest at 90°. The curve covers 45° in half a second, about 1.5° a
        // frame, hence the 2° of room.
        t.Step(30 + 60, 1f / 60f); // 1.5 s into Idle: half way down its loop again
        Assert.InRange(a.GameObject.Transform.LocalEulerAngles.Z, 43f, 47f); // within a frame of 45°
        a.SetBool("Restart", true);
        t.Step();
        Assert.True(a.IsInState("Intro"));
    }
}
