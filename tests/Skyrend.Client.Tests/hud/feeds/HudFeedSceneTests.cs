/*
 * Plays a scripted stretch of a match through the client's messenger and compares the HUD's nodes
 * with expected scene dumps. The constructor starts the client, puts the player's own vehicle in
 * perspective and builds one frame snapshot used for the whole run. receive dispatches a log
 * message at the current simulation time, frames then moves the clocks and the HUD on in steps of
 * 0.1 s, and dump reduces the nodes to comparable text. Messages become visible only through the
 * frames that follow, so the order and length of those calls decide which lines and fades the
 * dumps contain.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// A scripted stretch of a match over the HUD: log messages reach the client's receiver (a spawn, a kill, a chat
/// line with markup, a time warning, the player's death and respawn) and the feeds' nodes are compared as scene
/// dumps at fixed steps.
/// </summary>
public sealed class HudFeedSceneTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly FrameData frameData;
    /// <summary>
    /// The frame snapshot refers to this object, so a change the test makes to its round state
    /// reaches the countdown without a new FrameData.
    /// </summary>
    readonly MemberState memberState = new() { accountId = "a1" };

    public HudFeedSceneTests()
    {
        built = client();
        built.onStart();
        var perspective = HudFeedTestSupport.flyOwnFalcon(bridge, built);
        frameData = new FrameData { perspectiveVehicleFrameData = perspective, sessionMemberState = memberState };
        // This setting is shared by the whole process, so Dispose has to put it back or later
        // tests that listen for HUD sounds would hear none.
        SkyrendClientSettings.current.disableHudSounds = true;
    }

    public override void Dispose()
    {
        SkyrendClientSettings.current.disableHudSounds = false;
        base.Dispose();
    }

    void receive(LogMessage message) =>
        built.messenger.dispatchMessage(new LogMessageUdpMessage { logMessage = message, simulationTime = built.simulationTime });

    void frames(float seconds)
    {
        // The small margin stops rounding in the summed 0.1 steps from adding a frame:
        // frames(0.3f) runs three times, at 0, 0.1 and 0.2.
        for (float t = 0f; t < seconds - 0.0001f; t += 0.1f)
        {
            // The clock moves before the HUD updates, and the context gets the same time, so the
            // simulation and the HUD agree within a frame. The shared simulation is updated with a
            // delta of zero, leaving the time to be set here alone.
            built.simulationTime += 0.1f;
            built.simulationStateContext.simulationTime = built.simulationTime;
            built.skyrendSharedSimulation.update(0f);
            built.hudElement!.update(0.1f, 0.1f, 0.1f, false, false, frameData);
        }
    }

    // The scene dump of the element's nodes, kept to what the player reads: names, whether shown, texts and fades
    // (placement and font metrics belong to the layout, which other tests check).
    static string dump(Element element)
    {
        var lines = new List<string>();
        foreach (string line in SceneDump.dump(((GameObjectElement)element).gameObject!).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Captures the indentation, the node's name and the word after its number. The number
            // itself is dropped, so the expected texts do not depend on it.
            var node = System.Text.RegularExpressions.Regex.Match(line, @"^(\s*)(.*?) #\d+ (\S+)");
            // Keeps only the label and fade components. The match ends at the first closing brace,
            // so a label compared this way must not contain one in its text.
            var details = System.Text.RegularExpressions.Regex.Matches(line, @"(Text|CanvasGroup) \{[^}]*\}").Select(match => match.Value);
            lines.Add(node.Groups[1].Value + node.Groups[2].Value + " " + node.Groups[3].Value + string.Concat(details.Select(detail => " " + detail)));
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// Everyone is given a vehicle, which is why the chat line also carries an icon.
    /// </summary>
    static AttackerInfo who(string accountId, int team) => new() { accountId = accountId, teamIndex = team, vehicleConfigId = "aircraft-falcon" };

    // The feed's live lines, oldest first (lines it has let go may linger in the scene until the engine's frame ends).
    string feedLines() => string.Join("\n", built.hudElement!.logElement.entries.Select(entry => dump(entry.rowsLayoutGroup)));

    /// <summary>
    /// The dump puts the icon after both texts, although HudLogFeedTests finds it between them in
    /// the row, so these constants do not show the order on screen. The number after the class name
    /// is the message's place among those received, counted from 0.
    /// </summary>
    const string spawnLine = """
        PlayerVehicleSpawnedLogMessage:0 active CanvasGroup {alpha=1}
          row active
            row-text-container active
              text active Text {"Pilot a1" size=24 fit=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              text active Text {"deployed" size=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              vehicle-icon active
        """;

    const string killLine = """
        VehicleKilledLogMessage:1 active CanvasGroup {alpha=1}
          row active
            row-text-container active
              text active Text {"Pilot a1" size=24 fit=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              text active Text {"destroyed" size=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              text active Text {"Pilot b1" size=24 fit=24 style=Bold align=MiddleLeft color=#F5483FFF}
              vehicle-icon active
              vehicle-icon active
        """;

    const string chatLine = """
        CommunicationLogMessage:2 active CanvasGroup {alpha=1}
          row active
            row-text-container active
              text active Text {"Pilot b1" size=24 fit=24 style=Bold align=MiddleLeft color=#F5483FFF}
              text active Text {"(ALL):" size=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              text active Text {"<color=red>gg</color>" size=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
              vehicle-icon active
        """;

    [Fact]
    public void AMatchStretchShowsItsLinesNoticesAndCountdown()
    {
        var hud = built.hudElement!;
        frames(0.1f);
        receive(new PlayerVehicleSpawnedLogMessage { attackerInfo = who("a1", 1) });
        frames(0.3f);
        receive(new VehicleKilledLogMessage { attackerInfo = who("a1", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new() { ["a1"] = 100 } });
        receive(new CommunicationLogMessage { fromAttackerInfo = who("b1", 2), communicationMessageTypeIdentifier = "Chat", text = "<color=red>gg</color>" });
        receive(new TimeWarningLogMessage { remainingTime = 30f });
        // Three frames carry the newest lines past their 0.2 s fade-in, so the dumps can expect an
        // alpha of 1.
        frames(0.3f);
        // The time warning is no line of the feed but the match-flow notice; the chat's markup shows as typed.
        Assert.Equal(string.Join("\n", spawnLine, killLine, chatLine), feedLines());
        Assert.Equal("""
            MatchFlowNotificationHudElement active CanvasGroup {alpha=1}
              countdownLabelText active Text {"30 SECONDS REMAINING" size=40 fit=35 style=Bold align=MiddleCenter color=#FF9014FF}
            """, dump(hud.matchFlowNotificationHudElement.container));

        // This line is numbered 4 and not 3, because the time warning used up a number without
        // becoming a line.
        receive(new VehicleKilledLogMessage { attackerInfo = who("b1", 2), defenderInfo = who("a1", 1), awardedScoreByAccountId = new() });
        // The countdown follows the round state and not the kill message, so the wait has to be
        // opened here as well.
        memberState.roundState.roundWaitingForRespawnSinceSimulationTime = built.simulationTime;
        frames(3f);
        Assert.Equal(string.Join("\n", spawnLine, killLine, chatLine, """
            VehicleKilledLogMessage:4 active CanvasGroup {alpha=1}
              row active
                row-text-container active
                  text active Text {"Pilot b1" size=24 fit=24 style=Bold align=MiddleLeft color=#F5483FFF}
                  text active Text {"destroyed" size=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
                  text active Text {"Pilot a1" size=24 fit=24 style=Bold align=MiddleLeft color=#FFFFFFFF}
                  vehicle-icon active
                  vehicle-icon active
            """), feedLines());
        // The placeholder is filled with Replace because string.Format would trip over the other
        // braces in the dump, such as {alpha=1}.
        string countdown = """
            HudRespawnCountdownElement {0} CanvasGroup {alpha=1}
              progressBackground {0}
                progressBarFillContainer {0}
                  progressBarFill {0}
                    fillRightGradient {0}
                    progressFillBorder {0}
                progressBorder {0}
                respawnProgressLabel {0} Text {"RESPAWN  2" size=20 style=Normal align=MiddleLeft color=#B5FFF1FF}
            """;
        Assert.Equal(countdown.Replace("{0}", "active", StringComparison.Ordinal), dump(hud.respawnCountdownElement.canvasElement));

        memberState.roundState.roundWaitingForRespawnSinceSimulationTime = null;
        receive(new PlayerVehicleSpawnedLogMessage { attackerInfo = who("a1", 1) });
        // Five seconds separate the lines: the player's death is then 8 s old, past the 7.7 s a
        // line lives, while the respawn's line is only 5 s old and still fully shown.
        frames(5f);
        // The hidden countdown keeps its last text, RESPAWN 2, so the two dumps differ only in
        // whether the nodes are active.
        Assert.Equal(countdown.Replace("{0}", "inactive", StringComparison.Ordinal), dump(hud.respawnCountdownElement.canvasElement));
        // Only the respawn's line is left: the others have faded out.
        Assert.Equal(spawnLine.Replace(":0 ", ":5 ", StringComparison.Ordinal).Replace("fit=24", "fit=17", StringComparison.Ordinal), feedLines());
    }
}
