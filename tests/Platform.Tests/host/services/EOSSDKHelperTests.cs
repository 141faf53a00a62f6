/*
 * Checks EOSSDKHelper and the EOSSDKComponent it creates against a scripted SDK, which records
 * each request that matters and answers it at once. The constructor and Dispose reset the engine
 * loop and the static state of both classes, since the tests set the platform and the user
 * directly in static fields. The tests follow the component through initialisation, ticking,
 * connecting an Epic account, renewal after expiry, achievements and shutdown. Log lines are
 * collected too, partly to prove that the client secret stays out of them.
 */
using System.Text.Json;
using Engine;

namespace Platform.Tests.host.services;

/// <summary>An SDK that answers as told and records what it was asked.</summary>
public sealed class ScriptedOnlineServicesSdk : IOnlineServicesSdk
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The answers below describe a sign-in that succeeds. A test changes only the one it is about,
    /// before it starts the connection.
    /// </summary>
    public EosResult tokenResult = EosResult.Success;
    public string? token = "jwt";
    public EosConnectLoginResult login = new() { resultCode = EosResult.Success, localUserId = "product-1" };
    public EosCreateUserResult created = new() { resultCode = EosResult.Success, localUserId = "product-new" };
    /// <summary>
    /// The handler the component registered for expiry. It stays null until addNotifyAuthExpiration
    /// is called, and a test invokes it to play an expired connection.
    /// </summary>
    public Action? onExpired;

    public object getAuthInterface(object platform) => "auth";

    public object getConnectInterface(object platform) => "connect";

    public object getAchievementsInterface(object platform) => "achievements";

    public EosResult copyIdToken(object auth, object localUser, out string? jsonWebToken)
    {
        calls.Add("copyIdToken " + localUser);
        // The token is handed out whatever the result is, so a test can combine Success with a
        // null token.
        jsonWebToken = token;
        return tokenResult;
    }

    public void connectLogin(object connect, string token, EosExternalCredentialType type, Action<EosConnectLoginResult> onResult)
    {
        calls.Add($"connectLogin {token} {type}");
        // Answers before returning, as createUser does. The whole chain of login, creation and
        // registration is thus finished when ConnectAuthenticate returns, and no frames are
        // needed.
        onResult(login);
    }

    public void createUser(object connect, object continuanceToken, Action<EosCreateUserResult> onResult)
    {
        calls.Add("createUser " + continuanceToken);
        onResult(created);
    }

    public void addNotifyAuthExpiration(object connect, Action expired)
    {
        calls.Add("addNotifyAuthExpiration");
        // Only keeps the handler. Calling it here would start a new connection in the middle of
        // the current one.
        onExpired = expired;
    }

    public void unlockAchievements(object achievements, object productUser, IReadOnlyList<string> ids, Action<EosResult> onResult)
    {
        calls.Add($"unlockAchievements {productUser} {string.Join(",", ids)}");
        onResult(EosResult.Success);
    }

    public void tick(object platform) => calls.Add("tick");

    public void release(object platform) => calls.Add("release");

    public void shutdown() => calls.Add("shutdown");

    /// <summary>
    /// The cast requires tests to use plain strings as users, such as "product-1" and "epic-1". Any
    /// other type would raise here.
    /// </summary>
    public string productUserIdToString(object productUser) => (string)productUser;

    public string epicAccountIdToString(object epicAccount) => (string)epicAccount;
}

[Collection("Process-wide state")]
public sealed class EOSSDKHelperTests : IDisposable
{
    const string parametersJson = """
        {"productName":"Skyrend","productVersion":"1","productId":"p","sandboxId":"s","deploymentId":"d",
         "clientId":"client-7","clientSecret":"s3cr3t-value"}
        """;

    readonly List<string> logs = new();
    readonly ScriptedOnlineServicesSdk sdk = new();

    public EOSSDKHelperTests()
    {
        // Clears objects and static fields that an earlier test may have left, then installs the
        // scripted SDK and starts collecting messages.
        EngineLoop.reset();
        EOSSDKHelper._eosSdkComponent = null;
        EOSSDKComponent.resetStatics();
        EOSSDKComponent.sdk = sdk;
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
    }

    public void Dispose()
    {
        // The handler belongs to this test's instance and must be removed from the static event,
        // or it would go on collecting messages of later tests.
        Debug.logMessageReceived -= onLog;
        Debug.writeToConsole = true;
        EOSSDKHelper._eosSdkComponent = null;
        EOSSDKComponent.resetStatics();
        EOSSDKComponent.sdk = new DesktopOnlineServicesSdk();
        EngineLoop.reset();
    }

    void onLog(string message, string stackTrace, LogType type) => logs.Add(message);

    [Fact]
    public void InitCreatesOneSurvivingComponentAndNeverLogsTheClientSecret()
    {
        // The second init must return the existing component and do so before reading the
        // parameters: the line about deserializing may appear only once for both calls.
        EOSSDKHelper.init(parametersJson);
        var component = EOSSDKHelper._eosSdkComponent;
        EOSSDKHelper.init(parametersJson);

        Assert.Same(component, EOSSDKHelper._eosSdkComponent);
        Assert.True(component!.gameObject.isDontDestroyOnLoad());
        Assert.Equal("EOSSDKComponent", component.gameObject.name);
        var line = Assert.Single(logs, l => l.StartsWith("[eos] deserializing parameters: ", StringComparison.Ordinal));
        // The other parameters are logged as they are, and the secret's value alone is replaced by
        // asterisks.
        Assert.Contains("\"clientId\":\"client-7\"", line, StringComparison.Ordinal);
        Assert.Contains("\"clientSecret\":\"***\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain(logs, l => l.Contains("s3cr3t", StringComparison.Ordinal));
        // Initialisation does nothing here, so the services never report ready.
        Assert.False(EOSSDKHelper.hasFinishedInit());
        Assert.False(EOSSDKHelper.hasFinishedConnectAuthenticate());
    }

    [Fact]
    public void InvalidJsonRaisesBeforeAnythingIsCreatedAndALaterInitMayRetry()
    {
        // The closing brace is missing, so parsing fails. The failure must leave no component
        // behind, which is what lets the init below succeed, and must not put the secret in the
        // log.
        Assert.ThrowsAny<JsonException>(() => EOSSDKHelper.init("{\"clientSecret\": \"s3cr3t\""));
        Assert.Null(EOSSDKHelper._eosSdkComponent);
        Assert.DoesNotContain(logs, l => l.Contains("s3cr3t", StringComparison.Ordinal));
        EOSSDKHelper.init(parametersJson);
        Assert.NotNull(EOSSDKHelper._eosSdkComponent);
    }

    [Fact]
    public void UnlockingBeforeInitialisationOnlyLogsTheCall()
    {
        EOSSDKHelper.init(parametersJson);
        logs.Clear();
        // There is a component but no platform and no product user, so the request is logged and
        // goes no further.
        EOSSDKHelper.unlockAchievements(["first", "second"]);
        Assert.Equal(["[eos] called unlockAchievement from lua: [first, second]"], logs);
        Assert.Empty(sdk.calls);
    }

    [Fact]
    public void ThePlatformTicksOncePerTenthOfASecondAndTheAccumulatorRestartsAtZero()
    {
        EOSSDKHelper.init(parametersJson);
        // Set by hand after init, because initialisation provides no platform here and the
        // component has nothing to tick without one.
        EOSSDKComponent._platformInterface = "platform";
        EngineLoop.runFrame(0.07f); // Start runs before the first Update in the same frame
        for (var i = 0; i < 4; i++) EngineLoop.runFrame(0.07f);

        // The sums are 0.07, 0.14 (tick, back to 0), 0.07, 0.14 (tick, back to 0), 0.07, which
        // makes two ticks. Carrying the remainder over would give a third, as the total is 0.35.
        Assert.Equal(2, sdk.calls.Count(c => c == "tick"));
        // Two ticks but one log line: the message is written for the first tick only, so it does
        // not fill the log.
        Assert.Single(logs, l => l == "[eos] we are ticking the platform interface");
    }

    [Fact]
    public void AtQuitThePlatformIsReleasedIfThereIsOneAndTheSdkShutDownAlways()
    {
        EOSSDKHelper.init(parametersJson);
        Application.raiseQuitting();
        // No platform was created, so there is nothing to release, yet the SDK itself is still
        // shut down.
        Assert.Equal(["shutdown"], sdk.calls);

        sdk.calls.Clear();
        EOSSDKComponent._platformInterface = "platform";
        Application.raiseQuitting();
        // The platform must be released before the SDK shuts down, and its field is cleared so
        // that it is not used or released again.
        Assert.Equal(["release", "shutdown"], sdk.calls);
        Assert.Null(EOSSDKComponent._platformInterface);
        Assert.Contains("[eos] shutting down the platform interface", logs);
    }

    /// <summary>
    /// Each case holds a label, a change to the scripted answers, the SDK calls expected in order,
    /// and the resulting product user or null. InvalidUser leads to createUser only if a
    /// continuance token came with it, and the expiry handler is registered after a successful
    /// creation. Without a token, connectLogin is not reached, even if the copy reported Success.
    /// </summary>
    public static TheoryData<string, Action<ScriptedOnlineServicesSdk>, string[], string?> connectCases => new()
    {
        { "known account", _ => { }, ["copyIdToken epic-1", "connectLogin jwt EpicIdToken"], "product-1" },
        { "first use creates the product user",
            s => s.login = new() { resultCode = EosResult.InvalidUser, continuanceToken = "cont" },
            ["copyIdToken epic-1", "connectLogin jwt EpicIdToken", "createUser cont", "addNotifyAuthExpiration"], "product-new" },
        { "no continuance token", s => s.login = new() { resultCode = EosResult.InvalidUser },
            ["copyIdToken epic-1", "connectLogin jwt EpicIdToken"], null },
        { "creation fails", s =>
            {
                // Both answers are needed: the login must fail with a continuance token for
                // createUser to be reached, and only then can the creation fail.
                s.login = new() { resultCode = EosResult.InvalidUser, continuanceToken = "cont" };
                s.created = new() { resultCode = EosResult.NoConnection };
            },
            ["copyIdToken epic-1", "connectLogin jwt EpicIdToken", "createUser cont"], null },
        { "no token", s => s.tokenResult = EosResult.InvalidAuth, ["copyIdToken epic-1"], null },
        { "success without a token", s => s.token = null, ["copyIdToken epic-1"], null },
    };

    [Theory]
    [MemberData(nameof(connectCases))]
    public void ConnectingTheEpicAccount(string name, Action<ScriptedOnlineServicesSdk> script, string[] calls, string? productUser)
    {
        // The answers must be in place before the connection starts, since the SDK replies during
        // the call.
        script(sdk);
        EOSSDKHelper.init(parametersJson);
        // Stand for a platform and a signed-in Epic user, which the connection needs and
        // initialisation does not supply here.
        EOSSDKComponent._platformInterface = "platform";
        EOSSDKComponent._localUser = "epic-1";

        EOSSDKHelper._eosSdkComponent!.ConnectAuthenticate();

        Assert.Equal(calls, sdk.calls);
        // The finished flag must be true exactly when there is a product user, so a failed
        // connection does not count as finished.
        Assert.Equal((productUser, productUser != null), (EOSSDKComponent._localProductUser as string, EOSSDKComponent._finishedConnectAuthentication));
        // The name only labels the case in the test results. This line gives the parameter a use.
        Assert.NotNull(name);
    }

    [Fact]
    public void AnExpiredConnectionConnectsAgainAndAchievementsGoToTheProductUser()
    {
        // Takes the path that creates a product user, because that is where the expiry handler
        // gets registered.
        sdk.login = new() { resultCode = EosResult.InvalidUser, continuanceToken = "cont" };
        EOSSDKHelper.init(parametersJson);
        EOSSDKComponent._platformInterface = "platform";
        EOSSDKComponent._localUser = "epic-1";
        var component = EOSSDKHelper._eosSdkComponent!;
        component.ConnectAuthenticate();
        Assert.Contains("[eos] created product user id for epic account: product-new, epic-1", logs);

        sdk.calls.Clear();
        // The account is now known, so the renewed login returns a user directly. Its id differs
        // from product-new, which makes the replacement visible.
        sdk.login = new() { resultCode = EosResult.Success, localUserId = "product-1" };
        // Runs the handler as the SDK would on expiry. Since the scripted SDK answers at once, the
        // new user is in place on the next line.
        sdk.onExpired!();
        Assert.Equal("product-1", EOSSDKComponent._localProductUser);

        sdk.calls.Clear();
        component.UnlockAchievements(["a1", "a2"]);
        // The request must carry the renewed product user, not the earlier one or the Epic
        // account, and the ids go out in one call.
        Assert.Equal(["unlockAchievements product-1 a1,a2"], sdk.calls);
        Assert.Contains("[eos] unlock achievement complete Success", logs);
    }
}
