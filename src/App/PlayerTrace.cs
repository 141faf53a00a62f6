using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// "--trace-player PATH": once a frame, one line of JSON with the wall clock, what the in-process server holds of the local player's
/// aircraft (where it is and points, what it has fired, dropped and shot down) and what the player's client has taken
/// from the keys (the match status, the input layer, the pointer lock) and its loopback round trip. Scripts and the end-to-end tests read it to
/// see what a player's keys and mouse did where it counts: on the server.
/// </summary>
public sealed class PlayerTrace : Behaviour
{
    [ProcessWide("a launch option of the process")]
    public static string? path;

    StreamWriter? writer;
    readonly StringBuilder line = new();
    readonly HashSet<int> missilesSeen = new();
    int flaresDropped;
    float? lastFlareTime;
    int? vehicleId;
    int shotsOfEarlierLives;
    int shotsThisLife;

    /// <summary>Adds the trace to the scene when the launch asks for one.</summary>
    public static void addIfAsked()
    {
        if (path == null) return;
        new GameObject("player-trace").AddComponent<PlayerTrace>();
    }

    protected override void Update()
    {
        var server = LocalMatchFixtureScene.localServer(world);
        if (server == null || path == null) return;
        writer ??= new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        var client = SkyrendNativeClientRealtimeSimulation.ofWorld(world);
        var player = LocalMatchFixtureScene.livePlayer(server);

        line.Clear();
        line.Append("{\"frame\":").Append(Time.frameCount.ToString(CultureInfo.InvariantCulture));
        number("time", server.simulationTime);
        number("wall", Time.realtimeSinceStartup);
        line.Append(",\"roundStarted\":").Append(server.hasRoundStarted ? "true" : "false");
        line.Append(",\"alive\":").Append(player != null ? "true" : "false");
        if (player != null) appendVehicle(server, player);
        else line.Append(",\"shots\":").Append((shotsOfEarlierLives + shotsThisLife).ToString(CultureInfo.InvariantCulture));
        line.Append(",\"missiles\":").Append(missilesSeen.Count.ToString(CultureInfo.InvariantCulture));
        line.Append(",\"flares\":").Append(flaresDropped.ToString(CultureInfo.InvariantCulture));
        var member = server.skyrendSharedSimulation.getMemberStateAccessOrNull(LocalMatchFixtureScene.playerAccountId)?.state;
        line.Append(",\"kills\":").Append((member?.roundState.roundPlayerKills ?? 0).ToString(CultureInfo.InvariantCulture));
        if (client != null)
        {
            if (client.userInputGenerator.cursorDirection is { } aim) vector("aim", aim);
            line.Append(",\"inputLayer\":").Append(client.inputLayerIsActive ? "true" : "false");
            line.Append(",\"matchStatus\":").Append(client.isShowingMatchStatus ? "true" : "false");
            // The loopback round trip of the client's newest answered heartbeat, and how many were answered.
            number("roundTrip", client.lastMeasuredRoundTripTime);
            line.Append(",\"heartbeats\":").Append(client.totalHeartbeatsReceived.ToString(CultureInfo.InvariantCulture));
        }

        line.Append(",\"pointerLocked\":").Append(Cursor.lockState == CursorLockMode.Locked ? "true" : "false");
        line.Append('}');
        writer.WriteLine(line);
    }

    void appendVehicle(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState player)
    {
        var combined = player.combinedVehicleState;
        if (vehicleId != player.id)
        {
            shotsOfEarlierLives += shotsThisLife;
            vehicleId = player.id;
        }

        shotsThisLife = player.cannonShotsFired;
        var state = combined.state;
        line.Append(",\"vehicle\":").Append(player.id.ToString(CultureInfo.InvariantCulture));
        vector("position", state.location);
        vector("forward", Vector3.Transform(Vector3.UnitZ, state.rotation));
        vector("up", Vector3.Transform(Vector3.UnitY, state.rotation));
        number("speed", state.velocity.Length());
        line.Append(",\"shots\":").Append((shotsOfEarlierLives + shotsThisLife).ToString(CultureInfo.InvariantCulture));
        bool locked = false;
        foreach (var held in combined.uncontrolledState.missileLockStatesByTargetId.Values) locked |= held.isLocked;
        line.Append(",\"locked\":").Append(locked ? "true" : "false");
        if (LocalMatchFixtureScene.nearestEnemy(server, player) is var (enemy, _)) vector("enemy", enemy);

        foreach (var missile in server.localMissileStates)
        {
            if (missile.combinedMissileState.configState.firingAttackerInfo?.vehicleId == player.id) missilesSeen.Add(missile.id);
        }

        if (combined.reliableState.lastFlareDeploymentSimulationTime is { } flareTime && flareTime != lastFlareTime)
        {
            lastFlareTime = flareTime;
            flaresDropped++;
        }
    }

    void number(string name, float value) =>
        line.Append(",\"").Append(name).Append("\":").Append(value.ToString("0.###", CultureInfo.InvariantCulture));

    void vector(string name, Vector3 value) =>
        line.Append(",\"").Append(name).Append("\":[")
            .Append(value.X.ToString("0.####", CultureInfo.InvariantCulture)).Append(',')
            .Append(value.Y.ToString("0.####", CultureInfo.InvariantCulture)).Append(',')
            .Append(value.Z.ToString("0.####", CultureInfo.InvariantCulture)).Append(']');

    protected override void OnDestroy()
    {
        writer?.Dispose();
        writer = null;
    }
}
