using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Content.Templates;

/// <summary>The six vehicles' silhouettes and running gear.</summary>
public static class Shapes
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static readonly Color Chrome = CarMeshes.Chrome, Dark = CarMeshes.Dark, Lamp = Color.Rgb(255, 236, 160);

    /// <summary>The Crasher: a chunky little hatchback, the shape every tuning starts from.</summary>
    public static readonly VehicleShape Hatchback = new()
    {
        Tub = (V(-0.95f, 0.3f, -2.05f), V(0.95f, 0.95f, 2.05f)),
        Cabin = (V(-0.78f, 0.95f, -1.25f), V(0.78f, 1.5f, 0.65f)),
        TrackHalf = 1.0f, FrontAxle = 1.32f, RearAxle = -1.32f, MountHeight = 0.56f, WheelRadius = 0.38f,
    };

    /// <summary>The Bruiser: a tall pickup with an open bed, a bull bar and a light bar on the cab.</summary>
    public static readonly VehicleShape Pickup = new()
    {
        Tub = (V(-1.0f, 0.42f, -2.5f), V(1.0f, 1.08f, 2.5f)),
        Cabin = (V(-0.86f, 1.08f, -0.25f), V(0.86f, 1.78f, 1.15f)),
        Panels = [(V(-1.0f, 1.08f, -2.5f), V(-0.9f, 1.45f, -0.35f)), (V(0.9f, 1.08f, -2.5f), V(1.0f, 1.45f, -0.35f)), (V(-0.9f, 1.08f, -2.5f), V(0.9f, 1.45f, -2.4f))],
        Trim =
        [
            (V(0.1f, 0.1f, 0.3f), V(-0.7f, 0.8f, 2.68f), Chrome), (V(0.1f, 0.1f, 0.3f), V(0.7f, 0.8f, 2.68f), Chrome),
            (V(1.3f, 0.14f, 0.22f), V(0f, 1.86f, 0.9f), Lamp),
        ],
        LooseParts = [("Bull Bar", V(1.7f, 0.5f, 0.12f), V(0f, 0.9f, 2.86f), Chrome, 30f), ("Tailgate", V(1.8f, 0.36f, 0.08f), V(0f, 1.27f, -2.56f), Color.Rgb(64, 132, 214), 25f)],
        TrackHalf = 1.05f, FrontAxle = 1.62f, RearAxle = -1.55f, MountHeight = 0.7f, WheelRadius = 0.44f, WheelWidth = 0.34f,
        Travel = 0.3f, Spring = 52000f, Damper = 5200f,
    };

    /// <summary>The Hotrod: long, low and wide, a fastback cabin set well back, a wing and a bonnet scoop.</summary>
    public static readonly VehicleShape MuscleCar = new()
    {
        Tub = (V(-0.98f, 0.28f, -2.3f), V(0.98f, 0.84f, 2.3f)),
        Cabin = (V(-0.74f, 0.84f, -1.45f), V(0.74f, 1.26f, 0.1f)),
        Trim =
        [
            (V(0.07f, 0.45f, 0.12f), V(-0.62f, 1.08f, -2.05f), Dark), (V(0.07f, 0.45f, 0.12f), V(0.62f, 1.08f, -2.05f), Dark),
            (V(0.6f, 0.18f, 0.7f), V(0f, 0.98f, 1.2f), Dark),
        ],
        LooseParts = [("Rear Wing", V(1.9f, 0.07f, 0.45f), V(0f, 1.35f, -2.05f), Dark, 12f)],
        TrackHalf = 1.0f, FrontAxle = 1.5f, RearAxle = -1.45f, MountHeight = 0.54f, WheelRadius = 0.38f, WheelWidth = 0.34f,
        Travel = 0.22f, Spring = 48000f, Damper = 4800f,
    };

    /// <summary>The Hauler: a boxy van, windows only up front, a roof rack.</summary>
    public static readonly VehicleShape Van = new()
    {
        Tub = (V(-1.0f, 0.36f, -2.4f), V(1.0f, 1.0f, 2.4f)),
        Cabin = (V(-0.96f, 1.0f, -2.38f), V(0.96f, 2.1f, 1.25f)),
        GlassFromZ = 0.35f,
        Trim =
        [
            (V(2.02f, 0.16f, 3.2f), V(0f, 1.55f, -0.8f), Color.Rgb(230, 120, 40)),
        ],
        LooseParts = [("Roof Rack", V(1.6f, 0.2f, 2.6f), V(0f, 2.24f, -0.8f), Dark, 30f)],
        TrackHalf = 1.0f, FrontAxle = 1.6f, RearAxle = -1.6f, MountHeight = 0.62f, WheelRadius = 0.4f, WheelWidth = 0.32f,
        Travel = 0.28f, Spring = 60000f, Damper = 6000f,
    };

    /// <summary>The Dasher: a short, light rally car on long-travel suspension, lamps on the nose and a roof scoop.</summary>
    public static readonly VehicleShape RallyCar = new()
    {
        Tub = (V(-0.9f, 0.34f, -1.95f), V(0.9f, 0.92f, 1.95f)),
        Cabin = (V(-0.76f, 0.92f, -1.55f), V(0.76f, 1.42f, 0.5f)),
        Trim =
        [
            (V(0.36f, 0.16f, 0.5f), V(0f, 1.5f, 0.1f), Dark),
            (V(0.24f, 0.24f, 0.08f), V(-0.45f, 0.72f, 2.08f), Lamp), (V(0.24f, 0.24f, 0.08f), V(0.45f, 0.72f, 2.08f), Lamp),
            (V(0.4f, 0.32f, 0.04f), V(-0.7f, 0.3f, -1.7f), Dark), (V(0.4f, 0.32f, 0.04f), V(0.7f, 0.3f, -1.7f), Dark),
        ],
        LooseParts = [("Roof Spoiler", V(1.7f, 0.06f, 0.36f), V(0f, 1.48f, -1.72f), Dark, 8f)],
        TrackHalf = 0.95f, FrontAxle = 1.25f, RearAxle = -1.25f, MountHeight = 0.58f, WheelRadius = 0.36f, WheelWidth = 0.28f,
        Travel = 0.3f, Spring = 38000f, Damper = 4200f,
    };

    /// <summary>The Mammoth: a pickup body perched high on a frame over four huge tyres.</summary>
    public static readonly VehicleShape MonsterTruck = new()
    {
        Tub = (V(-1.05f, 1.15f, -2.2f), V(1.05f, 1.75f, 2.2f)),
        Cabin = (V(-0.85f, 1.75f, -0.9f), V(0.85f, 2.35f, 0.6f)),
        Trim =
        [
            (V(1.4f, 0.3f, 4.0f), V(0f, 0.95f, 0f), Dark), (V(2.9f, 0.16f, 0.16f), V(0f, 0.95f, 1.6f), Dark), (V(2.9f, 0.16f, 0.16f), V(0f, 0.95f, -1.6f), Dark),
            (V(1.1f, 0.14f, 0.2f), V(0f, 2.45f, 0.45f), Lamp),
        ],
        LooseParts = [("Roll Bar", V(1.5f, 0.5f, 0.12f), V(0f, 2.62f, -0.2f), Chrome, 40f)],
        TrackHalf = 1.35f, FrontAxle = 1.6f, RearAxle = -1.6f, MountHeight = 0.95f, WheelRadius = 0.8f, WheelWidth = 0.6f,
        Travel = 0.5f, Spring = 55000f, Damper = 7000f,
    };
}
