namespace Wreckfield.Platform.Scenes;

/// <summary>
/// The 32 named layers. Layer 0 is "Default"; content names the rest at start-up.
/// Physics reads its collision matrix from here.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    static readonly string[] Names = new string[Count];
    static readonly uint[] Collides = new uint[Count];

    /// <summary>Raised when the collision matrix changes, so physics can drop stale contacts.</summary>
    public static event Action? MatrixChanged;

    static Layers() => Reset();

    /// <summary>Back to "Default" only and every pair colliding.</summary>
    public static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Array.Fill(Collides, uint.MaxValue);
        MatrixChanged?.Invoke();
    }

    /// <summary>Names a layer (1..31; layer 0 stays "Default").</summary>
    public static void SetName(int layer, string name)
    {
        if (layer <= 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "layers 1..31 can be named");
        Names[layer] = name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The layer of this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers (unknown names add nothing).</summary>
    public static uint GetMask(params string[] names)
    {
        uint mask = 0;
        foreach (string n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1u << l; }
        return mask;
    }

    /// <summary>Makes two layers pass through each other (ignore = true) or collide again.</summary>
    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(a));
        if (ignore) { Collides[a] &= ~(1u << b); Collides[b] &= ~(1u << a); }
        else { Collides[a] |= 1u << b; Collides[b] |= 1u << a; }
        MatrixChanged?.Invoke();
    }

    /// <summary>True when objects on the two layers make contacts.</summary>
    public static bool Collide(int a, int b) => (Collides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The mask of layers that collide with this one.</summary>
    public static uint CollisionMask(int layer) => Collides[layer & 31];
}
