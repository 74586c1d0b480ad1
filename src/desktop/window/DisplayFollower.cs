using Raylib_cs;
using Wreckfield.Desktop.Render;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Puts the player's display choices into effect as soon as they change: borderless full screen, vertical sync and
/// the shadow quality (off, the standard map, or one twice the side). A development switch that turned shadows off
/// still wins.
/// </summary>
internal sealed class DisplayFollower
{
    readonly SceneRenderer _renderer;
    readonly bool _shadowsAllowed;
    readonly int _lowMapSize;
    bool? _fullscreen, _vsync;
    ShadowQuality? _shadows;

    public DisplayFollower(SceneRenderer renderer, bool shadowsAllowed, int lowMapSize)
    {
        _renderer = renderer;
        _shadowsAllowed = shadowsAllowed && renderer.ShadowsEnabled;
        _lowMapSize = lowMapSize;
    }

    /// <summary>F11: the same switch as the settings page's.</summary>
    public static void ToggleFullscreen() => DisplayOptions.Fullscreen = !DisplayOptions.Fullscreen;

    /// <summary>Applies whatever changed since the last frame; costs three comparisons when nothing did.</summary>
    public void Follow()
    {
        bool full = DisplayOptions.Fullscreen;
        if (_fullscreen != full)
        {
            // The first frame only acts when the choice differs from how the window opened.
            if (_fullscreen != null || full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            _fullscreen = full;
        }

        bool vsync = DisplayOptions.VSync;
        if (_vsync != vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }

        var shadows = DisplayOptions.Shadows;
        if (_shadows != shadows)
        {
            _shadows = shadows;
            if (!_shadowsAllowed) return;
            if (shadows == ShadowQuality.Off) { _renderer.ShadowsEnabled = false; return; }
            int size = shadows == ShadowQuality.High ? _lowMapSize * 2 : _lowMapSize;
            _renderer.ShadowsEnabled = _renderer.SetShadowMapSize(size);
            Log.Info($"shadows: {shadows.ToString().ToLowerInvariant()} ({size}×{size} map)");
        }
    }
}
