using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;

namespace Wreckfield.Game.Progress;

/// <summary>
/// The player's vehicles in garage order. A vehicle's index here is its identity everywhere; its unlock flag is
/// stored under the name of its template object.
/// </summary>
public sealed class C_PlayerVehicles
{
    static C_PlayerVehicles? _instance;

    /// <summary>One vehicle of the list.</summary>
    public sealed class Vehicles
    {
        /// <summary>The vehicle template; its object's name is the vehicle's unlock key.</summary>
        public C_CarController? carController;

        /// <summary>Price in coins; 0 or less makes the vehicle free.</summary>
        public int price;
    }

    public Vehicles[] vehicles = [];

    /// <summary>The vehicle list, loaded by its class name on first use; null while none is packaged.</summary>
    public static C_PlayerVehicles? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = Assets.Load<C_PlayerVehicles>(nameof(C_PlayerVehicles));
            return _instance;
        }
    }

    internal static void ResetStatics() => _instance = null;
}
