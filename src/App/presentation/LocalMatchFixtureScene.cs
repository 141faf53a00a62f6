using Engine;

namespace App;

/// <summary>
/// "local-match": the plain launch's local match, as the shipped Lua app builds and plays it from its frames, on a
/// clock that moves one frame time per frame. Both hosts keep time by that clock, so the n-th frame is the same moment
/// of the match however fast the machine runs it (the loopback's datagrams still arrive when they arrive).
/// </summary>
public static class LocalMatchFixtureScene
{
    public static void build(Scene scene)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount * (double)PresentationTests.frameTime;
        Skyrend.SkyrendNativeApp.localMatchRequested = true;
        CameraFixtureScenes.startLuaRuntime();
    }
}
