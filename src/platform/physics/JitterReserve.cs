using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Room made ahead of time in Jitter2's own collections. Jitter2 grows its lists, bags and pools the first time a
/// world holds that many touching pairs or islands, and each body's contact and connection sets the first time it
/// touches something: in a fresh world that is all in the middle of the first crash, and every run loads a fresh
/// world. The world sizes them while its scene builds instead. None of them is public, so they are found by name
/// (as in Jitter2 2.13); one that is not there is reported once and simply grows as before. Capacity changes no
/// result: the order these collections are walked in does not depend on it.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contacts and connections each new body has room for (a brick in a wall touches about six).</summary>
    public const int BodyContacts = 8;

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // World collections with one entry per touching pair, and with one per island (at most one per body).
    static readonly string[] PairCollections = ["sortedContacts", "dispatchArbiters", "deferredArbiters", "brokenArbiters", "retiredArbiters", "arbiterPool"];
    static readonly string[] IslandCollections = ["islandPool", "inactivateIslands", "islandRanges", "handleToIsland"];
    const string ArbiterPool = "arbiterPool";
    const string MovedProxies = "movedProxies";

    static readonly object Gate = new();
    static readonly Dictionary<(Type, string), (FieldInfo field, MethodInfo ensure)?> Found = new();
    static bool _reportedBodies;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    /// <summary>Room in a new body's contact set for <paramref name="contacts"/> and in its connections for <see cref="BodyContacts"/>.</summary>
    public static void Body(JRigidBody body, int contacts = BodyContacts)
    {
        if (_reportedBodies) return;
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            ConnectionsOf(body).EnsureCapacity(BodyContacts);
        }
        catch (Exception e) when (e is MissingFieldException or NullReferenceException)
        {
            _reportedBodies = true;
            Log.Warning($"physics: Jitter2's body contact sets were not found ({e.GetType().Name}); they grow as bodies first touch");
        }
    }

    /// <summary>Room in the world's collections for this many touching pairs and islands, and pooled arbiters for the pairs.</summary>
    public static void World(World world, int pairs, int islands)
    {
        foreach (var name in PairCollections) Ensure(world, name, pairs);
        foreach (var name in IslandCollections) Ensure(world, name, islands);
        Ensure(world.DynamicTree, MovedProxies, islands);
        if (Collection(world, ArbiterPool) is Stack<Arbiter> pool)
            while (pool.Count < pairs) pool.Push(new Arbiter());
    }

    /// <summary>Whether every collection named above is found in the Jitter2 in use (tests check it).</summary>
    internal static bool AllFound(World world)
    {
        bool all = PairCollections.Concat(IslandCollections).All(n => Collection(world, n) != null) && Collection(world.DynamicTree, MovedProxies) != null;
        var body = world.CreateRigidBody();
        try
        {
            ContactsOf(body).EnsureCapacity(BodyContacts);
            ConnectionsOf(body).EnsureCapacity(BodyContacts);
        }
        catch (Exception e) when (e is MissingFieldException or NullReferenceException) { all = false; }
        finally { world.Remove(body); }
        return all;
    }

    static void Ensure(object owner, string name, int capacity)
    {
        if (capacity <= 0 || Lookup(owner.GetType(), name) is not { } found) return;
        if (found.field.GetValue(owner) is { } collection) found.ensure.Invoke(collection, [capacity]);
    }

    static object? Collection(object owner, string name) => Lookup(owner.GetType(), name) is { } found ? found.field.GetValue(owner) : null;

    static (FieldInfo field, MethodInfo ensure)? Lookup(Type owner, string name)
    {
        lock (Gate)
        {
            if (Found.TryGetValue((owner, name), out var known)) return known;
            var field = owner.GetField(name, Fields);
            var ensure = field?.FieldType.GetMethod("EnsureCapacity", Fields, [typeof(int)]);
            (FieldInfo, MethodInfo)? result = field != null && ensure != null ? (field, ensure) : null;
            if (result == null) Log.Warning($"physics: Jitter2's {owner.Name}.{name} was not found; it grows the first time a crash needs it");
            Found[(owner, name)] = result;
            return result;
        }
    }
}
