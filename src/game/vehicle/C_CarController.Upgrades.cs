using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The upgrade side of a vehicle: the three levels are shared by every vehicle and read from the store at each
/// access; the prices depend on this vehicle's maximum price per track.
/// </summary>
public partial class C_CarController : Component
{
    /// <summary>Price of the last engine step (at level 100).</summary>
    public int maximumPriceForEngineUpgrade;
    /// <summary>Price of the last booster step.</summary>
    public int maximumPriceForBoostUpgrade;
    /// <summary>Price of the last bonus step.</summary>
    public int maximumPriceForBonusUpgrade;

    public int currentEngineLevel => Prefs.GetInt(ProgressKeys.EngineLevel, 0);
    public int currentBoostLevel => Prefs.GetInt(ProgressKeys.BoostLevel, 0);
    public int currentBonusLevel => Prefs.GetInt(ProgressKeys.BonusLevel, 0);

    public int nextPriceForEngineUpgrade => NextUpgradePrice(currentEngineLevel, maximumPriceForEngineUpgrade);
    public int nextPriceForBoostUpgrade => NextUpgradePrice(currentBoostLevel, maximumPriceForBoostUpgrade);
    public int nextPriceForBonusUpgrade => NextUpgradePrice(currentBonusLevel, maximumPriceForBonusUpgrade);

    /// <summary>
    /// The first step costs a tenth of the maximum and the price climbs linearly to the maximum at level 100,
    /// in single precision and truncated. A negative maximum (a content slip) sells for nothing rather than paying out.
    /// </summary>
    public static int NextUpgradePrice(int level, int maximumPrice)
    {
        float price = Mathx.Lerp(0.1f, 1f, level / 100f) * maximumPrice;
        return price <= 0f ? 0 : (int)price;
    }
}
