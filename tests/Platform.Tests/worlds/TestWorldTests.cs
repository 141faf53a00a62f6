using Engine;

namespace Platform.Tests;

/// <summary>
/// Each test case runs in a world of its own, which must follow the test's code wherever the runner and the test send
/// it; code that reaches no world must fail rather than share the process's with every other test.
/// </summary>
public sealed class TestWorldTests
{
    readonly GameWorld constructedIn = GameWorld.current;

    [Fact]
    public async Task ACasesWorldIsItsOwnAndFollowsItsCodeAcrossAwaitsTasksAndThreads()
    {
        var world = GameWorld.current;
        Assert.NotSame(GameWorld.process, world);
        Assert.Same(constructedIn, world);
        Assert.Contains(nameof(ACasesWorldIsItsOwnAndFollowsItsCodeAcrossAwaitsTasksAndThreads), world.name, StringComparison.Ordinal);

        await Task.Yield();
        Assert.Same(world, GameWorld.current);
        Assert.Same(world, await Task.Run(() => GameWorld.current));
        GameWorld? onThread = null;
        var thread = new Thread(() => onThread = GameWorld.current);
        thread.Start();
        thread.Join();
        Assert.Same(world, onThread);

        // A world entered on the thread still comes first, and leaving it gives the case's world back.
        var other = new GameWorld("other");
        using (other.enter()) Assert.Same(other, GameWorld.current);
        Assert.Same(world, GameWorld.current);
    }

    [Fact]
    public void CodeThatReachesNoWorldFailsAndTheProcesssWorldIsReachedOnlyByName()
    {
        Exception? failure = null, frameFailure = null;
        GameWorld? ifAny = GameWorld.process;
        var thread = new Thread(() =>
        {
            ifAny = GameWorld.currentIfAny;
            try
            {
                _ = GameWorld.current;
            }
            catch (Exception e)
            {
                failure = e;
            }

            // A world entered on the thread is not one that runs frames: what a frame collects has no world either.
            using (new GameWorld("entered").enter())
            {
                try
                {
                    _ = Graphics.lastFrameDrawMeshes.Count;
                }
                catch (Exception e)
                {
                    frameFailure = e;
                }
            }
        });
        // Started without the test's context, as a pool thread or a native callback would run.
        thread.UnsafeStart();
        thread.Join();

        Assert.StartsWith("This code runs in no world, and the process's is refused", Assert.IsType<InvalidOperationException>(failure).Message, StringComparison.Ordinal);
        Assert.StartsWith("This code runs in no world, and the process's is refused", Assert.IsType<InvalidOperationException>(frameFailure).Message, StringComparison.Ordinal);
        Assert.Null(ifAny);
        using (GameWorld.process.enter()) Assert.Same(GameWorld.process, GameWorld.current);
    }
}
