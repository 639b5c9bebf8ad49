using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cleave.Engine.Physics;

// Room made ahead: a frame in which pieces land and touch must not allocate.
public sealed partial class PhysicsWorld
{
    // Set on the game's prepared world: its bodies get room for their contacts as they are made.
    bool _makesRoom;

    /// <summary>Contact records the physics library's pool holds from the start: more than a busy stage's pile of pieces makes.</summary>
    public const int POOLED_CONTACTS = 2048;
    /// <summary>Islands its pool holds from the start: one for each body a busy stage keeps in play.</summary>
    public const int POOLED_ISLANDS = 400;
    /// <summary>Contacts a dynamic body has room for from its creation (a piece in a pile touches a few).</summary>
    public const int BODY_CONTACTS = 24;
    /// <summary>Contacts a static body has room for from its creation (the floor under a pile of pieces).</summary>
    public const int STATIC_BODY_CONTACTS = 256;
    /// <summary>Bodies each of the library's pooled islands has room for (a pile of pieces resting on one another is one island).</summary>
    public const int ISLAND_BODIES = 256;

    // The library's own bookkeeping, reached without reflection so that the pre-sizing costs nothing.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    /// <summary>
    /// Makes room in the physics library's pools and lists for a busy stage, once, as the game's
    /// world is prepared (<see cref="Prepare"/>): contact records and islands waiting in its pools (the islands with room for a pile
    /// of pieces), and its lists and tables sized for as many contacts. The library takes from
    /// its pools and grows its lists as it needs them, so without this the frames in which a
    /// stage's pieces land and pile up would make them, once per high-water mark.
    /// </summary>
    static void MakeRoom(World world)
    {
        Stack<Arbiter> arbiters = ArbiterPoolOf(world);
        for (int i = 0; i < POOLED_CONTACTS; i++) arbiters.Push(new Arbiter());
        Stack<Island> islands = IslandPoolOf(world);
        for (int i = 0; i < POOLED_ISLANDS; i++)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(ISLAND_BODIES);
            islands.Push(island);
        }
        // Its lists and tables by what they are rather than by name: the step sorts contacts and
        // islands into lists, maps bodies to islands, and keeps the contacts in a sharded table.
        foreach (FieldInfo field in typeof(World).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            object? value = field.GetValue(world);
            if (value is Stack<Arbiter> or Stack<Island>) continue;
            if (value is null) continue;
            Type type = value.GetType();
            if (type.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(value) is Array shards)
                foreach (object? shard in shards) EnsureCapacity(shard, POOLED_CONTACTS / Math.Max(1, shards.Length) * 2);
            else if (type.Name.StartsWith("SlimBag", StringComparison.Ordinal) && type.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic) is { } array)
                Enlarge(value, array, POOLED_CONTACTS);
            else
                EnsureCapacity(value, POOLED_CONTACTS);
        }
        // The searches that split an island when its bodies part keep their queues in statics of
        // the library, shared by its worlds; they grow to the largest island once.
        foreach (Type? helper in new[] { typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper"), typeof(DynamicTree) })
            if (helper is not null)
                foreach (FieldInfo field in helper.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                    EnsureCapacity(field.GetValue(null), 2 * ISLAND_BODIES);
    }

    // A bag of the library's that grows its array by copying: a larger one with the same contents.
    static void Enlarge(object bag, FieldInfo field, int length)
    {
        if (field.GetValue(bag) is not Array old || old.Length >= length) return;
        Array larger = Array.CreateInstance(old.GetType().GetElementType()!, length);
        Array.Copy(old, larger, old.Length);
        field.SetValue(bag, larger);
    }

    static void EnsureCapacity(object? collection, int capacity)
    {
        if (collection is null) return;
        Type type = collection.GetType();
        if (type.Namespace != "System.Collections.Generic") return;
        type.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);
    }

    /// <summary>Room for the contacts a body is likely to have, made with the body rather than in the frame it lands.</summary>
    static void MakeRoom(JBody body, bool isStatic)
    {
        ContactsOf(body).EnsureCapacity(isStatic ? STATIC_BODY_CONTACTS : BODY_CONTACTS);
        if (!isStatic) ConnectionsOf(body).EnsureCapacity(BODY_CONTACTS);
    }
}
