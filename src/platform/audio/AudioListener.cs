using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Audio;

/// <summary>The ears: spatial sources are heard from the enabled listener (usually on the main camera).</summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> Listed = new();
    static float _volume = 1f;

    /// <summary>The first enabled listener, or null (then every source is heard as if beside it).</summary>
    public static AudioListener? Current => Listed.Count > 0 ? Listed[0] : null;

    /// <summary>Master volume 0..1 for every source not ignoring it.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source not ignoring the listener pause (game pause menus).</summary>
    public static bool Pause { get; set; }

    /// <summary>Full volume, not paused, no listener (a fresh start).</summary>
    internal static void ResetStatics()
    {
        Listed.Clear();
        _volume = 1f;
        Pause = false;
    }

    protected internal override void OnEnabled() { if (!Listed.Contains(this)) Listed.Add(this); }

    protected internal override void OnDisabled() => Listed.Remove(this);
}
