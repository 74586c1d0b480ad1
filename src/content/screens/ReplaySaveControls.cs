using Wreckfield.Game.Session;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The replay's SAVE CLIP and SAVE REPLAY, top right and out of the playback bar's way; the clip's progress under
/// the caption; and a line over the bar saying where a file went or why it could not go. Headless there is no
/// SAVE CLIP (nothing is drawn to make a clip of).
/// </summary>
public static class ReplaySaveControls
{
    public static void Build(Transform screen, C_ReplaySaver saver)
    {
        var clip = Button(screen, "ReplaySaveClip", "SAVE CLIP", Anchor.TopRight, -30f, -24f, 320f, 90f, Video, saver.SaveClip, 36);
        var replay = Button(screen, "ReplaySaveReplay", "SAVE REPLAY", Anchor.TopRight, -30f, -130f, 320f, 90f, PanelLight, saver.SaveReplay, 36);

        // On a panel of their own: the scene behind is often as bright as the text.
        var progressPanel = Box(screen, "ReplayClipProgress", Anchor.Top, 0f, -124f, 800f, 120f, Panel with { A = 0.85f }, 24f);
        progressPanel.RaycastTarget = false;
        var progress = progressPanel.GameObject;
        var fill = FillBar(progress.Transform, "ReplayClipBar", Anchor.Top, 0f, -16f, 720f, 40f, Video);
        var caption = Label(progress.Transform, "ReplayClipText", "", Anchor.Bottom, 0f, 10f, 760f, 50f, 32, bold: true);
        caption.RaycastTarget = false;
        progress.SetActive(false);

        var messagePanel = Box(screen, "ReplayMessagePanel", Anchor.Bottom, 0f, 166f, 1840f, 64f, Panel with { A = 0.85f }, 20f);
        messagePanel.RaycastTarget = false;
        var message = Label(messagePanel.Transform, "ReplayMessage", "", Anchor.Center, 0f, 0f, 1800f, 56f, 30, bold: true);
        message.RaycastTarget = false;
        message.AutoSize = true;
        messagePanel.GameObject.SetActive(false);

        saver.saveClipButton = clip.GameObject;
        saver.saveReplayButton = replay.GameObject;
        saver.progressObject = progress;
        saver.progressFill = fill;
        saver.progressText = caption;
        saver.messageText = message;
        saver.messageObject = messagePanel.GameObject;
        clip.GameObject.SetActive(false);
        replay.GameObject.SetActive(false);
    }
}
