using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A showcase of every explosion: each kind over each surface at four radii, one every two seconds along a row in
/// front of a fixed spectator camera. Players step through it with quick-chat messages: "Help me!" plays the
/// current step again, "Defend" moves on, anything else moves back.
/// </summary>
internal sealed class ExplosionDemoSimulationScript : SimulationScript
{
    public int stepIndex;
    public readonly List<ExplosionDemoStep> steps = new();

    public ExplosionDemoSimulationScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }

    public override void start(SimulationScriptContext context)
    {
        Debug.Log("ExplosionDemoSimulationScript start");
        var server = ExplosionDemoStep.serverOf(context);
        steps.Clear();
        stepIndex = 0;
        steps.Add(new ExplosionDemoStep(this, context));
        server.serverGotSendCommunicationMessageRequestCallback = onCommunicationMessage;
    }

    public override void update(float deltaTime, SimulationScriptContext context)
    {
        var step = currentStep;
        if (step is { firstUpdate: true })
        {
            step.firstUpdate = false;
            step.start();
        }
    }

    ExplosionDemoStep? currentStep => stepIndex >= 0 && stepIndex < steps.Count ? steps[stepIndex] : null;

    /// <summary>A player's quick-chat message moves through the steps; explosions already scheduled still go off.</summary>
    public void onCommunicationMessage(CommunicationMessageType? messageType)
    {
        var step = currentStep;
        if (step == null) return;
        step.destroy();
        switch (messageType)
        {
            case CommunicationMessageType.HelpMe:
                break;
            case CommunicationMessageType.Defend:
                stepIndex++;
                break;
            default:
                stepIndex--;
                break;
        }
    }
}

/// <summary>One series of the explosion showcase: the camera placement and the 96 scheduled explosions.</summary>
internal sealed class ExplosionDemoStep
{
    static readonly ExplosionType[] kinds = [ExplosionType.Bullet, ExplosionType.Missile, ExplosionType.Nuclear];

    static readonly SurfaceType[] surfaces =
        [SurfaceType.Air, SurfaceType.Aircraft, SurfaceType.GroundVehicle, SurfaceType.Water, SurfaceType.Dirt, SurfaceType.Snow, SurfaceType.Metal, SurfaceType.Concrete];

    static readonly float[] radii = [75f, 25f, 10f, 5f];
    const float distance = 200f;
    const float secondsBetweenExplosions = 2f;
    static readonly Vector3 cameraPosition = new(0f, 50f, -200f);

    public readonly ExplosionDemoSimulationScript script;
    public readonly SimulationScriptContext context;

    /// <summary>Kept for a module the step could fire; nothing reads it.</summary>
    public ModuleConfig? moduleConfig;

    public bool firstUpdate = true;

    /// <summary>The delay of the explosions scheduled so far; a step started again schedules after the previous series.</summary>
    public float totalDelay;

    public ExplosionDemoStep(ExplosionDemoSimulationScript script, SimulationScriptContext context)
    {
        this.script = script;
        this.context = context;
    }

    internal static SkyrendNativeServerRealtimeSimulation serverOf(SimulationScriptContext context) =>
        context.simulation as SkyrendNativeServerRealtimeSimulation ?? throw new ArgumentNullException("simulation");

    public void start()
    {
        Debug.Log("===== ExplosionDemoStep START =====");
        var server = serverOf(context);
        server.broadcastMessage(new SpectateDetachedUdpMessage
        {
            cameraPosition = cameraPosition,
            cameraRotation = Rotations.LookRotation(Vector3.Normalize(Vector3.Zero - cameraPosition), Vectors.up),
        }, shouldRecord: true, shouldSend: true, filter: null, debugInfo: null, minimumClientPlatformVersion: 0);

        var attacker = new AttackerInfo();
        float xOffset = -distance;
        foreach (var kind in kinds)
            foreach (var surface in surfaces)
                foreach (float radius in radii)
                {
                    xOffset += distance;
                    var location = new Vector3(xOffset, surface is SurfaceType.Air or SurfaceType.Aircraft ? 200f : 0f, distance);
                    callAfterTotalDelay(secondsBetweenExplosions, () => explode(server, kind, surface, radius, location, attacker));
                }
    }

    /// <summary>Starts the step on its first call; a step never reports itself done.</summary>
    public bool update(float deltaTime)
    {
        if (firstUpdate)
        {
            firstUpdate = false;
            start();
        }

        return false;
    }

    public void destroy()
    {
        Debug.Log("===== ExplosionDemoStep DONE =====");
        firstUpdate = true;
    }

    void callAfterTotalDelay(float delay, Action action)
    {
        totalDelay += delay;
        serverOf(context).skyrendSharedSimulation.callAfterSimulationDelay(totalDelay, action, true, false);
    }

    static void explode(SkyrendNativeServerRealtimeSimulation server, ExplosionType kind, SurfaceType surface, float radius, Vector3 location,
        AttackerInfo attacker)
    {
        Debug.Log("=== Explosion ===\n Radius: " + radius.ToString("0.0", CultureInfo.InvariantCulture) + "\n Surface Type: " + surface
                  + "\n Shrapnel Type: " + kind);
        server.spawnExplosion(new ExplosionSpec(radius, 0f, 1000, location)
        {
            direction = new Vector3(0f, -1f, 0f), surfaceNormal = new Vector3(0f, 1f, 0f), surfaceType = surface, attackerInfo = attacker,
            broadcastUdpMessage = true, explosionType = kind,
        });
    }
}
