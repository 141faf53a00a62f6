/*
 * Sends log messages to a client through its messenger, as the server's would come, and checks
 * which of them reach the log, the pop-up queue and the HUD's feeds. The tests share one clock,
 * which starts at 10 s: a message stamped 10 is taken at once, while a later one waits until
 * setClock reaches its time. The log and popups properties read the receiver's two lists back as
 * plain messages, in list order.
 */
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The client's intake of the server's log messages: their time, their staleness, the log, the feeds and the pop-up queue.</summary>
public sealed class LogMessageReceiverTests : SharedSimulationTestBase
{
    /// <summary>A log message of a chosen priority that gives way to any message of a higher one.</summary>
    sealed class Prioritized(int priority, bool popup = true) : LogMessage
    {
        public override int getPriority() => priority;

        public override bool shouldAddToPopupListByDefault() => popup;
    }

    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleHudElement vehicleHud;

    public LogMessageReceiverTests()
    {
        built = client();
        built.onStart();
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
        setClock(10f);
    }

    /// <summary>
    /// Sets the time on both the client and its state context so that they agree, then runs an
    /// update of zero length, which lets waiting messages come due without moving the clock
    /// further.
    /// </summary>
    void setClock(float time)
    {
        built.simulationTime = time;
        built.simulationStateContext.simulationTime = time;
        built.skyrendSharedSimulation.update(0f);
    }

    void receive(LogMessage message, float time, bool resend = false) =>
        built.messenger.dispatchMessage(new LogMessageUdpMessage { logMessage = message, simulationTime = time, isResendOnConnect = resend });

    /// <summary>
    /// Builds a new list on each read, so an assertion sees the state at that moment.
    /// </summary>
    List<LogMessage> log => built.logMessageReceiver.allReceivedLogMessages.Select(received => received.logMessage).ToList();

    List<LogMessage> popups => built.logMessageReceiver.centerPopupReceivedLogMessages.Select(received => received.logMessage).ToList();

    [Fact]
    public void AMessageIsAcceptedWhenTheClockReachesItsTimeAndOnlyWithinTenSecondsOfIt()
    {
        var ahead = new Prioritized(10);
        receive(ahead, 10.3f);
        Assert.Empty(log);
        setClock(10.3f);
        Assert.Equal([ahead], log);
        // Stamped with the client's clock at acceptance; five decimals allow for 10.3 being held
        // as a float.
        Assert.Equal(10.3, built.logMessageReceiver.allReceivedLogMessages[0].receivedAtSimulationTime, 5);

        // Ten seconds behind is still shown; eleven is stale. Further ahead than ten is dropped on arrival, so it
        // never comes due even when the clock gets there.
        var behind = new Prioritized(10);
        // With the clock at 10.3 this is exactly 10 s old and passes. The next is 11.1 s old and
        // the last 10.2 s ahead, so both are refused.
        receive(behind, 0.3f);
        receive(new Prioritized(10), -0.8f);
        receive(new Prioritized(10), 20.5f);
        setClock(20.5f);
        Assert.Equal([ahead, behind], log);
    }

    [Fact]
    public void AMessageDueAfterAResetIsDropped()
    {
        // Half a second ahead, so it is still waiting when the reset arrives and must not show up
        // once its time comes.
        receive(new Prioritized(10), 10.5f);
        built.messenger.dispatchMessage(new SimulationDidResetUdpMessage());
        setClock(10.5f);
        Assert.Empty(log);
    }

    [Fact]
    public void ThePopUpQueueKeepsOnlyTheHighestPriority()
    {
        var normal = new Prioritized(10);
        var lower = new Prioritized(5);
        var higher = new Prioritized(20);
        var noPopup = new Prioritized(30, popup: false);
        receive(normal, 10f);
        // Priority 5 is under the queued 10 and stays out. The 20 then pushes out the 10, and the
        // 30, being no pop-up, neither enters nor displaces the 20. The log takes all four
        // regardless.
        receive(lower, 10f);
        Assert.Equal([normal], popups);
        receive(higher, 10f);
        receive(noPopup, 10f);
        Assert.Equal([higher], popups);
        Assert.Equal([normal, lower, higher, noPopup], log);
    }

    [Fact]
    public void AKillOfAnAircraftIsNoPopUpButOneOfATurretIs()
    {
        // The two kills differ only in the defender's config id, so that id alone decides whether
        // a pop-up is queued.
        var aircraft = new VehicleKilledLogMessage { defenderInfo = new AttackerInfo { vehicleConfigId = "aircraft-falcon" } };
        var turret = new VehicleKilledLogMessage { defenderInfo = new AttackerInfo { vehicleConfigId = "turret:gun-25mm-mk38" } };
        receive(aircraft, 10f);
        receive(turret, 10f);
        Assert.Equal([turret], popups);
    }

    [Fact]
    public void EveryFeedHearsOfANewMessageButNoneOfAResentOne()
    {
        var resent = new Prioritized(10);
        var fresh = new Prioritized(10);
        var resentNotice = new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow, locKey = "resent" };
        var matchFlow = new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow, locKey = "fresh" };
        var vehicleStatus = new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.VehicleStatus, locKey = "fresh" };
        var launchFailed = new ActivateSlotFailedLogMessage { activateSlotResult = ActivateModuleResultStatus.NoLock };
        // Both resent messages have a counterpart sent fresh below, so a feed that ignored the
        // resend flag would hold an extra item.
        receive(resent, 10f, resend: true);
        receive(resentNotice, 10f, resend: true);
        receive(fresh, 10f);
        receive(matchFlow, 10f);
        receive(vehicleStatus, 10f);
        receive(launchFailed, 10f);

        Assert.Equal([resent, resentNotice, fresh, matchFlow, vehicleStatus, launchFailed], log);
        Assert.True(built.logMessageReceiver.allReceivedLogMessages[0].isResendOnConnect);
        // Of the six messages only this one is left in the queue; the generic notices and the
        // failed launch go to their own HUD feeds instead.
        Assert.Equal([fresh], popups);
        Assert.Equal(["fresh"], built.hudElement!.matchFlowNotificationHudElement.pendingItems.Select(item => item.messageLocKey));
        Assert.Single(vehicleHud.vehicleStatusNotificationHudElement.pendingItems);
        Assert.Equal([HintNotificationHudElement.missileLaunchFailedKey], vehicleHud.hintNotificationHudElement.pendingItemsByKey.Keys);
        // None of these is a kill or a medal: the score ticker queues nothing.
        Assert.Empty(vehicleHud.scoreTickerHudElement!.pendingItems);

        // A reset empties the log as well as the queue.
        built.logMessageReceiver.reset();
        Assert.Empty(log);
        Assert.Empty(popups);
    }
}
