using Wreckfield.Platform;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Progress;

/// <summary>Flags kept as integers: 1 is true, anything else (0, 2, -1, absent) is false.</summary>
public static class C_PrefsX
{
    /// <summary>Writes 1 or 0 under the name; false when the store refused the write.</summary>
    public static bool SetBool(string name, bool value)
    {
        try
        {
            Prefs.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (Exception e)
        {
            // A refused write costs the flag, not the game.
            Log.Error($"the flag \"{name}\" could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>True only when the stored integer is exactly 1; an absent key reads as the default.</summary>
    public static bool GetBool(string name, bool defaultValue) => Prefs.GetInt(name, defaultValue ? 1 : 0) == 1;
}
