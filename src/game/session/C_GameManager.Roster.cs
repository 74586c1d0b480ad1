using System.Globalization;
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Tutorial;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

// The roster: one instance of every vehicle of the list, with only the shown one active on the spawn point.
public partial class C_GameManager
{
    /// <summary>Builds one instance per vehicle of the list and shows the stored choice.</summary>
    public void SpawnAllVehicles()
    {
        var list = C_PlayerVehicles.Instance?.vehicles ?? [];
        allPlayerVehicles = new C_CarController[list.Length];
        Vector3 at = spawnPoint?.Transform.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < list.Length; i++)
        {
            var template = list[i]?.carController;
            if (template == null) { Log.Error($"vehicle {i} of the list has no template"); continue; }
            var copy = GameObject.Instantiate(template.GameObject, at, Quaternion.Identity);
            copy.SetActive(false);
            allPlayerVehicles[i] = copy.GetComponent<C_CarController>()!;
        }
        if (list.Length == 0) { Log.Error("the vehicle list is empty: there is nothing to drive"); return; }

        selectedVehicle = Prefs.GetInt(ProgressKeys.SelectedVehicle, 0);
        // A free try that did not reach its run carries into the next scene (vehicle 0 never needs one).
        if (Tryfreecarindex > 0) selectedVehicle = Tryfreecarindex;
        // A stored index from a longer list, or a damaged save, falls back to the first vehicle.
        if ((uint)selectedVehicle >= (uint)list.Length) selectedVehicle = 0;
        SpawnVehicle();
    }

    /// <summary>Shows the selected vehicle and sets up the garage for it.</summary>
    public void SpawnVehicle()
    {
        var list = C_PlayerVehicles.Instance?.vehicles ?? [];
        if ((uint)selectedVehicle >= (uint)list.Length || (uint)selectedVehicle >= (uint)allPlayerVehicles.Length) return;
        ShowVehicle(selectedVehicle);
        CheckAllUpgrades();

        var entry = list[selectedVehicle];
        string unlockKey = entry.carController?.GameObject.Name ?? "";
        if (entry.price <= 0) C_PrefsX.SetBool(unlockKey, true);
        bool available = C_PrefsX.GetBool(unlockKey, false) || Previouscarindex.Contains(selectedVehicle);
        string price = entry.price.ToString(CultureInfo.InvariantCulture);
        if (available)
        {
            selectVehicleButton?.GameObject.SetActive(true);
            Watchvideotrybutton?.GameObject.SetActive(false);
            buyVehicleButton?.GameObject.SetActive(false);
            BuyButtonText()?.Value = "";
            Lastunlockedindexvalue = selectedVehicle;
        }
        else
        {
            selectVehicleButton?.GameObject.SetActive(false);
            buyVehicleButton?.GameObject.SetActive(true);
            BuyButtonText()?.Value = "Buy Vehicle " + price;
            Carpricetext?.Value = price;
            if (buyVehicleButton != null) buyVehicleButton.Interactable = true;
            Watchvideotrybutton?.GameObject.SetActive(true);
        }
        _selectcar?.Checkspeeddetalis(selectedVehicle);
    }

    Text? BuyButtonText() => buyVehicleButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);

    // ---- browsing and choosing ---------------------------------------------------------------------

    /// <summary>Shows the next vehicle (the first after the last). In the tutorial's vehicle step only the free try is offered.</summary>
    public void NextVehicle()
    {
        if (allPlayerVehicles.Length == 0) return;
        selectedVehicle = selectedVehicle + 1 >= allPlayerVehicles.Length ? 0 : selectedVehicle + 1;
        SpawnVehicle();
        if (Tutorialscript.Shownupgradehelp != "false") return;

        _selectcar?.Upgradsymbol?.SetActive(false);
        Watchvideotrybutton?.GameObject.SetActive(false);
        selectVehicleButton?.GameObject.SetActive(false);
        buyVehicleButton?.GameObject.SetActive(false);
        Freetrybutton?.SetActive(true);
        // The browse arrows stop taking touches until the step is done.
        if (Prevbutton?.GetComponent<Image>() is { } prev) prev.RaycastTarget = false;
        if (Nextbutton?.GetComponent<Image>() is { } next) next.RaycastTarget = false;
        var freeTry = Freetrybutton?.GetComponent<Button>();
        if (freeTry != null)
        {
            // The tutorial's try needs no video.
            freeTry.OnClick.RemoveAllListeners();
            freeTry.OnClick.AddListener(() =>
            {
                Watchvideocallbacrefk();
                OnUpgradeunlocked?.Invoke();
            });
        }
    }

    /// <summary>Shows the previous vehicle (the last before the first).</summary>
    public void PreviousVehicle()
    {
        if (allPlayerVehicles.Length == 0) return;
        selectedVehicle = selectedVehicle <= 0 ? allPlayerVehicles.Length - 1 : selectedVehicle - 1;
        SpawnVehicle();
    }

    /// <summary>Confirms the shown vehicle and leaves the garage; a vehicle on free trial is driven but never stored.</summary>
    public void SelectVehicle()
    {
        if ((uint)selectedVehicle >= (uint)allPlayerVehicles.Length) return;
        if (!Previouscarindex.Contains(selectedVehicle)) Prefs.SetInt(ProgressKeys.SelectedVehicle, selectedVehicle);
        playerVehicle = allPlayerVehicles[selectedVehicle];
        Closeupgrade();
    }

    /// <summary>Buys the shown vehicle when the balance covers its price.</summary>
    public void BuyVehicle()
    {
        var list = C_PlayerVehicles.Instance?.vehicles ?? [];
        if ((uint)selectedVehicle >= (uint)list.Length) return;
        var entry = list[selectedVehicle];
        int coins = C_API.GetCurrency();
        int price = entry.price;
        Log.Info("current cash" + coins.ToString(CultureInfo.InvariantCulture) + " Price " + price.ToString(CultureInfo.InvariantCulture));
        if (coins < price) return;
        // Owned and paid for in one commit: never a free vehicle, never a price without one.
        Prefs.Atomically(() =>
        {
            C_PrefsX.SetBool(entry.carController?.GameObject.Name ?? "", true);
            C_API.ConsumeCurrency(price);
        });
        SpawnVehicle();
    }

    // ---- free try ---------------------------------------------------------------------------------

    /// <summary>Asks for the rewarded video that grants a free try of the shown vehicle.</summary>
    public void Watchadtrycar()
    {
        var dispatcher = Watchvideocallback.Instance;
        if (dispatcher == null) return;
        Watchvideocallback.watchdideocallbackevent = Watchvideocallbacrefk;
        dispatcher.Watchvideofunc();
    }

    /// <summary>Grants the shown vehicle a free try until its run starts.</summary>
    public void Watchvideocallbacrefk()
    {
        if (!Previouscarindex.Contains(selectedVehicle))
        {
            Previouscarindex.Add(selectedVehicle);
            Tryfreecarindex = selectedVehicle;
        }
        SpawnVehicle();
    }

    // ---- camera cues ------------------------------------------------------------------------------

    /// <summary>The garage opens: the camera moves to the upgrade view.</summary>
    public void Upgradeclicked() => playerCamera?.Cameraanimator?.SetTrigger("Upgrade");

    /// <summary>The garage closes: the camera goes back and the last vehicle the player may drive is shown.</summary>
    public void Closeupgrade()
    {
        playerCamera?.Cameraanimator?.SetTrigger("Idle");
        ShowAvailable(Lastunlockedindexvalue);
    }

    /// <summary>Back from the theme screen: the last vehicle the player may drive is shown again.</summary>
    public void Levelselectionbackbuttonpressed()
    {
        selectedVehicle = Lastunlockedindexvalue;
        ShowAvailable(selectedVehicle);
        CheckAllUpgrades();
    }

    void ShowAvailable(int index)
    {
        // A remembered index from a longer list falls back to the first vehicle.
        if ((uint)index >= (uint)allPlayerVehicles.Length) index = 0;
        if (allPlayerVehicles.Length > 0) ShowVehicle(index);
    }

    /// <summary>Developer operation: every vehicle of the list becomes owned.</summary>
    public void UnlockVehicles()
    {
        Prefs.Atomically(() =>
        {
            foreach (var entry in C_PlayerVehicles.Instance?.vehicles ?? [])
                if (entry.carController != null) C_PrefsX.SetBool(entry.carController.GameObject.Name, true);
        });
        SpawnVehicle();
    }

    // Only the shown vehicle is active; it may only move in the y-z plane and pitch, so it sits still in the garage.
    void ShowVehicle(int index)
    {
        foreach (var v in allPlayerVehicles) v?.GameObject.SetActive(false);
        var car = allPlayerVehicles[index];
        playerVehicle = car;
        if (car == null) return;
        car.isControllable = false;
        car.GameObject.SetActive(true);
        var body = car.GetComponent<RigidBody>();
        if (body != null)
        {
            body.MaxAngularVelocity = 10f;
            body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
        }
    }
}
