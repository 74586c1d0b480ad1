using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;
using Slide = Wreckfield.Game.Screens.ButtonSlideAnimation.SlideFrom;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The end-of-run screen: the run's distance and destruction, best distance and score, and the ways on: play
/// again, play again for a video, the next theme, or the reward wheel that multiplies the payout for a video.
/// </summary>
public static class FinishScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm, ThemeDescription theme)
    {
        var screen = Screen(canvas, "FinishMenu", SlideFrom.Bottom);
        var t = screen.Transform;
        Fill(t, "Shade", Color.Rgb(0, 0, 0, 120));
        var panel = Box(t, "FinishPanel", Anchor.Center, 0f, 40f, 1300f, 860f, Panel, 40f).Transform;
        Label(panel, "FinishTitle", "RUN OVER", Anchor.Top, 0f, -30f, 1000f, 110f, 86, bold: true, color: Accent);

        // The run's figures on the left slide in one after another, each number counting up before the next moves:
        // distance, destruction and bonus from the left, then their sum and the best distance from above, then the score.
        var distance = Stat(panel, "FinishDistance", "DISTANCE", -480f, 20f, 260f, Slide.Left, null, counts: true);
        var destruction = Stat(panel, "FinishDestruction", "DESTRUCTION", -220f, 20f, 260f, Slide.Left, distance.slide, counts: true);
        var bonus = Stat(panel, "FinishBonus", "BONUS", 40f, 20f, 260f, Slide.Left, destruction.slide, counts: true);
        var reward = Stat(panel, "Reward", "DISTANCE + DESTRUCTION", -420f, 190f, 400f, Slide.Top, bonus.slide, counts: true);
        // The best distance is a record, not a figure of this run: it slides in already standing.
        var best = Stat(panel, "Best", "BEST DISTANCE", -20f, 190f, 400f, Slide.Top, reward.slide, counts: false);
        var scoreGroup = Group(panel, "FinishScoreGroup", -220f, -150f, 600f, 190f, Slide.Buttom, best.slide);
        Label(scoreGroup.Transform, "FinishScoreCaption", "SCORE = COINS", Anchor.Top, 0f, 0f, 600f, 50f, 30, color: Muted);
        var score = Label(scoreGroup.Transform, "FinishScore", "0", Anchor.Bottom, 0f, 0f, 600f, 110f, 96, bold: true, color: Go);
        score.GameObject.AddComponent<CountAnimation>();

        // The crash again, from the top right corner of the panel (R does the same).
        Button(panel, "ReplayButton", "REPLAY", Anchor.TopRight, -40f, -40f, 260f, 90f, Accent, () => gm.GetComponent<C_ReplayViewer>()?.Open(), 38);

        // A badge tilted over the panel's corner when the run beat one of the theme's records, naming which.
        var newBest = Box(panel, "NewBest", Anchor.TopLeft, 40f, -36f, 330f, 130f, Go, 28f);
        newBest.RaycastTarget = false;
        newBest.Transform.LocalRotation = Mathx.Euler(0f, 0f, 6f);
        Label(newBest.Transform, "NewBestTitle", "NEW BEST", Anchor.Top, 0f, -6f, 320f, 74f, 50, bold: true);
        var newBestText = Label(newBest.Transform, "NewBestText", "", Anchor.Bottom, 0f, 8f, 320f, 44f, 26);
        newBest.GameObject.SetActive(false);

        RewardWheel(panel, gm, out var pinAnimator);
        var rewardShown = Box(t, "WheelReward", Anchor.Center, 0f, 0f, 760f, 220f, Video, 40f);
        Label(rewardShown.Transform, "WheelRewardText", "REWARD MULTIPLIED!", Anchor.Center, 0f, 0f, 700f, 120f, 56, bold: true);
        rewardShown.GameObject.SetActive(false);

        // The ways on stand ready with the screen: nobody has to sit through the counting to play again.
        var restart = Button(t, "RestartButton", "PLAY AGAIN", Anchor.Bottom, -440f, 40f, 400f, 120f, Go, () => gm.Restart(false), 46);
        Button(t, "RestartVideoButton", "AGAIN FOR A VIDEO", Anchor.Bottom, 0f, 40f, 440f, 120f, Video, () => gm.Restart(true), 38);
        var next = Button(t, "NextThemeButton", "NEXT THEME", Anchor.Bottom, 440f, 40f, 400f, 120f, Accent, gm.CheckAndLoadNextScene, 46);
        // The picture of the theme the button goes to, beside its caption; the finish of a completed run sets it again.
        var nextPicture = Box(next.Transform, "NextThemePicture", Anchor.Left, 14f, 0f, 92f, 92f, Color.White, 14f);
        nextPicture.Sprite = ThemeArt.Picture(Themes.All[Math.Min(theme.Number, Themes.All.Count - 1)]);
        nextPicture.RaycastTarget = false;
        RectTransform.Of(next.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.GameObject).Place(Anchor.Right, -14f, 0f, 270f, 110f);

        gm.finishMenu = screen;
        gm.Rewardtext = reward.text;
        gm.Highestdistancetext = best.text;
        gm.distanceText = [.. gm.distanceText, distance.text];
        gm.destructionText = [.. gm.destructionText, destruction.text];
        gm.bonusText = [.. gm.bonusText, bonus.text];
        gm.scoreText = [.. gm.scoreText, score];
        gm.Pinanimator = pinAnimator;
        gm.Newbestobj = newBest.GameObject;
        gm.Newbesttext = newBestText;
        gm.Watchvideorewardobj = rewardShown.GameObject;
        gm.restartSceneButton = restart;
        gm.nextSceneButton = next;
        gm.Nextbuttonimg = nextPicture;
        gm.Alllevelimgs = ThemeArt.All();
        return screen;
    }

    // A caption over a big number, as one element that slides in after another and counts its number up.
    static (Text text, ButtonSlideAnimation slide) Stat(Transform panel, string name, string caption, float x, float y, float width,
        Slide from, ButtonSlideAnimation? after, bool counts)
    {
        var group = Group(panel, name + "Group", x, y + 25f, width, 120f, from, after);
        Label(group.Transform, name + "Caption", caption, Anchor.Top, 0f, 0f, width, 50f, 28, color: Muted);
        var number = Label(group.Transform, name, "0", Anchor.Bottom, 0f, 0f, width, 70f, 56, bold: true);
        if (counts) number.GameObject.AddComponent<CountAnimation>();
        return (number, group);
    }

    // An element of the panel that slides in from a side each time the finish screen shows, after another one.
    static ButtonSlideAnimation Group(Transform panel, string name, float x, float y, float w, float h, Slide from, ButtonSlideAnimation? after)
    {
        var go = new GameObject(name, panel);
        RectTransform.Of(go).Place(Anchor.Center, x, y, w, h);
        var slide = go.AddComponent<ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.actWhenEnabled = true;
        slide.playWhenThisEnds = after;
        return slide;
    }

    /// <summary>Pointer angles (degrees, counter-clockwise from straight up) where each factor's sector begins and ends.</summary>
    static readonly (int factor, float from, float to)[] Sectors = [(2, 60f, 90f), (3, 25f, 60f), (4, -25f, 25f), (5, -60f, -25f), (6, -90f, -60f)];

    /// <summary>
    /// The reward wheel on the right of the panel: a half disc of five sectors, x2 at the far left to x6 at the far
    /// right, a pointer that swings across it, and the claim button that stops the pointer and asks for the video.
    /// </summary>
    static Transform RewardWheel(Transform panel, C_GameManager gm, out Animator pinAnimator)
    {
        const float radius = 230f;
        var wheel = new GameObject("RewardWheel", panel);
        RectTransform.Of(wheel).Place(Anchor.Center, 400f, -90f, 2f * radius, 2f * radius);
        var w = wheel.Transform;
        Label(panel, "RewardWheelCaption", "STOP THE POINTER, WATCH A VIDEO", Anchor.Center, 400f, 230f, 520f, 50f, 28, color: Muted);
        Color[] shades = [Color.Rgb(120, 84, 214), Color.Rgb(84, 140, 236), Go, Accent, Danger];
        for (int i = 0; i < Sectors.Length; i++)
        {
            var (factor, from, to) = Sectors[i];
            // A disc filled clockwise from the top over the sector's width, turned so the fill ends at its far edge.
            var sector = Box(w, "Sector" + factor, Anchor.Center, 0f, 0f, 2f * radius, 2f * radius, shades[i], radius);
            sector.Type = ImageType.Filled;
            sector.FillMethod = FillMethod.Radial360;
            sector.FillOrigin = 2;
            sector.FillClockwise = true;
            sector.FillAmount = (to - from) / 360f;
            sector.RaycastTarget = false;
            sector.Transform.LocalRotation = Mathx.Euler(0f, 0f, to);
            float mid = (from + to) * 0.5f * Mathx.Deg2Rad;
            Label(w, "Factor" + factor, "x" + factor, Anchor.Center, -MathF.Sin(mid) * radius * 0.68f, MathF.Cos(mid) * radius * 0.68f, 110f, 70f, 44, bold: true);
        }
        var hub = Box(w, "WheelHub", Anchor.Center, 0f, 0f, 56f, 56f, Ink, 28f);
        hub.RaycastTarget = false;

        // The pointer turns about its foot at the wheel's centre, swinging from -90 to 90 degrees and back.
        var pin = Box(w, "WheelPin", Anchor.Center, 0f, 0f, 18f, radius + 10f, TextColor, 9f);
        pin.RaycastTarget = false;
        RectTransform.Of(pin.GameObject).Pivot = new Vector2(0.5f, 0f);
        pinAnimator = pin.GameObject.AddComponent<Animator>();
        pinAnimator.DefaultState = pinAnimator.AddState("Swing", AnimationClip.Create("Swing", 1.6f).Loop()
            .Curve(Property.RotationZ, (0f, -90f), (0.8f, 90f, Ease.InOutQuad), (1.6f, -90f, Ease.InOutQuad)));
        pin.GameObject.AddComponent<RandomPhase>();

        Button(panel, "FreeCoinsButton", "STOP & CLAIM", Anchor.Center, 400f, -300f, 400f, 100f, Video, gm.Freecoinsclicked, 40);
        return w;
    }
}
