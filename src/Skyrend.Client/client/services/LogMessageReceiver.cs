namespace Skyrend;

/// <summary>
/// The client's intake of the server's log messages: each is held until the client's clock reaches the time it
/// carries, then appended to the match's log, announced to the HUD's feeds and, by priority, queued for the
/// centre pop-up.
/// </summary>
public sealed class LogMessageReceiver(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    /// <summary>Seconds a message may lie from the client's clock and still be shown.</summary>
    public const float maxSimulationTimeDistance = 10f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>The pop-up queue: the HUD shows the first entry and removes it when its pop-up has finished.</summary>
    public readonly List<ReceivedLogMessage> centerPopupReceivedLogMessages = new();

    /// <summary>Every accepted message of the match in acceptance order; only appended to, or emptied by <see cref="reset"/>.</summary>
    public readonly List<ReceivedLogMessage> allReceivedLogMessages = new();

    public void register() => clientSimulation.messenger.registerMessageHandler<LogMessageUdpMessage>(receive);

    /// <summary>
    /// Schedules the message at its time. A message further ahead of the client's clock than the distance it may
    /// lie is dropped at once: it would be dropped when due anyway, and would sit in the schedule until then.
    /// </summary>
    void receive(LogMessageUdpMessage message)
    {
        if (message.logMessage == null) return;
        if (!float.IsFinite(message.simulationTime) || message.simulationTime - clientSimulation.simulationTime > maxSimulationTimeDistance) return;
        int resetCounter = clientSimulation.simulationResetCounter;
        clientSimulation.skyrendSharedSimulation.callAtSimulationTime(message.simulationTime, "LogMessageReceiver", () => accept(message, resetCounter),
            invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
    }

    void accept(LogMessageUdpMessage message, int resetCounter)
    {
        if (resetCounter != clientSimulation.simulationResetCounter
            || Math.Abs(message.simulationTime - clientSimulation.simulationTime) > maxSimulationTimeDistance)
        {
            return;
        }

        var logMessage = message.logMessage;
        var received = new ReceivedLogMessage
        {
            logMessage = logMessage, isResendOnConnect = message.isResendOnConnect, receivedAtSimulationTime = clientSimulation.simulationTime,
        };
        allReceivedLogMessages.Add(received);
        if (message.isResendOnConnect) return;

        var hud = clientSimulation.hudElement;
        var vehicleHud = hud?.vehicleHudElement;
        if (hud != null)
        {
            hud.matchFlowNotificationHudElement.notifyLogMessageReceived(logMessage);
            if (vehicleHud != null)
            {
                vehicleHud.vehicleStatusNotificationHudElement.notifyLogMessageReceived(logMessage);
                vehicleHud.hintNotificationHudElement.notifyLogMessageReceived(logMessage);
            }
        }

        bool showPopup = logMessage is VehicleKilledLogMessage killed
            ? clientSimulation.gameModeConfig.shouldDisplayVehicleKilledLogMessage(killed, clientSimulation.skyrendSharedSimulation)
            : logMessage.shouldAddToPopupListByDefault();
        if (showPopup) enqueuePopup(received);

        vehicleHud?.scoreTickerHudElement?.notifyLogMessageReceived(logMessage);
        vehicleHud?.reticlesElement?.hitMarkerElement.notifyLogMessageReceived(logMessage);
    }

    /// <summary>The new entry gives way to nothing; queued ones that yield to it go, and only the highest priority stays.</summary>
    void enqueuePopup(ReceivedLogMessage received)
    {
        centerPopupReceivedLogMessages.RemoveAll(queued => queued.logMessage.shouldRemoveForAddedLogMessage(received.logMessage));
        centerPopupReceivedLogMessages.Add(received);
        int highest = int.MinValue;
        foreach (var queued in centerPopupReceivedLogMessages) highest = Math.Max(highest, queued.logMessage.getPriority());
        centerPopupReceivedLogMessages.RemoveAll(queued => queued.logMessage.getPriority() != highest);
    }

    /// <summary>Empties both lists; messages still waiting for their time are dropped when due by the reset counter.</summary>
    public void reset()
    {
        centerPopupReceivedLogMessages.Clear();
        allReceivedLogMessages.Clear();
    }
}
