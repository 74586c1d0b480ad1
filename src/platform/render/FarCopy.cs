namespace Wreckfield.Platform.Render;

/// <summary>
/// A coarser copy of a mesh made along with it (fewer segments around its round parts), and how far, in the
/// mesh's own units, any of its surface may lie from the full mesh's.
/// </summary>
public readonly record struct FarCopy(Mesh Mesh, float Error);
