/*
 * Covers scheduled notifications on a desktop, video player events handed to Lua functions, and
 * the set of keys held in the editor. The notification tests share a static manager: init creates
 * it, one engine frame completes its initialisation, and only then does scheduling put entries
 * into the desktop platform's pending list. The video test launches the Lua test app and lets Lua
 * record the order of events. The classes belong to one xUnit collection, so their tests do not
 * run at the same time as each other.
 */
using Engine;

namespace Platform.Tests.host.services;

[Collection("Process-wide state")]
public sealed class ScheduledNotificationHelperTests : IDisposable
{
    readonly List<(string message, LogType type)> logs = new();

    public ScheduledNotificationHelperTests()
    {
        EngineLoop.reset();
        // The manager is static and outlives a test. CallsBeforeInitRaise depends on it being null
        // here, and the other tests on init having to create a new one.
        ScheduledNotificationHelper._gameNotificationsManager = null;
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // collecting the messages of later tests.
        Debug.logMessageReceived -= onLog;
        Debug.writeToConsole = true;
        ScheduledNotificationHelper._gameNotificationsManager = null;
        EngineLoop.reset();
    }

    void onLog(string message, string stackTrace, LogType type) => logs.Add((message, type));

    /// <summary>
    /// Read from the static field on each use, so it follows what init has put there. Before init
    /// it is null, in spite of the exclamation mark.
    /// </summary>
    static GameNotificationsManager manager => ScheduledNotificationHelper._gameNotificationsManager!;

    /// <summary>
    /// The cast also checks the platform: it raises if the manager chose one that is not the
    /// desktop's.
    /// </summary>
    static DesktopNotificationsPlatform desktop => (DesktopNotificationsPlatform)manager.platform;

    [Fact]
    public void InitCreatesOneSurvivingManagerWithTheReminderChannel()
    {
        ScheduledNotificationHelper.init();
        var first = manager;
        // A second init must change nothing: the same manager stays and its initialize count
        // remains 1.
        ScheduledNotificationHelper.init();
        // Initialisation completes in a frame, not inside init. Tests that schedule something need
        // this call as well.
        EngineLoop.runFrame(1f / 60f);

        Assert.Same(first, manager);
        Assert.Equal(1, manager.initializeCalls);
        Assert.True(manager.gameObject.isDontDestroyOnLoad());
        Assert.Equal(nameof(GameNotificationsManager), manager.gameObject.name);
        Assert.Equal(GameNotificationsOperatingMode.QueueClearAndReschedule, manager.mode);
        var channel = Assert.Single(desktop.channels);
        Assert.Equal(("reminder_channel", "Reminder Channel", "Reminder notifications"), (channel.id, channel.name, channel.description));
    }

    [Fact]
    public void UntilInitialisationCompletesNothingIsScheduledOrLogged()
    {
        ScheduledNotificationHelper.init();
        // No frame has run since init, so the answer is null rather than an id, and no exception
        // is raised.
        Assert.Null(ScheduledNotificationHelper.ScheduleNotification("t", "b", "m", 0));
        Assert.DoesNotContain(logs, l => l.message.StartsWith("[vmq]", StringComparison.Ordinal));
    }

    [Fact]
    public void ADesktopKeepsScheduledNotificationsInAListUntilCancelled()
    {
        ScheduledNotificationHelper.init();
        EngineLoop.runFrame(1f / 60f);

        var first = ScheduledNotificationHelper.ScheduleNotification("Come back", "Your hangar awaits", "{\"k\":1}", 1_700_000_000);
        var second = ScheduledNotificationHelper.ScheduleNotification("Again", "Body", "meta", 1_700_003_600);

        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        var kept = desktop.pending[0];
        Assert.Equal(("Come back", "Your hangar awaits", "reminder_channel", "{\"k\":1}", (string?)null, (string?)null),
            (kept.title, kept.body, kept.group, kept.data, kept.smallIcon, kept.largeIcon));
        // The expected time comes from the same conversion to local time, so the test holds in any
        // time zone.
        Assert.Equal(LocaleFriendlyTimeHelper.toLocalDateTime(1_700_000_000), kept.deliveryTime);
        Assert.Contains(logs, l => l.message.StartsWith("[vmq] Scheduling notification: Come back, Your hangar awaits, ", StringComparison.Ordinal));

        ScheduledNotificationHelper.CancelScheduledNotification(first!.Value);
        // Cancelling by id takes out just that entry; the second one must stay until everything is
        // cancelled.
        Assert.Equal([second], desktop.pending.Select(n => n.id));
        ScheduledNotificationHelper.CancelAllScheduledNotifications();
        Assert.Empty(desktop.pending);
        Assert.Null(ScheduledNotificationHelper.GetLastNotificationMetaData());
        ScheduledNotificationHelper.DismissAllNotifications();
    }

    [Fact]
    public void CallsBeforeInitRaise()
    {
        // Without init these calls raise, unlike the time between init and the first frame, when
        // scheduling quietly answers null.
        Assert.Throws<InvalidOperationException>(() => ScheduledNotificationHelper.ScheduleNotification("t", "b", "m", 0));
        Assert.Throws<InvalidOperationException>(ScheduledNotificationHelper.CancelAllScheduledNotifications);
        Assert.Throws<InvalidOperationException>(() => ScheduledNotificationHelper.GetLastNotificationMetaData());
    }
}

[Collection("Process-wide state")]
public sealed class VideoPlayerLuaHelperTests : LuaHostTestBase
{
    public VideoPlayerLuaHelperTests() => launch(testAppFolder);

    [Fact]
    public void TheFourEventsReachTheirLuaFunctionsBetweenCreationAndDestruction()
    {
        var sceneObject = new GameObject("video");
        var player = sceneObject.AddComponent<VideoPlayer>();
        var helper = sceneObject.AddComponent<VideoPlayerLuaHelper>();
        // The Lua function record is a factory: record("loop") returns a handler that appends
        // "loop" to CALLS, or "loop:text" when the event carries a message. One piece of Lua thus
        // serves the three events under different labels.
        lua("""
            CALLS = {}
            function record(name) return function(player, message) CALLS[#CALLS + 1] = name .. (message and (":" .. message) or "") end end
            """);
        var record = (NLua.LuaFunction)bridge.getGlobal("record")!;
        helper.loopPointReachedLuaFunction = (NLua.LuaFunction)record.invokeForResult("loop")!;
        helper.startedLuaFunction = (NLua.LuaFunction)record.invokeForResult("started")!;
        helper.errorReceivedLuaFunction = (NLua.LuaFunction)record.invokeForResult("error")!;

        player.reportLoopPointReached();
        player.reportPrepareCompleted(); // no function assigned: ignored
        player.reportStarted();
        // There is no decoder, so playing ends in the error event, whose message becomes part of
        // the last entry.
        player.Play();
        // Destroyed at once rather than at the end of a frame, so the loop event on the next line
        // must already find no listener.
        EngineObject.DestroyImmediate(helper);
        player.reportLoopPointReached();

        // Joining in order checks the sequence as well as the content; a call after the
        // destruction would show up as a second "loop".
        lua("RESULT = table.concat(CALLS, ',')");
        Assert.Equal("loop,started,error:" + VideoPlayer.noDecoderMessage, (string)bridge.getGlobal("RESULT")!);
    }
}

[Collection("Process-wide state")]
public class EditorInputTests
{
    [Fact]
    public void KeysAreHeldFromDownToUpWithoutDuplicates()
    {
        var input = new EditorInput();
        input.Update(EditorKeyEventType.KeyDown, KeyCode.A);
        // A repeated key-down must not add a second entry, or the single key-up below would leave
        // A held.
        input.Update(EditorKeyEventType.KeyDown, KeyCode.A);
        input.Update(EditorKeyEventType.KeyDown, KeyCode.B);
        input.Update(EditorKeyEventType.KeyUp, KeyCode.A);
        // C was never pressed, so its key-up has nothing to remove and must not raise.
        input.Update(EditorKeyEventType.KeyUp, KeyCode.C);

        Assert.Equal([KeyCode.B], input.keyCodes);
        Assert.False(input.IsKey(KeyCode.A));
        Assert.True(input.IsKey(KeyCode.B));
    }
}
