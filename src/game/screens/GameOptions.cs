using System.Globalization;
using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The player's sound and display choices as they are kept in the store, and their application: at every scene
/// start (so a muted game stays muted from the first frame) and at once when the settings page changes one.
/// A stored value the game cannot use is reported and read as its default; nothing is rewritten behind the player.
/// </summary>
public static class GameOptions
{
    /// <summary>The frame caps the settings page offers, in the order it steps through them (0 = none).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>True when the stored sound switch says the sound is off (exactly "false").</summary>
    public static bool IsMuted => Prefs.GetString(ProgressKeys.Mutestatus, "") == "false";

    /// <summary>Master volume 0..1 while the sound is on; 1 when absent, NaN or stored as another type.</summary>
    public static float MasterVolume
    {
        get
        {
            if (!Prefs.HasKey(ProgressKeys.Mastervolume)) return 1f;
            float v = Prefs.GetFloat(ProgressKeys.Mastervolume, float.NaN);
            if (float.IsNaN(v) || float.IsInfinity(v))
            {
                Report(ProgressKeys.Mastervolume, "is not a volume; full volume is used");
                return 1f;
            }
            if (v is < 0f or > 1f)
            {
                Report(ProgressKeys.Mastervolume, $"holds {v.ToString(CultureInfo.InvariantCulture)}, outside 0..1; it is read as {Math.Clamp(v, 0f, 1f).ToString(CultureInfo.InvariantCulture)}");
                return Math.Clamp(v, 0f, 1f);
            }
            return v;
        }
        set => Prefs.SetFloat(ProgressKeys.Mastervolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    public static bool Fullscreen
    {
        get => C_PrefsX.GetBool(ProgressKeys.Fullscreen, false);
        set => C_PrefsX.SetBool(ProgressKeys.Fullscreen, value);
    }

    public static bool Vsync
    {
        get => C_PrefsX.GetBool(ProgressKeys.Vsync, false);
        set => C_PrefsX.SetBool(ProgressKeys.Vsync, value);
    }

    /// <summary>The stored frame cap, or null when none is stored (the settings asset's rate holds then).</summary>
    public static int? Framecap
    {
        get
        {
            if (!Prefs.HasKey(ProgressKeys.Framecap)) return null;
            int cap = Prefs.GetInt(ProgressKeys.Framecap, int.MinValue);
            if (cap == 0 || cap is >= 15 and <= 1000) return cap;
            Report(ProgressKeys.Framecap, "is not a frame rate the game runs at; the standard rate is used");
            return null;
        }
        set
        {
            if (value is { } v) Prefs.SetInt(ProgressKeys.Framecap, v);
            else Prefs.DeleteKey(ProgressKeys.Framecap);
        }
    }

    public static ShadowQuality Shadowquality
    {
        get
        {
            string s = Prefs.GetString(ProgressKeys.Shadowquality, "low");
            switch (s)
            {
                case "off": return ShadowQuality.Off;
                case "low": return ShadowQuality.Low;
                case "high": return ShadowQuality.High;
                default:
                    Report(ProgressKeys.Shadowquality, $"holds \"{s}\", not off, low or high; low is used");
                    return ShadowQuality.Low;
            }
        }
        set => Prefs.SetString(ProgressKeys.Shadowquality, value switch
        {
            ShadowQuality.Off => "off",
            ShadowQuality.High => "high",
            _ => "low",
        });
    }

    /// <summary>The global volume: 0 while the switch says off, else the master volume.</summary>
    public static void ApplySound() => AudioListener.Volume = IsMuted ? 0f : MasterVolume;

    /// <summary>Applies every stored choice: sound, full screen, vertical sync, frame cap and shadows.</summary>
    public static void ApplyStored()
    {
        ApplySound();
        DisplayOptions.Fullscreen = Fullscreen;
        DisplayOptions.VSync = Vsync;
        DisplayOptions.Shadows = Shadowquality;
        if (Framecap is { } cap) Time.TargetFrameRate = cap;
    }

    // One report per key and program run: the value is read at every scene start.
    static readonly HashSet<string> Reported = new();

    static void Report(string key, string what)
    {
        if (Reported.Add(key)) Log.Warning($"the setting \"{key}\" {what}");
    }

    internal static void ResetStatics() => Reported.Clear();
}
