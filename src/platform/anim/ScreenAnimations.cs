using System.Numerics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Anim;

/// <summary>The game's standard screen motion: every screen slides and fades in when shown and fades out on "Out".</summary>
public static class ScreenAnimations
{
    /// <summary>Longest an "Out" may take, so a screen is gone by the time the next one has settled.</summary>
    public const float MaxOutSeconds = 0.25f;

    /// <summary>
    /// Gives a screen an animator (on real time, so paused menus move) with a default state "In": slide in from a side
    /// over <paramref name="distance"/> reference pixels while fading in; trigger "Out" fades it out, moving back a little,
    /// within 0.25 s and stops taking the pointer; trigger "In" shows it again. The screen's current anchored position is
    /// where it rests.
    /// </summary>
    public static Animator AddInOut(GameObject screen, SlideFrom from, float inSeconds = 0.3f, float outSeconds = 0.2f, float distance = 120f)
    {
        var rect = RectTransform.Of(screen);
        CanvasGroup.Of(screen);
        float tin = Math.Max(0.01f, inSeconds), tout = Math.Clamp(outSeconds, 0.01f, MaxOutSeconds);
        Vector2 rest = rect.AnchoredPosition;
        Vector2 dir = from switch
        {
            SlideFrom.Left => new(-1f, 0f), SlideFrom.Right => new(1f, 0f),
            SlideFrom.Top => new(0f, 1f), SlideFrom.Bottom => new(0f, -1f), _ => Vector2.Zero,
        };

        var clipIn = AnimationClip.Create("In", tin).WithEase(Ease.OutCubic)
            .Set(Property.Interactable, 1f)
            .Curve(Property.CanvasAlpha, (0f, 0f), (tin * 0.7f, 1f));
        var clipOut = AnimationClip.Create("Out", tout).WithEase(Ease.InCubic)
            .Set(Property.Interactable, 0f)
            .TweenFromCurrent(Property.CanvasAlpha, 0f);
        if (dir != Vector2.Zero)
        {
            Vector2 off = rest + dir * distance, back = rest + dir * (distance * 0.35f);
            if (dir.X != 0f)
            {
                clipIn.Tween(Property.AnchoredX, off.X, rest.X);
                clipOut.TweenFromCurrent(Property.AnchoredX, back.X);
            }
            else
            {
                clipIn.Tween(Property.AnchoredY, off.Y, rest.Y);
                clipOut.TweenFromCurrent(Property.AnchoredY, back.Y);
            }
        }
        else if (from == SlideFrom.Scale)
        {
            clipIn.Curve(Property.Scale, (0f, 0.86f), (tin, 1f, Ease.OutBack));
            clipOut.TweenFromCurrent(Property.Scale, 0.94f);
        }

        var animator = screen.GetComponent<Animator>() ?? screen.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var stateIn = animator.AddState("In", clipIn);
        var stateOut = animator.AddState("Out", clipOut);
        animator.DefaultState = stateIn;
        animator.AddAnyStateTransition(stateOut).When("Out");
        animator.AddAnyStateTransition(stateIn).When("In");
        return animator;
    }
}
