using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The instant replay's controls: a bar along the bottom with BACK, play and pause, the speed, and the scrub bar;
/// a REPLAY caption at the top. The view stays clear: nothing else covers the scene while the replay plays.
/// </summary>
public static class ReplayScreen
{
    public static GameObject Build(Transform canvas, C_ReplayViewer viewer)
    {
        var screen = new GameObject("ReplayControls", canvas);
        RectTransform.Of(screen).Stretch();
        var t = screen.Transform;
        Label(t, "ReplayCaption", "REPLAY", Anchor.Top, 0f, -24f, 600f, 90f, 64, bold: true, color: Accent);
        var bar = Box(t, "ReplayBar", Anchor.Bottom, 0f, 24f, 1800f, 130f, Panel with { A = 0.85f }, 30f).Transform;
        Button(bar, "ReplayBack", "BACK", Anchor.Left, 20f, 0f, 240f, 96f, PanelLight, viewer.Close, 40);
        var play = Button(bar, "ReplayPlay", "PAUSE", Anchor.Left, 280f, 0f, 240f, 96f, Go, viewer.TogglePlay, 40);
        var speed = Button(bar, "ReplaySpeed", "1×", Anchor.Left, 540f, 0f, 200f, 96f, Accent, viewer.NextSpeed, 40);
        var scrub = Slider(bar, "ReplayScrub", Anchor.Left, 780f, 0f, 980f, 80f, 0f);
        scrub.OnValueChanged.AddListener(viewer.Seek);

        viewer.controls = screen;
        viewer.scrub = scrub;
        viewer.playText = play.GetComponentInChildren<Text>(includeInactive: true);
        viewer.speedText = speed.GetComponentInChildren<Text>(includeInactive: true);
        screen.SetActive(false);
        return screen;
    }
}
