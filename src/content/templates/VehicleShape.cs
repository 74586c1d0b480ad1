using System.Numerics;
using Wreckfield.Platform;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The silhouette and running gear of one vehicle, in its own frame (y up, nose along +z, origin on the ground
/// under the middle): the lower tub and the cabin (each a dentable sheet-metal box and a collider), any further
/// painted panels (a pickup's bed walls), the trim bolted on (bull bars, wings, lamps), and where the wheels sit.
/// The bonnet, doors and bumper that break off are placed from the tub and cabin.
/// </summary>
public sealed record VehicleShape
{
    /// <summary>The lower body, corner to corner.</summary>
    public required (Vector3 Lo, Vector3 Hi) Tub { get; init; }

    /// <summary>The cabin on the tub, corner to corner.</summary>
    public required (Vector3 Lo, Vector3 Hi) Cabin { get; init; }

    /// <summary>The cabin has windows only forward of this z (a van's cargo box has none).</summary>
    public float GlassFromZ { get; init; } = float.NegativeInfinity;

    /// <summary>More painted sheet metal: bed walls, a tailgate, a roof box.</summary>
    public IReadOnlyList<(Vector3 Lo, Vector3 Hi)> Panels { get; init; } = [];

    /// <summary>Trim: boxes of a colour at a place, drawn but not dented.</summary>
    public IReadOnlyList<(Vector3 Size, Vector3 At, Color Color)> Trim { get; init; } = [];

    /// <summary>The vehicle's own loose parts beyond bonnet, doors and bumper: boxes bolted on until a hard hit tears them off.</summary>
    public IReadOnlyList<(string Name, Vector3 Size, Vector3 At, Color Color, float Mass)> LooseParts { get; init; } = [];

    /// <summary>Half the distance between the left and right wheels.</summary>
    public required float TrackHalf { get; init; }

    /// <summary>The front and rear axles' z.</summary>
    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }

    /// <summary>Height of the wheel mounts above the ground.</summary>
    public required float MountHeight { get; init; }

    /// <summary>Tyre radius and width.</summary>
    public required float WheelRadius { get; init; }
    public float WheelWidth { get; init; } = 0.3f;

    /// <summary>Suspension travel, metres.</summary>
    public float Travel { get; init; } = 0.26f;

    /// <summary>Spring (N/m) and damper (N·s/m) of each wheel.</summary>
    public float Spring { get; init; } = 45000f;
    public float Damper { get; init; } = 4500f;

    /// <summary>The length of the tub.</summary>
    public float Length => Tub.Hi.Z - Tub.Lo.Z;
}
