using Engine;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// The chase shot's two falcons, the player's with its live HUD, in a started round: the ground the inspection
    /// and tutorial states are held on. <paramref name="hold"/> sets their state before the first frame and again
    /// after every client frame, so that what the app or the client changes in a frame is put back for the next.
    /// </summary>
    static void buildFlyingHud(Action<SkyrendNativeClientRealtimeSimulation> hold)
    {
        var client = CameraFixtureScenes.build(CameraFixtureScenes.Shot.Chase);
        hold(client);
        var holder = new GameObject("hud-fixture-state").AddComponent<HeldState>();
        holder.client = client;
        holder.hold = hold;
    }

    sealed class HeldState : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public Action<SkyrendNativeClientRealtimeSimulation> hold = null!;

        protected override void Update() => hold(client);
    }
}
