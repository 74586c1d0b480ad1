using System.Globalization;
using System.Reflection;
using Raylib_cs;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// The F3 developer overlay: frame rate, frame time, draw calls, triangles, particles and, when the physics
/// world publishes them, its counts. The text is rebuilt four times a second, not every frame.
/// </summary>
internal sealed class DevOverlay
{
    // Physics stats are picked up if the world offers a public Stats property, whatever its type.
    static readonly PropertyInfo? PhysicsStats = typeof(PhysicsWorld).GetProperty("Stats", BindingFlags.Public | BindingFlags.Instance);

    readonly string[] _lines = new string[8];
    int _lineCount;
    double _nextRefresh;
    double _frameMsSum;
    int _frames;

    public bool Visible { get; set; }

    public void Draw(Engine engine, float frameMs)
    {
        _frameMsSum += frameMs;
        _frames++;
        if (!Visible) return;
        double now = Raylib.GetTime();
        if (now >= _nextRefresh)
        {
            Refresh(engine);
            _nextRefresh = now + 0.25;
        }
        int h = 10 + _lineCount * 20;
        Raylib.DrawRectangle(8, 8, 360, h, new Color(12, 14, 18, 190));
        for (int i = 0; i < _lineCount; i++) Raylib.DrawText(_lines[i], 16, 14 + i * 20, 18, new Color(235, 240, 245, 255));
    }

    void Refresh(Engine engine)
    {
        var ci = CultureInfo.InvariantCulture;
        double avg = _frames > 0 ? _frameMsSum / _frames : 0;
        _frameMsSum = 0;
        _frames = 0;
        int n = 0;
        _lines[n++] = string.Create(ci, $"{Raylib.GetFPS()} fps   {avg:F2} ms/frame");
        _lines[n++] = string.Create(ci, $"draw calls {RenderStats.DrawCalls}  (instanced {RenderStats.InstancedBatches})");
        _lines[n++] = string.Create(ci, $"triangles {RenderStats.Triangles:N0}");
        _lines[n++] = string.Create(ci, $"particles {RenderStats.Particles:N0}   shadow casters {RenderStats.ShadowCasters}");
        _lines[n++] = string.Create(ci, $"3D on the CPU {RenderStats.RenderMilliseconds:F2} ms");
        var physics = engine.ActiveScene?.PhysicsIfAny;
        object? stats = physics != null && PhysicsStats != null ? PhysicsStats.GetValue(physics) : null;
        _lines[n++] = stats != null ? $"physics {stats}" : "physics: no stats";
        _lines[n++] = $"scene {engine.ActiveSceneName}";
        _lineCount = n;
    }
}
