/*
 * Checks the lookup of private physics-library fields from both ends. One test reads the real
 * tables, PhysicsWorld.IslandFields and TreeFields, against a freshly made World; the other asks
 * LibraryFields.Find for fields that are partly absent or of another type, and checks the exact
 * message it builds.
 */
using Jitter2;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

public class LibraryFieldsTests
{
    // A library update that renames, drops or retypes a field the engine reaches by name must fail here, not only
    // cost allocations in play.
    [Fact]
    public void ShippedLibrary_HasEveryPrivateFieldTheWorldReaches_FilledOnANewSimulation()
    {
        var fields = PhysicsWorld.IslandFields;

        Assert.True(fields.AllFound, fields.Problem);
        Assert.Equal(3, fields.Count);
        var world = new World();
        for (int i = 0; i < fields.Count; i++) Assert.NotNull(fields.Get<object>(world, i));

        var tree = PhysicsWorld.TreeFields;
        Assert.True(tree.AllFound, tree.Problem);
        Assert.NotNull(tree.Get<Stack<int>>(world.DynamicTree, 0));
    }

    private sealed class StandIn
    {
        /// <summary>
        /// Both fields are looked up by name as strings, so renaming either one breaks the test
        /// below.
        /// </summary>
        public readonly Stack<int> pool = new();
        public readonly List<int> lookup = new();
    }

    [Fact]
    public void MissingOrRetypedField_IsNamedWithTheLibraryVersion_AndNoneIsRead()
    {
        var fields = LibraryFields.Find(typeof(StandIn), "Nothing is reserved.",
            ("pool", typeof(Stack<int>)), ("gone", typeof(Stack<int>)), ("lookup", typeof(Dictionary<int, int>)));

        Assert.False(fields.AllFound);
        string version = typeof(StandIn).Assembly.GetName().Version!.ToString(3);
        Assert.Equal(
            $"The physics library (Whirlback.Platform.Tests {version}) has changed: StandIn.gone is gone; " +
            "StandIn.lookup is a List<Int32>, not a Dictionary<Int32, Int32>. Nothing is reserved.",
            fields.Problem);
        // pool matches in name and type, yet the count is 0: one bad entry empties the whole set,
        // and Get then returns null instead of throwing.
        Assert.Equal(0, fields.Count);
        Assert.Null(fields.Get<Stack<int>>(new StandIn(), 0));
    }
}
