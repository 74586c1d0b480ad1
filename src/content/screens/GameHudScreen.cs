using Wreckfield.Game.Level;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The in-run display: distance and progress, score, speedometer, launch speed, booster gauge, the bonus pop-ups,
/// and the on-screen pedal the input hub reads when the game runs with on-screen controls.
/// </summary>
public static class GameHudScreen
{
    // The gauges' panels are solid: the window then leaves the scene under them unshaded.
    static readonly Color HudPanel = Panel.WithAlpha(1f);

    /// <summary>Object name of the on-screen pedal (the bot holds it by this name).</summary>
    public const string PedalName = "GasPedal";

    public static GameObject Build(Transform canvas, C_GameManager gm, C_InputManager hub)
    {
        var screen = Screen(canvas, "GameMenu", SlideFrom.Top);
        var t = screen.Transform;

        // Progress to the finish line across the top.
        var top = Box(t, "ProgressPanel", Anchor.Top, 0f, -30f, 1100f, 130f, HudPanel, 30f).Transform;
        var distance = Label(top, "Distance", "0", Anchor.Left, 30f, 20f, 300f, 70f, 56, bold: true, align: TextAnchor.MiddleLeft);
        var maxDistance = Label(top, "MaxDistance", "500 M", Anchor.Right, -30f, 20f, 300f, 70f, 40, align: TextAnchor.MiddleRight, color: Muted);
        var fillbar = FillBar(top, "DistanceFill", Anchor.Bottom, 0f, 16f, 1040f, 30f, Accent);
        var distanceSlider = Gauge(top, "DistanceSlider", Anchor.Bottom, 0f, 16f, 1040f, 30f, Color.Rgb(255, 255, 255, 40), 1f);

        // Score and destruction at the top right.
        var scorePanel = Box(t, "ScorePanel", Anchor.TopRight, -30f, -30f, 380f, 250f, HudPanel, 30f).Transform;
        Label(scorePanel, "ScoreCaption", "SCORE", Anchor.Top, 0f, -10f, 340f, 50f, 30, color: Muted);
        var score = Label(scorePanel, "Score", "0", Anchor.Top, 0f, -60f, 340f, 80f, 64, bold: true, color: Accent);
        Label(scorePanel, "DestructionCaption", "CRASH", Anchor.Bottom, -85f, 70f, 160f, 36f, 24, color: Muted);
        Label(scorePanel, "BonusCaption", "BONUS", Anchor.Bottom, 85f, 70f, 160f, 36f, 24, color: Muted);
        var destruction = Label(scorePanel, "Destruction", "0", Anchor.Bottom, -85f, 16f, 160f, 60f, 40, bold: true);
        var bonus = Label(scorePanel, "Bonus", "0", Anchor.Bottom, 85f, 16f, 160f, 60f, 40, bold: true, color: Go);

        // Speedometer bottom left: the needle turns about its base.
        var dial = Box(t, "Speedometer", Anchor.BottomLeft, 40f, 40f, 340f, 340f, HudPanel, 170f).Transform;
        DialFace(dial);
        var needle = Box(dial, "SpeedNeedle", Anchor.Center, 0f, 0f, 12f, 150f, Danger, 6f);
        RectTransform.Of(needle.GameObject).Pivot = new System.Numerics.Vector2(0.5f, 0f);
        var speed = Label(dial, "Speed", "0", Anchor.Bottom, 0f, 40f, 240f, 80f, 60, bold: true);
        Label(dial, "SpeedUnit", "KM/H", Anchor.Bottom, 0f, 14f, 200f, 40f, 26, color: Muted);
        // Drawn straight on the scene, so outlined: snow and sand would swallow them otherwise.
        var launchCaption = Label(t, "LaunchSpeedCaption", "LAUNCH KM/H", Anchor.BottomLeft, 400f, 130f, 300f, 40f, 26, align: TextAnchor.MiddleLeft, color: TextColor);
        var launchSpeed = Label(t, "LaunchSpeed", "", Anchor.BottomLeft, 400f, 60f, 300f, 70f, 44, bold: true, align: TextAnchor.MiddleLeft, color: Accent);
        Outline(launchCaption);
        Outline(launchSpeed);

        // Booster bottom right: the round gauge empties as the booster burns.
        Box(t, "BoosterTrack", Anchor.BottomRight, -40f, 40f, 260f, 260f, HudPanel, 130f).RaycastTarget = false;
        var booster = Box(t, "Booster", Anchor.BottomRight, -40f, 40f, 260f, 260f, Video, 130f);
        booster.Type = ImageType.Filled;
        booster.FillMethod = FillMethod.Radial360;
        booster.FillAmount = 0f;
        booster.RaycastTarget = false;
        Label(booster.Transform, "BoosterCaption", "BOOST", Anchor.Center, 0f, 0f, 220f, 70f, 40, bold: true);
        var boostTime = Gauge(t, "BoostTime", Anchor.BottomRight, -40f, 320f, 260f, 26f, Video, 3f);
        var hint = Label(t, "Hint", "HOLD W, UP OR THE MOUSE TO DRIVE  -  HOLD SPACE OR THE MOUSE IN THE AIR TO BOOST", Anchor.Bottom, 0f, 30f, 1300f, 50f, 28, color: TextColor);
        Outline(hint);
        hint.GameObject.AddComponent<ControlsHint>();

        // The pedal for on-screen controls; the hub removes it when the game reads the keyboard and pad instead.
        var pedal = Button(t, PedalName, "GAS", Anchor.BottomRight, -330f, 110f, 200f, 200f, Go, size: 48);
        var pedalControl = pedal.GameObject.AddComponent<C_UIController>();
        hub.gas = pedalControl;

        // A way out of the run for the mouse; Escape and the controller's Start do the same.
        Button(t, ScreenFocus.PauseButtonName, "II", Anchor.TopLeft, 30f, -30f, 130f, 130f, Panel, gm.Pausegame, 56);

        CrashPoints(screen);

        var flip = Popup(t, "FlipBonus", "FLIP!", 120f, out var flipText);
        var drag = Popup(t, "DragBonus", "DRIFT!", -40f, out var dragText);

        gm.gameMenu = screen;
        gm.distanceText = [.. gm.distanceText, distance];
        gm.maxDistanceText = [.. gm.maxDistanceText, maxDistance];
        gm.scoreText = [.. gm.scoreText, score];
        gm.destructionText = [.. gm.destructionText, destruction];
        gm.bonusText = [.. gm.bonusText, bonus];
        gm.speedText = [.. gm.speedText, speed];
        gm.launchspeedText = [.. gm.launchspeedText, launchSpeed];
        gm.Distancefillbar = fillbar;
        gm.distanceSlider = distanceSlider;
        gm.speedNeedle = needle.GameObject;
        // The needle sweeps 275 degrees clockwise, from lower left at a standstill to lower right at full scale.
        gm.speedNeedleMinAngle = 137.5f;
        gm.speedNeedleMaxAngle = -137.5f;
        needle.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 137.5f);
        gm.Boosterimg = booster;
        gm.launchSpeedSlider = boostTime;
        gm.Flipbonusobj = flip;
        gm.Assignflipbounstext = flipText;
        gm.Dragbounsobj = drag;
        gm.Assigndragbounstext = dragText;
        return screen;
    }

    // Crash points float up from the car and fade: a bold number in the accent colour on a dark rim.
    static void CrashPoints(GameObject screen)
    {
        var template = GameObject.CreateTemplate("CrashPoints");
        RectTransform.Of(template).SizeDelta = new System.Numerics.Vector2(260f, 90f);
        var label = new GameObject("CrashPointsLabel", template.Transform);
        RectTransform.Of(label).Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "0";
        text.FontSize = 64;
        text.Bold = true;
        text.Color = Accent;
        text.OutlineColor = Ink;
        text.OutlineWidth = 4f;
        template.AddComponent<C_UIPoints>().lifeTime = 1f;
        CanvasGroup.Of(template);
        var animator = template.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.DefaultState = animator.AddState("Float", AnimationClip.Create("Float", 1f)
            .Curve(Property.Scale, (0f, 0.5f), (0.15f, 1.15f, Ease.OutBack), (0.3f, 1f))
            .Curve("CrashPointsLabel", Property.AnchoredY, (0f, 0f), (1f, 130f, Ease.OutCubic))
            .Curve(Property.CanvasAlpha, (0f, 1f), (0.6f, 1f), (1f, 0f)));
        var spawner = screen.AddComponent<CrashPointsPopups>();
        spawner.Template = template;
        spawner.Area = RectTransform.Of(screen);
    }

    static GameObject Popup(Transform parent, string name, string caption, float y, out Text value)
    {
        var popup = Box(parent, name, Anchor.Center, 0f, y + 220f, 420f, 140f, Panel, 30f);
        popup.RaycastTarget = false;
        Label(popup.Transform, name + "Caption", caption, Anchor.Top, 0f, -8f, 400f, 60f, 44, bold: true, color: Accent);
        value = Label(popup.Transform, name + "Value", "0", Anchor.Bottom, 0f, 8f, 400f, 60f, 44, bold: true);
        // Pops in, holds and fades; it hides itself 1.8 s after each showing, so a later award shows it again.
        var animator = popup.GameObject.AddComponent<Animator>();
        animator.DefaultState = animator.AddState("Pop", AnimationClip.Create("Pop", 1.8f)
            .Curve(Property.Scale, (0f, 0.6f), (0.18f, 1f, Ease.OutBack))
            .Curve(Property.CanvasAlpha, (0f, 1f), (1.4f, 1f), (1.75f, 0f)));
        popup.GameObject.AddComponent<Disableit>().Timevalue = 1.8f;
        popup.GameObject.SetActive(false);
        return popup.GameObject;
    }

    /// <summary>
    /// The speedometer's face: a dark arc over the needle's sweep (275°, open at the bottom where the figures
    /// sit) with a tick every 20 km/h, longer and brighter every 40.
    /// </summary>
    static void DialFace(Transform dial)
    {
        var arc = Box(dial, "SpeedArc", Anchor.Center, 0f, 0f, 300f, 300f, Color.Rgb(0, 0, 0, 150), 0f);
        arc.Sprite = Sprite.Ring("speed-arc", 256, 0.09f);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = 0;
        arc.FillAmount = 275f / 360f;
        arc.RaycastTarget = false;
        arc.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -42.5f);
        const int Ticks = 13; // 0..260 km/h
        for (int i = 0; i <= Ticks; i++)
        {
            bool major = i % 2 == 0;
            var spoke = new GameObject("SpeedTick" + i, dial);
            RectTransform.Of(spoke).Place(Anchor.Center, 0f, 0f, 0f, 0f);
            spoke.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, Mathx.Lerp(137.5f, -137.5f, i / (float)Ticks));
            var mark = Box(spoke.Transform, "Mark", Anchor.Center, 0f, major ? 118f : 124f, major ? 7f : 4f, major ? 26f : 14f,
                major ? TextColor : Muted, 2f);
            mark.RaycastTarget = false;
        }
    }

    static void Outline(Text label)
    {
        label.OutlineColor = Ink;
        label.OutlineWidth = 3f;
    }
}
