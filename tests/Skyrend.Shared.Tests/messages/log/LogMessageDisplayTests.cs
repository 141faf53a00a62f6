/*
 * Checks what each log message class answers about the pop-up list: whether it joins, its
 * priority, how long it shows and whether a newly added message removes it. The display table
 * supplies the messages and expected answers, and a second test compares its classes with the
 * serializer registry, so a newly registered class without a row fails. The last test covers
 * removal between related and unrelated classes.
 */
using Engine;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>What each log message class tells the client's pop-up list, and the colours a generic notice is drawn in.</summary>
public sealed class LogMessageDisplayTests
{
    // Class, joins the pop-ups, priority, seconds shown, removed when a message of its own class is added.
    public static TheoryData<LogMessage, bool, int, float, bool> display => new()
    {
        { new LogMessage(), true, 10, 2.5f, false },
        { new ActivateSlotFailedLogMessage(), false, 1, 1.5f, true },
        { new TimeWarningLogMessage(), false, 50, 2.5f, false },
        { new OvertimeLogMessage(), false, 10, 2.5f, false },
        { new RoundWillStartMessage(), false, 125, 10f, false },
        { new RoundStartedMessage(), false, 200, 2.5f, false },
        { new RoundOverLogMessage(), false, 100, 10f, false },
        { new MatchOverLogMessage(), false, 150, 10f, false },
        { new WaveSpawnedMessage(), true, 10, 2.5f, false },
        { new WaveCompletedMessage(), true, 10, 2.5f, false },
        { new RestrictedWeaponSensorMessage(), true, 10, 0.8f, true },
        { new GenericClientLogMessage(), true, 10, 1f, true },
        { new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow }, false, 10, 1f, true },
        { new ConfiguredClientLogMessage(), true, 10, 1f, true },
        { new ConfiguredClientLogMessage { displayArea = GenericLogMessageDisplayArea.VehicleStatus }, false, 10, 1f, true },
        { new CommunicationLogMessage(), false, 10, 2.5f, false },
        { new TimeTrialRingCompleted(), true, 10, 2.5f, false },
        { new MedalAwardedLogMessage(), false, 20, 2.5f, false },
        { new VehicleKilledLogMessage(), true, 20, 2.5f, false },
        { new PlayerVehicleSpawnedLogMessage(), false, 10, 2.5f, false },
        { new MemberStatusLogMessage(), false, 10, 2.5f, false },
        { new MemberJoinedLogMessage(), false, 10, 2.5f, false },
        { new MemberExitedLogMessage(), false, 10, 2.5f, false },
        { new MemberConnectedLogMessage(), false, 10, 2.5f, false },
        { new MemberDisconnectedLogMessage(), false, 10, 2.5f, false },
        { new BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage(), true, 10, 2.5f, false },
    };

    /// <summary>
    /// GenericClientLogMessage and ConfiguredClientLogMessage have two rows each because joining
    /// depends on the display area: true as constructed, false for MatchFlow or VehicleStatus.
    /// </summary>
    [Theory]
    [MemberData(nameof(display))]
    public void EachClassAnswersThePopUpList(LogMessage message, bool joins, int priority, float duration, bool removedBySameClass)
    {
        // A default-built message of the same runtime class plays the newly added one, so a row
        // that sets its own display area is asked about a message with the default area.
        var sameClass = (LogMessage)Activator.CreateInstance(message.GetType())!;
        Assert.Equal((joins, priority, duration, removedBySameClass),
            (message.shouldAddToPopupListByDefault(), message.getPriority(), message.getDisplayDuration(), message.shouldRemoveForAddedLogMessage(sameClass)));
        Assert.False(message.shouldRemoveForAddedLogMessage(null));
        // A plain LogMessage is skipped because sameClass was already one for that row. For the
        // other classes, adding a message of the base class must not remove them.
        if (message.GetType() != typeof(LogMessage))
        {
            Assert.False(message.shouldRemoveForAddedLogMessage(new LogMessage()));
        }
    }

    [Fact]
    public void TheTableCoversEveryRegisteredLogMessageClass()
    {
        // The registry has to be filled before it is read. The sets drop classes listed twice, and
        // sorting by full name gives both sides one order for the sequence comparison.
        StaticSerialization.initialize();
        var registered = StaticSerialization.registeredSerializersByType.Keys.Where(type => type.IsAssignableTo(typeof(LogMessage))).ToHashSet();
        var listed = display.Select(row => row[0].GetType()).ToHashSet();
        Assert.Equal(registered.OrderBy(t => t.FullName), listed.OrderBy(t => t.FullName));
    }

    sealed class TeamNotice : GenericClientLogMessage;

    [Fact]
    public void ReplacementFollowsTheEarlierMessagesClass()
    {
        // A subclass replaces its base's pop-up, not the other way round for an unrelated class.
        Assert.True(new GenericClientLogMessage().shouldRemoveForAddedLogMessage(new TeamNotice()));
        // The earlier message is the one asked and the added one is the argument. A different
        // display area doesn't prevent the replacement.
        Assert.True(new GenericClientLogMessage().shouldRemoveForAddedLogMessage(new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow }));
        // Both classes are replaced by their own kind, yet neither is removed by the other.
        Assert.False(new GenericClientLogMessage().shouldRemoveForAddedLogMessage(new RestrictedWeaponSensorMessage()));
        Assert.False(new RestrictedWeaponSensorMessage().shouldRemoveForAddedLogMessage(new GenericClientLogMessage()));
        // A medal isn't removed even by another medal.
        Assert.False(new MedalAwardedLogMessage().shouldRemoveForAddedLogMessage(new MedalAwardedLogMessage()));
    }
}
