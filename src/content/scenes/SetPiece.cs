namespace Wreckfield.Content.Scenes;

/// <summary>
/// One group of obstacles: a <paramref name="Shape"/> made of <paramref name="Item"/>s. <paramref name="Size"/>
/// is the stack's height, the row's or scatter's count, or the wall's width in blocks (its height is a third of
/// that, at least two); <paramref name="Spread"/> is the yaw jitter of a stack or the radius of a scatter.
/// </summary>
public sealed record SetPiece(SetPieceShape Shape, ObstacleKind Item, int Size, float Spread = 0f);
