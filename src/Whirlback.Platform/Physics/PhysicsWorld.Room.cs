using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Whirlback.Platform.Physics;

// Room in the library's own collections, made before play needs it: the library grows them on the step that first
// needs more (a scene's waiting bodies falling asleep together grew one by 8 KB in the first second of a busy
// scene), and a frame should not allocate. The collections are private to the library, so they are reached by
// name; if a library update renames one, nothing is reserved and the steady-frame allocation tests say so.
public sealed partial class PhysicsWorld
{
    private const BindingFlags LibraryFields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? SleepingIslandsField = typeof(World).GetField("inactivateIslands", LibraryFields);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", LibraryFields);
    private static readonly FieldInfo? IslandLookupField = typeof(World).GetField("handleToIsland", LibraryFields);

    // The body count the island collections have room for.
    private int _islandRoom;

    /// <summary>Room for one island per body in the library's per-step island collections, as bodies arrive.</summary>
    private void ReserveIslandRoom()
    {
        int bodies = _world.RigidBodies.Count;
        if (bodies <= _islandRoom) return;
        _islandRoom = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bodies));
        (SleepingIslandsField?.GetValue(_world) as Stack<(Island, bool)>)?.EnsureCapacity(_islandRoom);
        (IslandPoolField?.GetValue(_world) as Stack<Island>)?.EnsureCapacity(_islandRoom);
        (IslandLookupField?.GetValue(_world) as Dictionary<int, int>)?.EnsureCapacity(_islandRoom);
    }
}
