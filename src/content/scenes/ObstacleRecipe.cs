namespace Wreckfield.Content.Scenes;

/// <summary>
/// Which obstacles a course puts in the wreck's way and where. Distances are metres along the course from the
/// ramp's foot: a landing zone of light things where an unupgraded car comes down, a tall piece beside the flight
/// path that the car clips in the air, then the set pieces of <see cref="Cycle"/> in turn, one every stretch,
/// dense where the first runs land and sparser where only boosted flights reach.
/// </summary>
public sealed record ObstacleRecipe
{
    /// <summary>The light things scattered over the landing zone.</summary>
    public required ObstacleKind LandingItem { get; init; }

    /// <summary>How many, in rows of four.</summary>
    public int LandingCount { get; init; } = 16;

    /// <summary>Where the landing zone starts.</summary>
    public float LandingStartZ { get; init; } = 54f;

    /// <summary>The piece beside the flight path (none when null).</summary>
    public SetPiece? Tower { get; init; }

    /// <summary>Where the tower stands.</summary>
    public float TowerZ { get; init; } = 50f;

    /// <summary>The set pieces down the course, repeated in order.</summary>
    public required IReadOnlyList<SetPiece> Cycle { get; init; }

    /// <summary>Where the first set piece stands.</summary>
    public float FieldStartZ { get; init; } = 72f;

    /// <summary>Metres between set pieces before 200 m, up to 320 m and beyond.</summary>
    public float NearSpacing { get; init; } = 18f;
    public float MidSpacing { get; init; } = 26f;
    public float FarSpacing { get; init; } = 34f;
}
