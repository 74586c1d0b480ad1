using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>Holds the mesh an object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;
    [NonSerialized] bool _ownsMesh;

    /// <summary>The mesh as shared with other objects; edits change every object using it.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>
    /// This object's own mesh: the first read makes a copy of the shared mesh, so edits touch only this object.
    /// Setting it makes the given mesh this object's own.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh != null && !_ownsMesh)
            {
                _mesh = _mesh.Clone();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set { _mesh = value; _ownsMesh = value != null; }
    }
}
