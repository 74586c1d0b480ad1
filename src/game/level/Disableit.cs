using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>A pop-up that hides itself a fixed time after it was last shown; showing it again restarts the wait.</summary>
public sealed class Disableit : Component
{
    /// <summary>Seconds (scaled) the object stays up after each showing.</summary>
    public float Timevalue = 1f;

    protected override void OnEnabled()
    {
        CancelAllCalls();
        CallLater(Disableobjnow, Timevalue);
    }

    public void Disableobjnow() => GameObject.SetActive(false);
}
