using System.Globalization;
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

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

    Platform.UI.Text? BuyButtonText() => buyVehicleButton?.GameObject.GetComponentInChildren<Platform.UI.Text>(includeInactive: true);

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
