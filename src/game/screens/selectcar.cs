// The garage panel keeps the names it was designed with.
#pragma warning disable CS8981

using Wreckfield.Game.Progress;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The garage's details panel: owned or locked marks for every vehicle and the speed and handling gauges of the
/// vehicle on show. Opening and closing it also switches the scene lighting between its garage and normal sets.
/// </summary>
public sealed class selectcar : Component
{
    public delegate void Checkbuybuttonclick();

    /// <summary>What the panel knows of one vehicle, in the order of the vehicle list.</summary>
    [Serializable]
    public sealed class vehicledetails
    {
        public string Vehiclename = "";
        public Image? Speedimg;
        public Image? Handlingimg;
        public float Speedfillvalue = 0.1f;
        public float Handlingfillvalue = 0.1f;
        public GameObject? Selectset;
        public GameObject? Lockset;
        public Text? vehicleprice;
    }

    /// <summary>One record per vehicle; record i describes vehicle i of the list.</summary>
    public vehicledetails[] Allvehicledetails = Array.Empty<vehicledetails>();

    /// <summary>Re-checks the owned/locked marks while the panel is open.</summary>
    public static Checkbuybuttonclick? _checkbuttonclickevent;

    /// <summary>Garage lighting on (set by the scene's lighting).</summary>
    public static Action? Enableupgradeset;

    /// <summary>Normal lighting back (set by the scene's lighting).</summary>
    public static Action? Enablenormalset;

    [Editor] public Image? Speedimg;
    [Editor] public Image? Handlingimg;
    [Editor(Optional = true)] public GameObject? Upgradsymbol;

    protected override void OnEnabled()
    {
        foreach (var d in Allvehicledetails)
        {
            if (d.Speedimg != null) d.Speedimg.FillAmount = d.Speedfillvalue;
            if (d.Handlingimg != null) d.Handlingimg.FillAmount = d.Handlingfillvalue;
        }
        Checkcarstatus();
        _checkbuttonclickevent += Checkcarstatus;
        Enableupgradeset?.Invoke();
        if (Tutorialscript.Shownupgradehelp == "false") Upgradsymbol?.SetActive(true);
    }

    protected override void OnDisabled()
    {
        _checkbuttonclickevent -= Checkcarstatus;
        Enablenormalset?.Invoke();
    }

    /// <summary>Shows each vehicle as owned or locked; a vehicle on free trial still shows as locked.</summary>
    public void Checkcarstatus()
    {
        var list = C_PlayerVehicles.Instance?.vehicles;
        for (int i = 0; i < Allvehicledetails.Length; i++)
        {
            var d = Allvehicledetails[i];
            string? key = list != null && i < list.Length ? list[i].carController?.GameObject.Name : null;
            bool owned = key != null && C_PrefsX.GetBool(key, false);
            d.Lockset?.SetActive(false);
            d.Selectset?.SetActive(false);
            (owned ? d.Selectset : d.Lockset)?.SetActive(true);
        }
    }

    /// <summary>Puts the ratings of one vehicle on the panel's gauges.</summary>
    public void Checkspeeddetalis(int indexvalue)
    {
        if ((uint)indexvalue >= (uint)Allvehicledetails.Length) return;
        var d = Allvehicledetails[indexvalue];
        if (Speedimg != null) Speedimg.FillAmount = d.Speedfillvalue;
        if (Handlingimg != null) Handlingimg.FillAmount = d.Handlingfillvalue;
    }
}
