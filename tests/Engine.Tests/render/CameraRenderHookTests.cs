/*
 * Checks the static camera hooks that a frame raises: cull, pre-render and post-render for one
 * camera, then the next in rising depth. Listeners append to a shared list of calls, and the tests
 * compare that list with the exact expected sequence. One test also has a listener throw and
 * disable a camera mid-pass.
 */
namespace Engine.Tests.render;

public class CameraRenderHookTests : EngineTestBase
{
    readonly List<string> calls = new();

    static Camera camera(string name, float depth)
    {
        Camera c = new GameObject(name).AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    void listen()
    {
        Camera.onPreCull += c => calls.Add("preCull " + c.name);
        Camera.onPreRender += c => calls.Add("preRender " + c.name);
        Camera.onPostRender += c => calls.Add("postRender " + c.name);
    }

    [Fact]
    public void EachFrameEveryEnabledCameraRunsItsHooksInDepthOrder()
    {
        EngineLoop.start(new HeadlessBackend());
        // Created before the camera with the lower depth, so creation order would give the wrong
        // sequence.
        camera("front", 5);
        camera("back", -1);
        camera("off", 0).enabled = false;
        listen();

        frames(2);

        string[] frame = ["preCull back", "preRender back", "postRender back", "preCull front", "preRender front", "postRender front"];
        Assert.Equal([.. frame, .. frame], calls);
    }

    [Fact]
    public void ListenersThatThrowOrStopCamerasDoNotUpsetThePass()
    {
        failOnErrors = false;
        Camera first = camera("first", 0);
        Camera second = camera("second", 1);
        Camera third = camera("third", 2);
        // Added ahead of the recording listeners, so the expected "preCull first" shows that a
        // throw does not keep later listeners from running.
        Camera.onPreCull += c =>
        {
            if (c != first) return;
            _ = Camera.allCameras; // re-sorts the cameras mid-pass
            second.enabled = false;
            throw new InvalidOperationException("listener failed");
        };
        listen();

        frames();

        // The second camera was disabled before its turn, so it is skipped within the same frame.
        Assert.Equal(["preCull first", "preRender first", "postRender first", "preCull third", "preRender third", "postRender third"], calls);
        Assert.Contains("listener failed", Assert.Single(errors), StringComparison.Ordinal);
        Assert.False(second.enabled);
    }
}
