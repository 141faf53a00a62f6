using System.Text;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace App;

// "match-status" and "menu": the app's screens over the chase shot, opened from the client's flags as the keys set
// them: the match status of a running death match with three pilots a side, and the menu of a local match.
public static partial class HudFixtureScenes
{
    /// <summary>The pilots of the screens' match: account, name, team, kills, deaths, score; the player is "p0".</summary>
    public static readonly (string accountId, string pilotName, int team, int kills, int deaths, int score)[] screenPilots =
    [
        (CameraFixtureScenes.playerAccountId, "Ana Reyes", 1, 3, 1, 350),
        (CameraFixtureScenes.wingmanAccountId, killerPilotName, 2, 4, 2, 420),
        ("p2", "Ida Frost", 1, 1, 2, 120),
        ("p3", "Orin Hale", 2, 0, 3, 40),
        ("p4", "Juno Park", 1, 2, 0, 260),
        ("p5", "Kai Berg", 2, 1, 1, 150),
    ];

    /// <summary>Seconds of the round gone in the screens' match.</summary>
    public const float screensRoundSeconds = 95f;

    static string screenMembersLua()
    {
        var lua = new StringBuilder();
        for (int index = 0; index < screenPilots.Length; index++)
        {
            var pilot = screenPilots[index];
            if (index >= 2) lua.Append("members[").Append(index + 1).Append("] = SkyrendLocalMatch.member(context, \"").Append(pilot.accountId).Append("\", ").Append(pilot.team).AppendLine(")");
            lua.Append("members[").Append(index + 1).Append("].userSnapshot.pilotName = \"").Append(pilot.pilotName).AppendLine("\"");
        }

        return lua.ToString();
    }

    public static void buildMatchStatus(Scene scene) => buildScreens("match-status", (client, frame) =>
    {
        if (frame == 0) addScreenScores(client);
        // The match status key's flag, held as the client holds it until the key is pressed again.
        client._isShowingMatchStatus = true;
    });

    public static void buildMenu(Scene scene) => buildScreens("menu", (client, frame) =>
    {
        if (frame == 0)
        {
            addScreenScores(client);
            // What the menu key does: the client's menu flag goes on.
            client.toggleInGamePopupMenu();
        }
    });

    static void buildScreens(string name, Action<SkyrendNativeClientRealtimeSimulation, int> beforeFrame)
    {
        Program.addEventSystem();
        var client = startScripted(name, beforeFrame, screenMembersLua());
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = -screensRoundSeconds, roundStartedAtSimulationTime = -screensRoundSeconds };
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var update = (LuaFunction)bridge.runChunk(Encoding.UTF8.GetBytes("""
            local SkyrendMatchScreens = require("apps.skyrend.client.SkyrendMatchScreens")
            local items = require("apps.skyrend.client.SkyrendLocalMatch").menuItems
            return function(client, clientTable, deltaTime) return SkyrendMatchScreens.update(client, clientTable, deltaTime, items) end
            """), "hud-fixture-screens")[0]!;
        var screens = new GameObject("hud-fixture-screens").AddComponent<ScreenFrames>();
        screens.client = client;
        screens.update = update;
    }

    /// <summary>The pilots' states and the teams' scores as the server sends them.</summary>
    static void addScreenScores(SkyrendNativeClientRealtimeSimulation client)
    {
        int[] teamScores = new int[3];
        for (int index = 0; index < screenPilots.Length; index++)
        {
            var pilot = screenPilots[index];
            teamScores[pilot.team] += pilot.kills;
            client.createLocalClientSimulationState(new MemberState
            {
                accountId = pilot.accountId, hasConnected = true, isConnected = true, score = pilot.score,
                roundState = new MemberRoundState { roundPlayerKills = pilot.kills, roundDeaths = pilot.deaths },
            }, index);
        }

        client.createLocalClientSimulationState(new MatchTeamState { roundScore = teamScores[1] }, 1);
        client.createLocalClientSimulationState(new MatchTeamState { roundScore = teamScores[2] }, 2);
    }

    /// <summary>The app's screens after the client's frame, as the match's host runs them.</summary>
    sealed class ScreenFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public LuaFunction update = null!;

        protected override void Update() => update.invoke(client, client.lua, (double)Time.deltaTime);

        protected override void OnDestroy() => update.Dispose();
    }
}
