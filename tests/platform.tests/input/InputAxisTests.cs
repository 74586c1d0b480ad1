/*
 * Checks how raw keys, sticks, triggers and the pointer become the "Vertical" axis and the
 * hold-key flags. Each test opens a `UiTestScene`, sets device state on its scripted `Input`, and
 * calls `Step` so the input system takes that state in before the static `Input` class is read.
 * Frames last a fixed `Dt`, so the expected ramps can be worked out by hand.
 */
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Tests.UI;

namespace Wreckfield.Platform.Tests.Input;

[Collection("engine")]
public sealed class InputAxisTests
{
    const float Dt = 0.05f;

    static float Vertical => Wreckfield.Platform.Input.Input.GetAxis("Vertical");

    [Fact]
    public void A_key_axis_rises_at_sensitivity_falls_at_gravity_and_snaps_on_reversal()
    {
        using var t = new UiTestScene(() => { });
        t.Input.SetKey(Key.W, true);
        var rising = new List<float>();
        // Each frame adds sensitivity 3 × 0.05 s = 0.15. The seventh would reach 1.05 and is held
        // at 1. Rounding hides float noise in the sums.
        for (int i = 0; i < 8; i++) { t.Step(1, Dt); rising.Add(MathF.Round(Vertical, 3)); }
        Assert.Equal(new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f, 1f }, rising);
        Assert.Equal(1f, Wreckfield.Platform.Input.Input.GetAxisRaw("Vertical"));

        // Reversal: straight through zero, then down at the same rate.
        t.Input.SetKey(Key.W, false);
        // Release and press fall in the same step, starting from 1. Without the snap to zero the
        // axis would read 0.85 instead of -0.15.
        t.Input.SetKey(Key.Down, true);
        t.Step(1, Dt);
        Assert.Equal(-0.15f, Vertical, 3);

        t.Input.SetKey(Key.Down, false);
        t.Step(1, Dt);
        Assert.Equal(0f, Vertical, 3); // gravity 3 brings -0.15 back within one 0.05 s frame
    }

    /// <summary>
    /// The range beyond the dead zone of 0.19 is stretched to 0..1: (0.595 - 0.19) / (1 - 0.19) =
    /// 0.405 / 0.81 = 0.5. At exactly 0.19 the result is still 0, and the sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void Stick_values_pass_a_dead_zone_and_use_the_whole_range(float stick, float axis)
    {
        using var t = new UiTestScene(() => { });
        t.Input.SetGamepadAxis(GamepadAxis.LeftY, stick);
        // One step is enough because a stick sets the axis directly; a key would have reached only
        // 0.15 by now.
        t.Step(1, Dt);
        Assert.Equal(axis, Vertical, 3);
    }

    [Fact]
    public void The_right_trigger_drives_vertical_and_a_tap_spans_two_frames()
    {
        using var t = new UiTestScene(() => { });
        t.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        t.Step(1, Dt);
        Assert.Equal(1f, Vertical, 3);

        // A tap is spread out so that no frame misses it: the first step sees it go down and held,
        // the second sees it come up.
        t.Input.TapKey(Key.Space);
        t.Step(1, Dt);
        Assert.True(Wreckfield.Platform.Input.Input.HoldKeyDown && Wreckfield.Platform.Input.Input.HoldKeyHeld);
        t.Step(1, Dt);
        Assert.True(Wreckfield.Platform.Input.Input.HoldKeyUp);
        Assert.False(Wreckfield.Platform.Input.Input.HoldKeyHeld);
    }

    [Fact]
    public void Holding_the_primary_pointer_drives_vertical_like_the_forward_key()
    {
        using var t = new UiTestScene(() => { });
        t.Input.PointerDown();
        // Eight frames at 0.15 come to 1.2, enough to reach the limit of 1 and, after release, to
        // fall back to 0.
        for (int i = 0; i < 8; i++) t.Step(1, Dt);
        Assert.Equal(1f, Vertical, 3);
        t.Input.PointerUp();
        for (int i = 0; i < 8; i++) t.Step(1, Dt);
        Assert.Equal(0f, Vertical, 3);
    }
}
