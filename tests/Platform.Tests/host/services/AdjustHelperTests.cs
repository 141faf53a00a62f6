/*
 * Checks AdjustHelper, the static front of the attribution service, against the desktop SDK, which
 * keeps tracking calls in memory where a test can read them. The constructor installs a new SDK
 * before launching the app, and Dispose puts back the static state the tests change. The tests
 * cover the start configuration, the revenue rules, the log lines of the service callbacks, and
 * the path of an attribution change from a foreign thread to a Lua function on the next frame.
 */
using Engine;
using NLua;

namespace Platform.Tests.host.services;

/// <summary>
/// AdjustHelper keeps its state in static fields. Test classes that share an xUnit collection do
/// not run in parallel, so they cannot disturb each other's SDK or callback.
/// </summary>
[Collection("Process-wide state")]
public sealed class AdjustHelperTests : LuaHostTestBase
{
    readonly DesktopAttributionSdk desktop = new();

    public AdjustHelperTests()
    {
        AdjustHelper.sdk = desktop;
        launch(testAppFolder);
    }

    public override void Dispose()
    {
        // These fields outlive the test, so a callback left here would point into a Lua runtime
        // that belongs to a finished test.
        AdjustHelper.sdk = new DesktopAttributionSdk();
        AdjustHelper._attributionCallback = null;
        AdjustHelper.googleAdId = "";
        base.Dispose();
    }

    [Fact]
    public void StartConfiguresTheServiceAndInstallsTheCallbacksInOrder()
    {
        // The second argument picks the environment and the third the log level: true and false
        // give Production and Info, while false and true, further down, give Sandbox and Verbose.
        AdjustHelper.start("token", true, false);
        var config = desktop.startedWith!;

        Assert.Equal(("token", AdjustEnvironment.Production, AdjustLogLevel.Info, "Adjust"),
            (config.appToken, config.environment, config.logLevel, config.callbackReceiverName));
        // callbackOrder lists the callbacks as they were installed, so the comparison covers their
        // order as well as their presence.
        Assert.Equal(["eventSuccess", "eventFailure", "sessionSuccess", "sessionFailure", "deferredDeeplink", "attributionChanged"],
            config.callbackOrder);
        Assert.Contains(messages(LogType.Log), m => m.StartsWith("AdjustHelper Start: Current thread ID = ", StringComparison.Ordinal));
        // The service's own log lines reach the engine log unchanged.
        Assert.Contains("[adjust] no attribution service on this machine; tracking calls are kept locally", messages(LogType.Log));

        AdjustHelper.start("token", false, true);
        Assert.Equal((AdjustEnvironment.Sandbox, AdjustLogLevel.Verbose), (desktop.startedWith!.environment, desktop.startedWith.logLevel));
    }

    [Theory]
    [InlineData(0f, null, null, null, null)]
    [InlineData(4.99f, null, null, (double)4.99f, "USD")]
    [InlineData(0.00001f, "EUR", null, null, null)]
    [InlineData(2f, "EUR", "tx-1", 2.0, "EUR")]
    public void RevenueIsSetOnlyAboveTheThreshold(float revenue, string? units, string? transaction, double? expectedRevenue,
        string? expectedCurrency)
    {
        // Revenue and currency are set together or not at all: 0.00001 with "EUR" leaves both
        // null. Without units the currency becomes USD, as for 4.99. That row expects
        // (double)4.99f because widening the float does not give exactly 4.99.
        AdjustHelper.trackEvent("evt", revenue, units, transaction);
        var tracked = Assert.Single(desktop.trackedEvents);
        Assert.Equal(("evt", expectedRevenue, expectedCurrency, transaction),
            (tracked.eventToken, tracked.revenue, tracked.currency, tracked.transactionId));
    }

    [Fact]
    public void TheDesktopHasNoAdvertisingIdsAndNeverAnswersTheRequests()
    {
        // The request is made from Lua, and the two frames give an answer time to arrive, so
        // CALLED staying false shows that none was queued.
        lua("CALLED = false; Platform.AdjustHelper.requestGoogleAdId(function() CALLED = true end)");
        frames(2);
        // A missing id is an empty string and not null.
        Assert.Equal(("", "", ""), (AdjustHelper.getGoogleAdId(), AdjustHelper.getIdfa(), AdjustHelper.getWinAdid()));
        Assert.Equal(false, bridge.getGlobal("CALLED"));
    }

    [Fact]
    public void AnAttributionChangeOnAnotherThreadReachesLuaOnceAtTheNextFrame()
    {
        lua("""
            CALLS = 0
            Platform.AdjustHelper.setAttributionCallback(function(attribution) CALLS = CALLS + 1; NETWORK = attribution.network end)
            """);
        var reporter = new Thread(() => AdjustHelper.AttributionChangedCallback(
            new AdjustAttribution { trackerName = "tracker", network = "net", adid = "id-1" }));
        reporter.Start();
        // Joining ensures that the report is complete before the count is read. The timeout keeps
        // a blocked callback from hanging the test run.
        Assert.True(reporter.Join(Platform.Tests.Net.Loopback.timeout));
        // Still zero although the report has finished: the Lua function must not run on the
        // reporting thread but wait for a frame.
        Assert.Equal(0L, bridge.getGlobal("CALLS"));

        // The first frame delivers the change. The second would expose a repeated delivery as a
        // count of 2.
        frames(2);

        Assert.Equal((1L, "net"), ((long?)bridge.getGlobal("CALLS"), (string?)bridge.getGlobal("NETWORK")));
        // Cuts off the launch's messages. The filter below then keeps the "name: value" lines
        // without the helper's own, which leaves one line for each of the three fields that were
        // set and none for the null ones.
        var lines = messages(LogType.Log).SkipWhile(m => m != "Attribution changed!").ToList();
        Assert.Equal(["Tracker name: tracker", "Network: net", "ADID: id-1"],
            lines.Where(m => m.Contains(": ", StringComparison.Ordinal) && !m.StartsWith("AdjustHelper", StringComparison.Ordinal)));
        Assert.Contains(lines, m => m.StartsWith("AdjustHelper AttributionChangedCallback invoking", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAttributionChangeWithoutACallbackIsLoggedAndDropped()
    {
        // No callback was registered, so the frame that follows must find nothing to call and log
        // no error.
        AdjustHelper.AttributionChangedCallback(new AdjustAttribution());
        frames();
        Assert.Contains("Attribution changed!", messages(LogType.Log));
        Assert.Empty(messages(LogType.Error));
    }

    /// <summary>
    /// Pairs a report with the exact lines it must log. Fields left null produce no line, while the
    /// failure reports end with WillRetry even when it is false. The response dictionary is written
    /// as JSON.
    /// </summary>
    public static TheoryData<Action, string[]> callbackCases => new()
    {
        { () => AdjustHelper.DeferredDeeplinkCallback(null), ["Deferred deeplink reported!", "Deeplink URL is null!"] },
        { () => AdjustHelper.DeferredDeeplinkCallback("skyrend://x"), ["Deferred deeplink reported!", "Deeplink URL: skyrend://x"] },
        { () => AdjustHelper.SessionFailureCallback(new AdjustTrackingResult { message = "m" }),
            ["Session tracking failed!", "Message: m", "WillRetry: False"] },
        { () => AdjustHelper.EventSuccessCallback(new AdjustTrackingResult
            {
                eventToken = "e", callbackId = "c", jsonResponse = new() { ["a"] = 1 },
            }),
            ["Event tracked successfully!", "EventToken: e", "CallbackId: c", "JsonResponse: {\"a\":1}"] },
        { () => AdjustHelper.EventFailureCallback(new AdjustTrackingResult { adid = "x", willRetry = true }),
            ["Event tracking failed!", "Adid: x", "WillRetry: True"] },
    };

    [Theory]
    [MemberData(nameof(callbackCases))]
    public void TheOtherCallbacksOnlyLog(Action report, string[] expected)
    {
        // Removes the launch's messages, so the comparison is with the complete output of the
        // report.
        logs.Clear();
        report();
        Assert.Equal(expected, messages(LogType.Log));
    }
}
