using Jitter2;
using Jitter2.Collision;

namespace Whirlback.Platform.Physics;

// Room in the library's own collections, made before play needs it: the library grows them on the step that first
// needs more (a scene's waiting bodies falling asleep together grew one by 8 KB in the first second of a busy
// scene), and a frame should not allocate. The collections are private to the library, so they are reached by
// name; a library update that renames one or changes its type is reported in the log when the world is made, and
// then nothing is reserved.
public sealed partial class PhysicsWorld
{
    private const int SleepingIslands = 0, IslandPool = 1, IslandLookup = 2;

    internal static readonly LibraryFields IslandFields = LibraryFields.Find(
        typeof(World),
        "Room for islands is not reserved ahead, so a step may allocate when many bodies fall asleep.",
        ("inactivateIslands", typeof(Stack<(Island, bool)>)),
        ("islandPool", typeof(Stack<Island>)),
        ("handleToIsland", typeof(Dictionary<int, int>)));

    // The broadphase tree keeps the nodes it frees on a stack, which grows on the step that first frees more than
    // ever before at once: objects removed together (figures taken in a crowd level) leave nodes free, and the next
    // shape that moves out of its box (the coin plane riding with the camera) pushed one more, 56 B in a steady frame.
    internal static readonly LibraryFields TreeFields = LibraryFields.Find(
        typeof(DynamicTree),
        "Room for freed broadphase nodes is not reserved ahead, so a step may allocate after objects are removed.",
        ("freeNodes", typeof(Stack<int>)));

    // The body count the island collections have room for, and the shape count the tree's free nodes have room for.
    private int _islandRoom;
    private int _treeRoom;

    private void ReportLibraryChanges()
    {
        if (IslandFields.Problem is { } problem) _engine.Log.Error(problem);
        if (TreeFields.Problem is { } treeProblem) _engine.Log.Error(treeProblem);
    }

    /// <summary>Room in the library's collections for the bodies and shapes there are, as they arrive.</summary>
    private void ReserveRoom()
    {
        ReserveIslandRoom();
        ReserveTreeRoom();
    }

    /// <summary>Room for one island per body in the library's per-step island collections, as bodies arrive.</summary>
    private void ReserveIslandRoom()
    {
        int bodies = _world.RigidBodies.Count;
        if (bodies <= _islandRoom) return;
        _islandRoom = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bodies));
        IslandFields.Get<Stack<(Island, bool)>>(_world, SleepingIslands)?.EnsureCapacity(_islandRoom);
        IslandFields.Get<Stack<Island>>(_world, IslandPool)?.EnsureCapacity(_islandRoom);
        IslandFields.Get<Dictionary<int, int>>(_world, IslandLookup)?.EnsureCapacity(_islandRoom);
    }

    /// <summary>Room on the tree's free-node stack for every node its shapes hold (a leaf and a branch each), as shapes arrive.</summary>
    private void ReserveTreeRoom()
    {
        int shapes = _world.DynamicTree.Proxies.Count;
        if (shapes <= _treeRoom) return;
        _treeRoom = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)shapes));
        TreeFields.Get<Stack<int>>(_world.DynamicTree, 0)?.EnsureCapacity(_treeRoom * 2);
    }
}
