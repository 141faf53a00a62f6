namespace Platform;

/// <summary>Result codes of the online-services SDK that this system tells apart.</summary>
public enum EosResult
{
    Success,
    InvalidUser,
    NotConfigured,
    NoConnection,
    InvalidAuth,
}

/// <summary>The kind of external credential a connect login presents.</summary>
public enum EosExternalCredentialType
{
    EpicIdToken,
}

public sealed class EosConnectLoginResult
{
    public EosResult resultCode;
    public object? localUserId;
    public object? continuanceToken;
}

public sealed class EosCreateUserResult
{
    public EosResult resultCode;
    public object? localUserId;
}

/// <summary>The account-login and achievements SDK behind the online services; its handles are opaque objects.</summary>
public interface IOnlineServicesSdk
{
    object getAuthInterface(object platform);

    object getConnectInterface(object platform);

    object getAchievementsInterface(object platform);

    /// <summary>The ID token of a logged-in Epic account as a JSON Web Token; a success may come without one.</summary>
    EosResult copyIdToken(object auth, object localUser, out string? jsonWebToken);

    void connectLogin(object connect, string token, EosExternalCredentialType type, Action<EosConnectLoginResult> onResult);

    void createUser(object connect, object continuanceToken, Action<EosCreateUserResult> onResult);

    void addNotifyAuthExpiration(object connect, Action onExpired);

    void unlockAchievements(object achievements, object productUser, IReadOnlyList<string> achievementIds, Action<EosResult> onResult);

    void tick(object platform);

    void release(object platform);

    void shutdown();

    string productUserIdToString(object productUser);

    string epicAccountIdToString(object epicAccount);
}

/// <summary>
/// A desktop machine without the online services: no platform is ever created from it, logins and achievements
/// answer "not configured", and it counts the shut-downs it is asked for.
/// </summary>
public sealed class DesktopOnlineServicesSdk : IOnlineServicesSdk
{
    public int shutdowns;

    public object getAuthInterface(object platform) => platform;

    public object getConnectInterface(object platform) => platform;

    public object getAchievementsInterface(object platform) => platform;

    public EosResult copyIdToken(object auth, object localUser, out string? jsonWebToken)
    {
        jsonWebToken = null;
        return EosResult.NotConfigured;
    }

    public void connectLogin(object connect, string token, EosExternalCredentialType type, Action<EosConnectLoginResult> onResult) =>
        onResult(new EosConnectLoginResult { resultCode = EosResult.NotConfigured });

    public void createUser(object connect, object continuanceToken, Action<EosCreateUserResult> onResult) =>
        onResult(new EosCreateUserResult { resultCode = EosResult.NotConfigured });

    public void addNotifyAuthExpiration(object connect, Action onExpired)
    {
    }

    public void unlockAchievements(object achievements, object productUser, IReadOnlyList<string> achievementIds,
        Action<EosResult> onResult) => onResult(EosResult.NotConfigured);

    public void tick(object platform)
    {
    }

    public void release(object platform)
    {
    }

    public void shutdown() => shutdowns++;

    public string productUserIdToString(object productUser) => productUser.ToString() ?? "";

    public string epicAccountIdToString(object epicAccount) => epicAccount.ToString() ?? "";
}
