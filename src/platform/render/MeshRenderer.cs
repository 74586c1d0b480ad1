using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its materials. Material i draws the whole
/// mesh (meshes have a single triangle list), so a second material is a second pass.
/// Renderers that share a mesh and a material are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> ActiveList = new();
    static readonly Material[] NoMaterials = Array.Empty<Material>();

    Material[] _materials = NoMaterials;
    [NonSerialized] bool _ownsMaterials;
    [NonSerialized] int _activeSlot; // index + 1 in the active list; 0 when not listed
    [NonSerialized] MeshFilter? _filter;

    /// <summary>Every enabled renderer on an active object of a loaded scene, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Active => ActiveList;

    /// <summary>The materials as shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? NoMaterials; _ownsMaterials = false; }
    }

    /// <summary>The first shared material (null when there is none); setting it replaces all materials with it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value == null ? NoMaterials : new[] { value };
    }

    /// <summary>This renderer's own materials: the first read copies the shared ones, so edits touch only this renderer.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                var own = new Material[_materials.Length];
                for (int i = 0; i < own.Length; i++) own[i] = new Material(_materials[i]);
                _materials = own;
                _ownsMaterials = true;
            }
            return _materials;
        }
        set { _materials = value ?? NoMaterials; _ownsMaterials = true; }
    }

    /// <summary>This renderer's own first material (see <see cref="Materials"/>); null when there is none.</summary>
    public Material? Material
    {
        get { var m = Materials; return m.Length > 0 ? m[0] : null; }
        set { Materials = value == null ? NoMaterials : new[] { value }; }
    }

    /// <summary>True to cast sun shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>True to be darkened by sun shadows.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null || !_filter.Exists) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh drawn (the filter's), or null.</summary>
    public Mesh? DrawnMesh => Filter?.SharedMesh;

    /// <summary>The world box around the drawn mesh (a point at the object when there is none).</summary>
    public Bounds Bounds
    {
        get
        {
            var m = DrawnMesh;
            var world = Transform.LocalToWorld;
            return m == null ? new Bounds(world.Translation, default) : m.Bounds.Transformed(world);
        }
    }

    protected internal override void OnEnabled()
    {
        if (_activeSlot != 0) return;
        ActiveList.Add(this);
        _activeSlot = ActiveList.Count;
    }

    protected internal override void OnDisabled()
    {
        int i = _activeSlot - 1;
        if (i < 0) return;
        int last = ActiveList.Count - 1;
        if (i != last)
        {
            var moved = ActiveList[last];
            ActiveList[i] = moved;
            moved._activeSlot = i + 1;
        }
        ActiveList.RemoveAt(last);
        _activeSlot = 0;
    }
}
