using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter's own bookkeeping of a new body. Jitter keeps, per body, the contacts, the bodies it
/// is connected to and its constraints, and per island its bodies, in sets that start empty and grow inside its
/// step the first few times a body is touched: a brawl's newcomers and the pieces of a broken prop made those
/// steps allocate. Sized when the body is made, the step leaves them be. The fields are Jitter's (the version is
/// pinned in one place); if they are ever missing the bodies simply grow as before.
/// </summary>
internal static class JitterCapacity
{
    // a limb in a scrum touches the ground and a handful of others, and is connected once for every contact with a
    // body (a pile of pieces makes many); an island in a brawl holds a few ragdolls at once. With 8 and 32 a long
    // brawl still grew them every few seconds; these stopped two thirds of it, for about 1.5 KB a body
    internal const int Contacts = 8;
    internal const int Connections = 16;
    internal const int Constraints = 4;
    internal const int IslandBodies = 64;

    private static bool _missing;

    /// <summary>Whether Jitter's fields were found (false after a version that lacks them).</summary>
    internal static bool Available => !_missing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    /// <summary>Makes room in a new dynamic body's sets, and in the island Jitter gave it.</summary>
    internal static void Reserve(RigidBody body)
    {
        if (_missing)
            return;
        try
        {
            ContactsOf(body).EnsureCapacity(Contacts);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < Connections)
                connections.Capacity = Connections;
            ConstraintsOf(body).EnsureCapacity(Constraints);
            BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        }
        catch (MissingFieldException)
        {
            _missing = true;
        }
    }

    /// <summary>The room a body's sets have now (for tests): contacts, connections, constraints, island bodies.</summary>
    internal static (int Contacts, int Connections, int Constraints, int IslandBodies) RoomOf(RigidBody body) =>
        (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity, ConstraintsOf(body).EnsureCapacity(0), BodiesOf(body.Island).EnsureCapacity(0));
}
