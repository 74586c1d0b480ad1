using System.Numerics;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The instant replay's controls: a bar along the bottom with BACK, play and pause, rewind, the speed, the camera
/// and the scrub bar with the run's moments marked along it; a REPLAY caption at the top. The view stays clear:
/// nothing else covers the scene while the replay plays. Escape and the controller's B press BACK; the keys C
/// (camera), R (rewind), P (play) and . (speed) work from anywhere on it.
/// </summary>
public static class ReplayScreen
{
    /// <summary>Name of the strip holding the marks' ticks, over the scrub bar.</summary>
    public const string MarksName = "ReplayMarks";

    public static GameObject Build(Transform canvas, C_ReplayViewer viewer)
    {
        var screen = new GameObject("ReplayControls", canvas);
        RectTransform.Of(screen).Stretch();
        var t = screen.Transform;
        Label(t, "ReplayCaption", "REPLAY", Anchor.Top, 0f, -24f, 600f, 90f, 64, bold: true, color: Accent).RaycastTarget = false;
        var bar = Box(t, "ReplayBar", Anchor.Bottom, 0f, 24f, 1840f, 130f, Panel with { A = 0.85f }, 30f).Transform;
        var back = Button(bar, "ReplayBack", "BACK", Anchor.Left, 20f, 0f, 190f, 96f, PanelLight, viewer.Close, 38);
        var play = Button(bar, "ReplayPlay", "PAUSE", Anchor.Left, 230f, 0f, 200f, 96f, Go, viewer.TogglePlay, 38);
        var rewind = Button(bar, "ReplayRewind", "REWIND", Anchor.Left, 450f, 0f, 230f, 96f, PanelLight, viewer.Rewind, 38);
        var speed = Button(bar, "ReplaySpeed", "1×", Anchor.Left, 700f, 0f, 150f, 96f, Accent, viewer.NextSpeed, 38);
        var camera = Button(bar, "ReplayCamera", "CHASE", Anchor.Left, 870f, 0f, 230f, 96f, PanelLight, viewer.NextCamera, 38);
        var scrub = Slider(bar, "ReplayScrub", Anchor.Left, 1130f, -8f, 680f, 80f, 0f);
        scrub.OnValueChanged.AddListener(viewer.Seek);
        var marks = new GameObject(MarksName, scrub.Transform);
        RectTransform.Of(marks).Stretch();
        // Under the knob, over the rail.
        marks.Transform.SetSiblingIndex(1);
        viewer.Opened += v => DrawMarks(marks.Transform, v);

        if (viewer.GetComponent<C_ReplaySaver>() is { } saver) ReplaySaveControls.Build(t, saver);

        viewer.controls = screen;
        viewer.scrub = scrub;
        viewer.playText = Caption(play);
        viewer.speedText = Caption(speed);
        viewer.rewindText = Caption(rewind);
        viewer.cameraText = Caption(camera);
        var scope = FocusScope.On(screen);
        scope.FirstFocus = [play];
        scope.BackButton = back;
        screen.SetActive(false);
        return screen;
    }

    static Text? Caption(Button b) => b.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A tick along the scrub bar at each of the run's moments, coloured by kind, with a small icon above.</summary>
    static void DrawMarks(Transform strip, C_ReplayViewer viewer)
    {
        for (int i = strip.ChildCount - 1; i >= 0; i--) strip.GetChild(i).GameObject.Destroy();
        int n = 0;
        foreach (var (fraction, kind) in viewer.MarkPositions)
        {
            var (color, icon) = Look(kind);
            var tick = Box(strip, "ReplayMark" + n++ + kind, Anchor.Center, 0f, 0f, 0f, 0f, color, 3f);
            tick.RectTransform.SetAnchors(new Vector2(fraction, 0.5f), new Vector2(fraction, 0.5f), new Vector2(kind == ReplayMarkKind.Impact ? 6f : 8f, 40f));
            tick.RaycastTarget = false;
            if (icon is { } shape)
            {
                var picture = Icon(strip, "ReplayMarkIcon" + n + kind, shape, Anchor.Center, 0f, 0f, 26f, color);
                picture.RectTransform.SetAnchors(new Vector2(fraction, 0.5f), new Vector2(fraction, 0.5f), new Vector2(26f, 26f)).AnchoredPosition = new Vector2(0f, 36f);
            }
        }
    }

    static (Color color, IconShape? icon) Look(ReplayMarkKind kind) => kind switch
    {
        ReplayMarkKind.Launch => (Go, IconShape.ArrowUp),
        ReplayMarkKind.Impact => (Danger, null),
        ReplayMarkKind.Flip => (Video, IconShape.Star),
        ReplayMarkKind.Finish => (TextColor, IconShape.Check),
        _ => (Muted, null),
    };
}
