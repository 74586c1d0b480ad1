using Wreckfield.Content.Scenes;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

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

        var reward = Stat(panel, "Reward", "DISTANCE + DESTRUCTION", -300f, 170f);
        var best = Stat(panel, "Best", "BEST DISTANCE", 300f, 170f);
        var distance = Stat(panel, "FinishDistance", "DISTANCE", -420f, 10f);
        var destruction = Stat(panel, "FinishDestruction", "DESTRUCTION", 0f, 10f);
        var bonus = Stat(panel, "FinishBonus", "BONUS", 420f, 10f);
        var score = Label(panel, "FinishScore", "0", Anchor.Center, 0f, -120f, 600f, 110f, 90, bold: true, color: Go);

        // The reward wheel: a pointer swings over the multipliers; stopping it fixes the factor of the video payout.
        var wheel = Box(panel, "RewardWheel", Anchor.Center, 0f, -250f, 600f, 90f, PanelLight, 45f).Transform;
        for (int i = 0; i < 5; i++)
            Label(wheel, "Factor" + (i + 2), "x" + (6 - i), Anchor.Center, -240f + i * 120f, 0f, 110f, 80f, 40, bold: true);
        var pin = Box(wheel, "WheelPin", Anchor.Top, 0f, 20f, 16f, 70f, Danger, 8f);
        var pinAnimator = pin.GameObject.AddComponent<Animator>();
        var claim = Button(panel, "FreeCoinsButton", "CLAIM xN", Anchor.Center, 440f, -250f, 300f, 100f, Video, size: 40);
        // The wheel's payout comes with the run work.
        claim.Interactable = false;
        var rewardShown = Box(t, "WheelReward", Anchor.Center, 0f, 0f, 700f, 220f, Video, 40f);
        Label(rewardShown.Transform, "WheelRewardText", "REWARD MULTIPLIED!", Anchor.Center, 0f, 0f, 660f, 120f, 56, bold: true);
        rewardShown.GameObject.SetActive(false);

        var restart = Button(t, "RestartButton", "PLAY AGAIN", Anchor.Bottom, -440f, 40f, 400f, 120f, Go, () => gm.Restart(false), 46);
        Button(t, "RestartVideoButton", "AGAIN FOR A VIDEO", Anchor.Bottom, 0f, 40f, 440f, 120f, Video, () => gm.Restart(true), 38);
        var next = Button(t, "NextThemeButton", "NEXT THEME", Anchor.Bottom, 440f, 40f, 400f, 120f, Accent, gm.CheckAndLoadNextScene, 46);
        // The picture of the theme the button goes to, beside its caption; the finish of a completed run sets it again.
        var nextPicture = Box(next.Transform, "NextThemePicture", Anchor.Left, 14f, 0f, 92f, 92f, Color.White, 14f);
        nextPicture.Sprite = ThemeArt.Picture(Themes.All[Math.Min(theme.Number, Themes.All.Count - 1)]);
        nextPicture.RaycastTarget = false;
        RectTransform.Of(next.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.GameObject).Place(Anchor.Right, -14f, 0f, 270f, 110f);

        gm.finishMenu = screen;
        gm.Rewardtext = reward;
        gm.Highestdistancetext = best;
        gm.distanceText = [.. gm.distanceText, distance];
        gm.destructionText = [.. gm.destructionText, destruction];
        gm.bonusText = [.. gm.bonusText, bonus];
        gm.scoreText = [.. gm.scoreText, score];
        gm.Pinanimator = pinAnimator;
        gm.Watchvideorewardobj = rewardShown.GameObject;
        gm.restartSceneButton = restart;
        gm.nextSceneButton = next;
        gm.Nextbuttonimg = nextPicture;
        gm.Alllevelimgs = ThemeArt.All();
        return screen;
    }

    static Text Stat(Transform panel, string name, string caption, float x, float y)
    {
        Label(panel, name + "Caption", caption, Anchor.Center, x, y + 50f, 420f, 50f, 28, color: Muted);
        return Label(panel, name, "0", Anchor.Center, x, y, 420f, 70f, 56, bold: true);
    }
}
