using Wreckfield.Game.Session;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The controls line under the run-up: it tells how to drive and boost until the car leaves the ramp, then fades
/// away, so the flight and the crash are seen without it (the flight has its own boost hint).
/// </summary>
public class ControlsHint : Component
{
    /// <summary>Seconds the line takes to fade after the launch.</summary>
    [Editor] public float fadeSeconds = 0.5f;

    CanvasGroup? _group;
    bool _launched;

    protected override void OnEnabled()
    {
        _group = CanvasGroup.Of(GameObject);
        C_GameManager.OnPlayerLaunched += Launched;
        C_GameManager.OnGameStarted += Started;
    }

    protected override void OnDisabled()
    {
        C_GameManager.OnPlayerLaunched -= Launched;
        C_GameManager.OnGameStarted -= Started;
    }

    void Launched() => _launched = true;

    void Started()
    {
        _launched = false;
        if (_group != null) _group.Alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (!_launched || _group == null || _group.Alpha <= 0f) return;
        _group.Alpha -= Time.UnscaledDeltaTime / Math.Max(0.01f, fadeSeconds);
    }
}
