using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>
/// The settings page's switches for reminders and for the play records, and the records themselves, so the player
/// sees exactly what is kept. Each switch is a pair of buttons in one place: the one that fits the stored value shows.
/// </summary>
public class ServiceSwitches : Component
{
    [Editor] public GameObject? Remindersonbtn;
    [Editor] public GameObject? Remindersoffbtn;
    [Editor] public GameObject? Recordsonbtn;
    [Editor] public GameObject? Recordsoffbtn;
    /// <summary>Runs, distance and best crash score as kept.</summary>
    [Editor] public Text? Recordstext;

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows the buttons that fit the stored switches, and the records.</summary>
    public void Refresh()
    {
        bool reminders = NotificationManager.RemindersOn;
        Remindersonbtn?.SetActive(reminders);
        Remindersoffbtn?.SetActive(!reminders);
        bool records = RunRecords.KeptByPlayer;
        Recordsonbtn?.SetActive(records);
        Recordsoffbtn?.SetActive(!records);
        Recordstext?.Value = RunRecords.Summary();
    }

    /// <summary>The reminders-on button: switch them off (what was scheduled is removed).</summary>
    public void Remindersonclicked() { NotificationManager.SetReminders(false); Refresh(); }

    /// <summary>The reminders-off button: switch them on (the reminders are scheduled again).</summary>
    public void Remindersoffclicked() { NotificationManager.SetReminders(true); Refresh(); }

    /// <summary>The records-on button: stop keeping records.</summary>
    public void Recordsonclicked() { RunRecords.SetKept(false); Refresh(); }

    /// <summary>The records-off button: keep records again.</summary>
    public void Recordsoffclicked() { RunRecords.SetKept(true); Refresh(); }

    /// <summary>Clears what the records hold.</summary>
    public void Clearrecordsclicked() { RunRecords.Clear(); Refresh(); }
}
