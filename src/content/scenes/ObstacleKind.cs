namespace Wreckfield.Content.Scenes;

/// <summary>
/// Every kind of obstacle the courses use. The blocks at the end (bricks to glass) are wall fragments: frozen
/// until struck, worth nothing themselves; the rest are loose obstacles worth their points.
/// </summary>
public enum ObstacleKind
{
    Cone,
    Crate,
    Barrel,
    OilDrum,
    HayBale,
    Cactus,
    IceBlock,
    Snowman,
    Container,
    Pallet,
    Log,
    TyreStack,
    CarCube,
    Wreck,
    Boulder,
    Buoy,
    FishCrate,
    FuelCell,
    LavaRock,
    NeonCube,
    NeonPylon,

    // ---- wall blocks ----
    Brick,
    Adobe,
    SnowBlock,
    Plank,
    Stone,
    ScrapPanel,
    Glass,
    Regolith,
    Basalt,
}
