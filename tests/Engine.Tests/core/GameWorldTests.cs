/*
 * Checks that a GameWorld keeps one part per type for itself, and that entering a world makes it
 * current for the entering thread alone until the scope is disposed. Tally and Other are private
 * to the class, so each test knows which of them a world holds. A test that enters a world also
 * leaves it, since the current world belongs to the thread and the tests expect to find
 * GameWorld.process there.
 */
using Engine;
using Xunit;

namespace Engine.Tests.core;

public class GameWorldTests
{
    sealed class Tally
    {
        public int count;
    }

    sealed class Other
    {
    }

    [Fact]
    public void EachWorldKeepsItsOwnParts()
    {
        var a = new GameWorld("a");
        var b = new GameWorld("b");
        // The first request for a part makes it and later ones return the same object, which is
        // why b can report 0 without being given a Tally. partOrNull makes nothing.
        a.part<Tally>().count = 3;

        Assert.Equal(3, a.part<Tally>().count);
        Assert.Equal(0, b.part<Tally>().count);
        Assert.Same(a.part<Tally>(), a.part<Tally>());
        Assert.Null(a.partOrNull<Other>());

        var given = new Other();
        b.setPart(given);
        Assert.Same(given, b.partOrNull<Other>());
        Assert.Null(a.partOrNull<Other>());
    }

    [Fact]
    public void ScopesNestAndGiveBackTheWorldBefore()
    {
        var outer = new GameWorld("outer");
        var inner = new GameWorld("inner");
        Assert.Same(GameWorld.process, GameWorld.current);

        using (outer.enter())
        {
            Assert.Same(outer, GameWorld.current);
            using (inner.enter()) Assert.Same(inner, GameWorld.current);
            Assert.Same(outer, GameWorld.current);
        }

        Assert.Same(GameWorld.process, GameWorld.current);
    }

    [Fact]
    public void LeavingOutOfOrderIsRefusedAndLeavesTheThreadWhereItWas()
    {
        var outer = new GameWorld("outer");
        var inner = new GameWorld("inner");
        var outerScope = outer.enter();
        var innerScope = inner.enter();

        // The refused call must not use up the scope: the same outerScope is disposed again below,
        // after inner has left.
        var error = Assert.Throws<InvalidOperationException>(() => outerScope.Dispose());
        Assert.Contains("world 'outer'", error.Message, StringComparison.Ordinal);
        Assert.Same(inner, GameWorld.current);

        innerScope.Dispose();
        outerScope.Dispose();
        Assert.Same(GameWorld.process, GameWorld.current);
    }

    [Fact]
    public void AThreadSeesOnlyTheWorldItEntered()
    {
        var mine = new GameWorld("mine");
        GameWorld? seenElsewhere = null;
        using (mine.enter())
        {
            var other = new Thread(() => seenElsewhere = GameWorld.current);
            other.Start();
            // Joining inside the scope means the other thread reads its world while this one is
            // still in mine.
            other.Join();
        }

        Assert.Same(GameWorld.process, seenElsewhere);
    }
}
