/*
 * The state is static and shared, while the component on the scene object supplies the frame and
 * quit callbacks that drive it. ConnectAuthenticate needs a platform handle and an Epic account;
 * it trades the account's ID token for a product user, which UnlockAchievements then needs. Update
 * ticks the platform while a handle is set, and OnApplicationQuit releases that handle before
 * shutting the SDK down. SDK answers arrive through callbacks, which may run before the starting
 * call returns, as they do with the desktop SDK.
 */
using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// Holds the online-services SDK state on a scene object of its own: connects the logged-in Epic account to a
/// product user, unlocks achievements for it, ticks the SDK's platform every 0.1 seconds and releases it at quit.
/// </summary>
public sealed class EOSSDKComponent : Behaviour
{
    /// <summary>The app's one session with the online-services SDK: the SDK, its platform handle and the signed-in user.</summary>
    [ProcessWide("the online-services SDK of the app: one platform handle and signed-in user for the process")]
    static readonly Session session = new();

    sealed class Session
    {
        internal IOnlineServicesSdk sdk = new DesktopOnlineServicesSdk();
        internal bool _finishedInitialization;
        internal bool _finishedConnectAuthentication;
        internal object? _platformInterface;
        internal object? _localUser;
        internal object? _localProductUser;
        internal bool reportedTick;
    }

    /// <summary>
    /// In seconds, and a minimum: the gap between ticks is rounded up to a whole number of frames.
    /// </summary>
    public const float PlatformTickInterval = 0.1f;

    /// <summary>The SDK calls go to; a desktop stand-in unless a platform installs its own.</summary>
    public static IOnlineServicesSdk sdk
    {
        get => session.sdk;
        set => session.sdk = value;
    }

    public static bool _finishedInitialization
    {
        get => session._finishedInitialization;
        set => session._finishedInitialization = value;
    }
    public static bool _finishedConnectAuthentication
    {
        get => session._finishedConnectAuthentication;
        set => session._finishedConnectAuthentication = value;
    }
    /// <summary>
    /// Null means no platform is running, and connecting, unlocking, ticking and releasing all test
    /// for that first.
    /// </summary>
    public static object? _platformInterface
    {
        get => session._platformInterface;
        set => session._platformInterface = value;
    }
    public static object? _localUser
    {
        get => session._localUser;
        set => session._localUser = value;
    }
    /// <summary>
    /// Written by connected after a login or user creation; UnlockAchievements refuses to run while
    /// it is null.
    /// </summary>
    public static object? _localProductUser
    {
        get => session._localProductUser;
        set => session._localProductUser = value;
    }
    public static bool reportedTick
    {
        get => session.reportedTick;
        set => session.reportedTick = value;
    }

    /// <summary>
    /// Seconds gathered since the last tick; it stands still while there is no platform.
    /// </summary>
    public float _platformTickTime;

    /// <summary>Creates nothing: no platform is started from the parameters here, so the SDK stays uninitialised.</summary>
    public void Init(EOSSDKHelper.EOSSDKInitParameters parameters)
    {
    }

    public bool hasFinishedInitialization() => _finishedInitialization;

    public bool hasFinishedConnectAuthentication() => _finishedConnectAuthentication;

    /// <summary>Connects the logged-in Epic account to its product user, creating the product user on first use.</summary>
    public void ConnectAuthenticate()
    {
        if (_platformInterface == null || _localUser == null)
        {
            return;
        }

        // The callbacks below use these copies, so a login answered late still logs the account
        // whose token was presented, even if the static fields have changed since.
        var platform = _platformInterface;
        var epicAccount = _localUser;
        if (sdk.copyIdToken(sdk.getAuthInterface(platform), epicAccount, out var token) != EosResult.Success)
        {
            Debug.Log("[eos] did NOT obtain token for local user when connect authenticating");
            return;
        }

        // A successful copy may still carry no token, and connectLogin requires one.
        if (token == null)
        {
            return;
        }

        var connect = sdk.getConnectInterface(platform);
        sdk.connectLogin(connect, token, EosExternalCredentialType.EpicIdToken, login =>
        {
            // Result codes without a case, such as NotConfigured, are ignored without a log line
            // and leave the connection state as it was.
            switch (login.resultCode)
            {
                case EosResult.Success:
                    connected(login.localUserId, epicAccount, "[eos] obtained product user id for epic account: ");
                    break;
                case EosResult.InvalidUser:
                    Debug.Log("[eos] invalid user for connect, attempting to create product user id for epic account");
                    // The continuance token links the new product user to this login attempt, so
                    // without one the creation cannot be requested.
                    if (login.continuanceToken == null)
                    {
                        Debug.Log("[eos] No continuance token provided for invalid user, unable to connect");
                        break;
                    }

                    sdk.createUser(connect, login.continuanceToken, created =>
                    {
                        if (created.resultCode != EosResult.Success)
                        {
                            Debug.Log(string.Format(CultureInfo.InvariantCulture,
                                "[eos] failed to create product user id for epic account {0}", created.resultCode));
                            return;
                        }

                        connected(created.localUserId, epicAccount, "[eos] created product user id for epic account: ");
                        // On expiry the whole sequence runs again from the static handles, so it
                        // does nothing if the platform has been released by then. A renewal that
                        // ends in the Success case adds no further registration.
                        sdk.addNotifyAuthExpiration(connect, ConnectAuthenticate);
                    });
                    break;
            }
        });
    }

    /// <summary>
    /// Shared ending of both login paths. The finished flag is set even when the SDK hands over a
    /// null product user, so the flag alone does not prove that achievements can be unlocked.
    /// </summary>
    static void connected(object? productUser, object epicAccount, string line)
    {
        _localProductUser = productUser;
        _finishedConnectAuthentication = true;
        Debug.Log(line + (productUser == null ? "" : sdk.productUserIdToString(productUser)) + ", " +
                  sdk.epicAccountIdToString(epicAccount));
    }

    public void UnlockAchievements(IReadOnlyList<string> achievementIds)
    {
        Debug.Log("[eos] made it into UnlockAchievement");
        if (_platformInterface == null || _localProductUser == null)
        {
            Debug.Log("[eos] can't unlock achievement:  no product user id.  Did connect authentication happen?");
            return;
        }

        Debug.Log("[eos] have platform and product user");
        // ToArray hands the SDK a snapshot, so later changes to the caller's list do not reach the
        // request. The result is only logged; nothing is retried or returned to the caller.
        sdk.unlockAchievements(sdk.getAchievementsInterface(_platformInterface), _localProductUser, achievementIds.ToArray(),
            result => Debug.Log(string.Format(CultureInfo.InvariantCulture, "[eos] unlock achievement complete {0}", result)));
    }

    protected override void Update()
    {
        if (_platformInterface == null)
        {
            return;
        }

        _platformTickTime += Time.deltaTime;
        if (_platformTickTime < PlatformTickInterval)
        {
            return;
        }

        // The excess is dropped rather than carried over: two frames of 0.06 s reach 0.12 s, tick
        // once and restart from 0, not 0.02. A single 0.5 s frame likewise gives one tick, not
        // five.
        _platformTickTime = 0;
        // The flag lives in the shared session, so the line is logged once until resetStatics,
        // even if another component takes over.
        if (!reportedTick)
        {
            reportedTick = true;
            Debug.Log("[eos] we are ticking the platform interface");
        }

        sdk.tick(_platformInterface);
    }

    protected override void OnApplicationQuit()
    {
        if (_platformInterface != null)
        {
            Debug.Log("[eos] shutting down the platform interface");
            sdk.release(_platformInterface);
            // Cleared after the release so that a later Update or ConnectAuthenticate cannot use
            // the released handle.
            _platformInterface = null;
        }

        // Runs even when no platform was ever set, and after the release when there was one.
        sdk.shutdown();
    }

    /// <summary>Forgets the SDK state (tests, and a platform that starts over).</summary>
    internal static void resetStatics()
    {
        // The installed sdk is kept, and the platform handle is dropped without being released.
        _finishedInitialization = false;
        _finishedConnectAuthentication = false;
        _platformInterface = null;
        _localUser = null;
        _localProductUser = null;
        reportedTick = false;
    }
}
