using System.Globalization;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

// The garage's three upgrade tracks: engine, booster and bonus, each bought with coins or, when the player
// cannot pay, granted for a rewarded video. Levels are shared by every vehicle; prices depend on the shown one.
public partial class C_GameManager
{
    /// <summary>Highest level of every track.</summary>
    public const int MaxUpgradeLevel = 100;

    /// <summary>Refreshes the tracks' labels and turns each track into a purchase or a video offer.</summary>
    public void CheckAllUpgrades()
    {
        var car = playerVehicle;
        if (car == null) return;
        int engine = car.currentEngineLevel, boost = car.currentBoostLevel, bonus = car.currentBonusLevel;
        int enginePrice = car.nextPriceForEngineUpgrade, boostPrice = car.nextPriceForBoostUpgrade, bonusPrice = car.nextPriceForBonusUpgrade;

        upgradeEngineLevel?.Value = "Level: " + engine.ToString("F0", CultureInfo.InvariantCulture);
        upgradeBoostLevel?.Value = "Level: " + boost.ToString("F0", CultureInfo.InvariantCulture);
        upgradeBonusLevel?.Value = "Level: " + bonus.ToString("F0", CultureInfo.InvariantCulture);
        upgradeEngineLevelPrice?.Value = enginePrice.ToString("F0", CultureInfo.InvariantCulture);
        upgradeBoostLevelPrice?.Value = boostPrice.ToString("F0", CultureInfo.InvariantCulture);
        upgradeBonusLevelPrice?.Value = bonusPrice.ToString("F0", CultureInfo.InvariantCulture);

        int coins = C_API.GetCurrency();
        upgradeEnginewatchvideobutton?.SetActive(false);
        upgradeBonuswatchvideobutton?.SetActive(false);
        upgradeBoostwatchvideobutton?.SetActive(false);
        Log.Info("Price " + enginePrice.ToString(CultureInfo.InvariantCulture));

        OfferTrack(coins, enginePrice, engine, upgradeEnginewatchvideobutton, upgradeEngine);
        OfferTrack(coins, boostPrice, boost, upgradeBoostwatchvideobutton, upgradeBoost);
        OfferTrack(coins, bonusPrice, bonus, upgradeBonuswatchvideobutton, upgradeBonus);
    }

    // A track the player cannot pay for, or that is full, shows its video badge; the refresh never makes a button
    // non-interactable again. A badge below the top level offers a video, so its button must take the press that
    // asks for it.
    static void OfferTrack(int coins, int price, int level, GameObject? badge, Button? button)
    {
        if (coins < price || level >= MaxUpgradeLevel)
        {
            badge?.SetActive(true);
            if (level < MaxUpgradeLevel && button != null) button.Interactable = true;
        }
        else if (button != null) button.Interactable = true;
    }

    public void UpgradeEngine() => Upgrade(ProgressKeys.EngineLevel, upgradeEnginewatchvideobutton, Upgradeenginecallback,
        static car => car.nextPriceForEngineUpgrade, () => OnEngineupgradeevent?.Invoke());

    public void UpgradeBoost() => Upgrade(ProgressKeys.BoostLevel, upgradeBoostwatchvideobutton, Upgradeboostcallback,
        static car => car.nextPriceForBoostUpgrade, () => Onboosterupgradeevent?.Invoke());

    public void UpgradeBonus() => Upgrade(ProgressKeys.BonusLevel, upgradeBonuswatchvideobutton, Bonuscallback,
        static car => car.nextPriceForBonusUpgrade, () => Onbonusupgradeevent?.Invoke());

    void Upgrade(string key, GameObject? badge, Watchvideocallback.Watchdideocallbackdel callback,
        Func<Vehicle.C_CarController, int> priceOf, Action raise)
    {
        var car = playerVehicle;
        if (car == null) return;
        int level = Prefs.GetInt(key, 0);
        if (level >= MaxUpgradeLevel) return;

        if (badge is { ActiveSelf: true })
        {
            Log.Info("Watch video....");
            var dispatcher = Watchvideocallback.Instance;
            if (dispatcher != null)
            {
                Watchvideocallback.watchdideocallbackevent = callback;
                dispatcher.Watchvideofunc();
            }
        }
        else
        {
            int price = priceOf(car);
            // The badge follows every balance change, but a refresh missed while the manager was off must not let
            // the player overdraw.
            if (C_API.GetCurrency() < price)
            {
                Log.Info("not enough coins for this upgrade; it is offered for a video instead");
            }
            else
            {
                // The price and the level land together: a crash between them must not take coins for nothing.
                Prefs.Atomically(() =>
                {
                    C_API.ConsumeCurrency(price);
                    Prefs.SetInt(key, level + 1);
                });
                raise();
            }
        }
        CheckAllUpgrades();
    }

    /// <summary>The engine step granted for a video: no coins, no event.</summary>
    public void Upgradeenginecallback() => GrantStep(ProgressKeys.EngineLevel);

    /// <summary>The booster step granted for a video.</summary>
    public void Upgradeboostcallback() => GrantStep(ProgressKeys.BoostLevel);

    /// <summary>The bonus step granted for a video.</summary>
    public void Bonuscallback() => GrantStep(ProgressKeys.BonusLevel);

    void GrantStep(string key)
    {
        int level = Prefs.GetInt(key, 0);
        // A late reward for a track that has filled up meanwhile gives nothing more: levels stop at 100.
        if (level < MaxUpgradeLevel) Prefs.SetInt(key, level + 1);
        CheckAllUpgrades();
    }
}
