using System.Globalization;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Progress;

/// <summary>
/// The coin balance and the theme unlocks. Static operations only; every change of the balance is announced
/// through <see cref="OnPlayerCoinsChanged"/> after it has been written.
/// </summary>
public class C_API : Component
{
    /// <summary>Handler of a balance change; the argument is the signed change.</summary>
    public delegate void onPlayerCoinsChanged(int changeAmount);

    /// <summary>Raised after every balance change, inside the call that made it.</summary>
    public static event onPlayerCoinsChanged? OnPlayerCoinsChanged;

    /// <summary>The balance; 1000 until the first change is written.</summary>
    public static int GetCurrency()
    {
        // Two defaults tell an int apart from a balance stored as something else, without a second lookup type.
        int coins = Prefs.GetInt(ProgressKeys.Currency, ProgressKeys.StartingCurrency);
        if (coins != ProgressKeys.StartingCurrency || !Prefs.HasKey(ProgressKeys.Currency)
            || Prefs.GetInt(ProgressKeys.Currency, ~ProgressKeys.StartingCurrency) == coins)
            return coins;
        return Mistyped();
    }

    // A balance saved as a float (by an older build or by hand) keeps its whole coins; anything else starts over.
    static int Mistyped()
    {
        float stored = Prefs.GetFloat(ProgressKeys.Currency, float.NaN);
        bool usable = float.IsFinite(stored);
        int coins = usable ? (int)Math.Clamp(MathF.Round(stored), int.MinValue, int.MaxValue) : ProgressKeys.StartingCurrency;
        if (!_warnedMistyped)
        {
            _warnedMistyped = true;
            Log.Warning(usable
                ? $"the coin balance is saved as a fraction ({stored.ToString(CultureInfo.InvariantCulture)}); read as {coins.ToString(CultureInfo.InvariantCulture)}"
                : $"the coin balance is saved as something other than a whole number; {coins.ToString(CultureInfo.InvariantCulture)} coins are used instead");
        }
        return coins;
    }

    static bool _warnedMistyped;

    /// <summary>Adds coins (a negative amount takes them away).</summary>
    public static void AddCurrency(int add) => ChangeBalance(add, add);

    /// <summary>Takes coins away. Callers check that the player can afford it first.</summary>
    public static void ConsumeCurrency(int consume) => ChangeBalance(-(long)consume, consume == int.MinValue ? int.MaxValue : -consume);

    static void ChangeBalance(long change, int announced)
    {
        // A balance that would pass the 32-bit range stops at its end rather than wrapping to the other sign.
        long next = Math.Clamp(GetCurrency() + change, int.MinValue, int.MaxValue);
        Prefs.SetInt(ProgressKeys.Currency, (int)next);
        OnPlayerCoinsChanged?.Invoke(announced);
    }

    /// <summary>True when theme n's flag holds exactly 1.</summary>
    public static bool CheckLevel(int themeindex) => C_PrefsX.GetBool(ProgressKeys.Theme(themeindex), false);

    /// <summary>Unlocks theme n, but only for a number below the build's scene count (scene 0 comes before theme 1).</summary>
    public static void UnlockLevel(int themeindex)
    {
        int scenes = Engine.Current?.SceneCount ?? 0;
        if (themeindex < scenes) C_PrefsX.SetBool(ProgressKeys.Theme(themeindex), true);
    }

    /// <summary>Stores the theme and loads its scene straight away, without the loading screen (themes 1..9).</summary>
    public static void NextLevel(int sceneIndex)
    {
        // Theme numbers start at 1: there is no "Theme0" or "Theme-1" to load.
        if (sceneIndex < 1 || sceneIndex > 9) return;
        Prefs.SetInt(ProgressKeys.SelectedScene, sceneIndex);
        var engine = Engine.Current;
        if (engine == null) { Log.Error($"no engine runs: {ProgressKeys.Theme(sceneIndex)} cannot be loaded"); return; }
        engine.LoadSceneAsync(ProgressKeys.Theme(sceneIndex));
    }

    /// <summary>The highest theme 1..10 whose flag holds exactly 1; 1 when none does.</summary>
    public static int Gethighestthemeunlocked
    {
        get
        {
            int highest = 1;
            for (int n = 1; n <= ProgressKeys.ThemeCount; n++)
                if (CheckLevel(n)) highest = n;
            return highest;
        }
    }

    internal static void ResetStatics()
    {
        OnPlayerCoinsChanged = null;
        _warnedMistyped = false;
    }
}
