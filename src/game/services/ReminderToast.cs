using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>
/// Shows, over every screen, the reminders that came due while the game was closed on a desktop that could not
/// show them itself: one at a time, each for a few seconds or until tapped. One lives for the program's run.
/// </summary>
public class ReminderToast : Component
{
    /// <summary>The banner, hidden while there is nothing to show.</summary>
    [Editor] public GameObject? _banner;
    [Editor] public Text? _title;
    [Editor] public Text? _message;

    /// <summary>Seconds each reminder stays up.</summary>
    public float showSeconds = 6f;

    static ReminderToast? _instance;
    readonly Queue<LocalNotification> _waiting = new();
    float _left;

    protected override void OnCreated()
    {
        if (_instance is { Exists: true } first && first != this) { GameObject.Destroy(); return; }
        _instance = this;
        GameObject.SurviveSceneLoads();
        _banner?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (LocalNotifications.DueCount > 0)
            foreach (var due in LocalNotifications.TakeDue()) _waiting.Enqueue(due);
        if (_banner == null) return;
        if (_banner.ActiveSelf)
        {
            _left -= Platform.Loop.Time.UnscaledDeltaTime;
            if (_left > 0f) return;
            _banner.SetActive(false);
        }
        if (_waiting.Count == 0) return;
        var next = _waiting.Dequeue();
        _title?.Value = next.Title;
        _message?.Value = next.Text;
        _left = showSeconds;
        _banner.SetActive(true);
        Platform.Log.Info($"reminder shown in the game: \"{next.Text}\"");
    }

    /// <summary>A tap on the banner: on to the next reminder, if any.</summary>
    public void Dismiss() => _left = 0f;

    internal static void ResetStatics() => _instance = null;
}
