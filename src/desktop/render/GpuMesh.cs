using RlMesh = Raylib_cs.Mesh;

namespace Wreckfield.Desktop.Render;

/// <summary>One model mesh on the GPU: the raylib mesh and the revision it was uploaded at.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
    public int Revision = int.MinValue;
    public int VertexCount;
    public int IndexCount;
    public bool Uploaded;
    public bool Broken;         // refused once (logged); drawn again only after a change
    public bool Dynamic;
    public long LastUsedFrame;
    public int Uploads;
}
