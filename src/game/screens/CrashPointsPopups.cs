using System.Numerics;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// Floats the crash points up from the car where it hits an obstacle: whenever the run's crash score grows, a label
/// made from <see cref="Template"/> shows the points gained. Hits close together share one label, so a car ploughing
/// through a wall shows a few big numbers rather than a cloud of small ones.
/// </summary>
public sealed class CrashPointsPopups : Component
{
    /// <summary>Shortest real time between two labels: each number stays up long enough to be read.</summary>
    public const float MinInterval = 0.35f;

    /// <summary>A label with <see cref="C_UIPoints"/> on it, copied for each showing.</summary>
    [Editor] public GameObject? Template;
    /// <summary>The canvas the labels go on (reference pixels from its lower left corner).</summary>
    [Editor] public RectTransform? Area;

    GameObject? _last;
    int _shown;
    int _pending;
    float _sinceLast = MinInterval;

    protected override void OnFrame()
    {
        var car = C_GameManager.Instance?.playerVehicle;
        if (car == null) return;
        int score = car.crashScore;
        // A new run (or another car) starts again from its own score.
        if (score < _shown) _shown = score;
        _pending += score - _shown;
        _shown = score;
        _sinceLast += Time.UnscaledDeltaTime;
        if (_pending <= 0 || _sinceLast < MinInterval || Template == null || Area == null) return;

        var camera = Camera.Main;
        var canvas = Area.Canvas;
        if (camera == null || canvas == null) return;
        Vector3 screen = camera.WorldToScreenPoint(car.Transform.Position + new Vector3(0f, 1.6f, 0f));
        if (screen.Z <= 0f) return;

        // One number at a time: the car drives up the screen as it ploughs on, so a new label comes up into the one
        // still rising from the hit before, and the two would be drawn over each other.
        if (_last is { Exists: true } last) last.Destroy();
        var label = GameObject.Instantiate(Template, Area.Transform);
        _last = label;
        var rect = RectTransform.Of(label);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        label.SetActive(true);
        label.GetComponent<C_UIPoints>()?.Display(_pending);
        _pending = 0;
        _sinceLast = 0f;
    }
}
