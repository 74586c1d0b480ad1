using System.Globalization;

namespace Wreckfield.Game.Progress;

/// <summary>
/// Every key the game keeps in the persistent store, in one place. Theme numbers are written in decimal
/// without leading zeros; a vehicle's unlock flag is stored under the name of its template object.
/// </summary>
public static class ProgressKeys
{
    /// <summary>int, default 1000: the coin balance.</summary>
    public const string Currency = "Currency";

    /// <summary>Prefix of the theme unlock flags ("Theme" + n, int, 1 = unlocked).</summary>
    public const string ThemePrefix = "Theme";

    /// <summary>int: number of the theme last chosen.</summary>
    public const string SelectedScene = "SelectedScene";

    /// <summary>int: index of the vehicle last confirmed in the garage.</summary>
    public const string SelectedVehicle = "SelectedVehicle";

    /// <summary>int 0..100: engine upgrade level, shared by every vehicle.</summary>
    public const string EngineLevel = "_EngineLevel";

    /// <summary>int 0..100: booster upgrade level.</summary>
    public const string BoostLevel = "_BoostLevel";

    /// <summary>int 0..100: bonus upgrade level.</summary>
    public const string BonusLevel = "_BonusLevel";

    /// <summary>Prefix of the best distance per theme ("Highestdistance" + n, float).</summary>
    public const string HighestdistancePrefix = "Highestdistance";

    /// <summary>Prefix of the best score per theme ("Bestscore" + n, int): a record of our own beside the best distance.</summary>
    public const string BestscorePrefix = "Bestscore";

    /// <summary>Prefix of the most destruction points of one run per theme ("Bestcrash" + n, int).</summary>
    public const string BestcrashPrefix = "Bestcrash";

    /// <summary>text: exactly "false" means the sound is off; anything else means on.</summary>
    public const string Mutestatus = "Mutestatus";

    // The desktop's own settings, kept beside the game's: none of them changes play.

    /// <summary>float 0..1, default 1: the master volume while the sound is on.</summary>
    public const string Mastervolume = "Mastervolume";

    /// <summary>int, 1 = borderless full screen, anything else a window.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>int, 1 = wait for the display's refresh.</summary>
    public const string Vsync = "Vsync";

    /// <summary>int, frames per second the game is held to; 0 = no cap. Absent: the settings asset's rate.</summary>
    public const string Framecap = "Framecap";

    /// <summary>text "off", "low" or "high", default "low".</summary>
    public const string Shadowquality = "Shadowquality";

    /// <summary>int, default 1: the first hard impacts of a run play in slow motion; 0 turns it off.</summary>
    public const string Slowmotion = "Slowmotion";

    // The tutorial's seven flags, texts "true" / "false", all written together on the first run.
    public const string Taptostarthelp = "Taptostarthelp";
    public const string Boosterhelp = "Boosterhelp";
    public const string Engineupgradehelp = "Engineupgradehelp";
    public const string Bonusupgradehelp = "Bonusupgradehelp";
    public const string Themehelp = "Themehelp";
    public const string Themeplayed = "Themeplayed";
    public const string Upgradehelp = "Upgradehelp";

    /// <summary>The balance read before the first change is ever written.</summary>
    public const int StartingCurrency = 1000;

    /// <summary>Number of themes the game has.</summary>
    public const int ThemeCount = 10;

    /// <summary>The unlock flag of theme n, which is also the name of its scene.</summary>
    public static string Theme(int n) => ThemePrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best-score key of theme n.</summary>
    public static string Bestscore(int n) => BestscorePrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best-crash key of theme n.</summary>
    public static string Bestcrash(int n) => BestcrashPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best-distance key of theme n.</summary>
    public static string Highestdistance(int n) => HighestdistancePrefix + n.ToString(CultureInfo.InvariantCulture);
}
