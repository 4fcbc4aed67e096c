using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Tarnwick.Platform;

/// <summary>
/// Room in the solver's island bookkeeping for every body at once. Islands merge when bodies touch and split when
/// they part; an island taken from the solver's pool starts with the room its last use left, so without this each
/// merge or split of cars grew a set of bodies. The fields are Jitter2 2.13's own: were they renamed, the first physics
/// step with bodies would throw.
/// </summary>
internal static class SolverIslands
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref readonly Stack<Island> Pool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> Contacts(RigidBody body);

    // Beyond this many bodies the islands are left to grow: room for all in each would cost memory by the square.
    private const int MostBodies = 128;

    /// <summary>Islands enough for every body alone, each with room for every body, and room for more touches.</summary>
    public static void MakeRoom(World world, int bodies, int touchesPerBody)
    {
        if (bodies <= MostBodies)
        {
            var pool = Pool(world);
            var islands = world.Islands;
            for (int i = islands.Count + pool.Count; i <= bodies; i++) pool.Push(new Island());
            foreach (var island in pool) Bodies(island).EnsureCapacity(bodies);
            for (int i = 0; i < islands.Count; i++) Bodies(islands[i]).EnsureCapacity(bodies);
        }
        foreach (var body in world.RigidBodies)
        {
            var connections = Connections(body);
            connections.EnsureCapacity(connections.Count + touchesPerBody);
            var contacts = Contacts(body);
            contacts.EnsureCapacity(contacts.Count + touchesPerBody);
        }
    }
}
