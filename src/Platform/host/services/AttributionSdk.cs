/*
 * Defines what passes between the app and an install-attribution service, and a desktop
 * implementation that records instead of sending. The caller fills an AdjustConfig, delegates
 * included, and gives it to IAttributionSdk.start; the service reports later by invoking those
 * delegates with an AdjustAttribution or AdjustTrackingResult. The advertising-id and
 * authorization requests take their answer callback with the call instead. Null in a result, event
 * or config field means the value is absent.
 */
namespace Platform;

public enum AdjustEnvironment
{
    Sandbox,
    Production,
}

/// <summary>
/// Verbose is the zero value, so an unset variable of this type means Verbose, whereas AdjustConfig
/// starts at Info.
/// </summary>
public enum AdjustLogLevel
{
    Verbose,
    Info,
}

/// <summary>What the attribution service reports about the install: each text possibly absent.</summary>
public sealed class AdjustAttribution
{
    public string? trackerName;
    public string? trackerToken;
    public string? network;
    public string? campaign;
    public string? adgroup;
    public string? creative;
    public string? clickLabel;
    public string? adid;
}

/// <summary>The answer to a tracked event or session; the failure kinds also say whether the service retries.</summary>
public sealed class AdjustTrackingResult
{
    public string? message;
    public string? timestamp;
    public string? adid;
    /// <summary>
    /// This and callbackId are logged by AdjustHelper for event results only.
    /// </summary>
    public string? eventToken;
    public string? callbackId;
    public Dictionary<string, object?>? jsonResponse;
    /// <summary>
    /// A plain bool, so it reads false when nothing set it; AdjustHelper logs it only for failures.
    /// </summary>
    public bool willRetry;
}

/// <summary>One event to track, with optional revenue and transaction id.</summary>
public sealed class AdjustEvent(string eventToken)
{
    public readonly string eventToken = eventToken;
    /// <summary>
    /// Null means the event carries no revenue, which differs from an amount of 0.
    /// </summary>
    public double? revenue;
    public string? currency;
    public string? transactionId;

    /// <summary>
    /// Sets amount and currency together so that neither is left without the other. The amount is
    /// not checked here; AdjustHelper.trackEvent filters out tiny ones beforehand.
    /// </summary>
    public void setRevenue(double amount, string currencyCode)
    {
        revenue = amount;
        currency = currencyCode;
    }
}

/// <summary>How the attribution service is started: app token, environment, logging and the callbacks it reports to.</summary>
public sealed class AdjustConfig(string appToken, AdjustEnvironment environment)
{
    public readonly string appToken = appToken;
    public readonly AdjustEnvironment environment = environment;
    public AdjustLogLevel logLevel = AdjustLogLevel.Info;
    public Action<string>? logDelegate;
    /// <summary>
    /// Names of the delegate fields in the order their setters were called. AdjustHelper.start
    /// gives eventSuccess, eventFailure, sessionSuccess, sessionFailure, deferredDeeplink,
    /// attributionChanged. Setting one twice lists its name twice, though only the later delegate
    /// is kept.
    /// </summary>
    public readonly List<string> callbackOrder = new();
    public Action<AdjustTrackingResult>? eventSuccess, eventFailure, sessionSuccess, sessionFailure;
    public Action<string?>? deferredDeeplink;
    public Action<AdjustAttribution>? attributionChanged;
    /// <summary>
    /// One name for all callbacks: each setter overwrites it, so the last receiver given wins.
    /// </summary>
    public string? callbackReceiverName;

    public void setEventSuccessDelegate(Action<AdjustTrackingResult> callback, string receiver) =>
        install(nameof(eventSuccess), receiver, () => eventSuccess = callback);

    public void setEventFailureDelegate(Action<AdjustTrackingResult> callback, string receiver) =>
        install(nameof(eventFailure), receiver, () => eventFailure = callback);

    public void setSessionSuccessDelegate(Action<AdjustTrackingResult> callback, string receiver) =>
        install(nameof(sessionSuccess), receiver, () => sessionSuccess = callback);

    public void setSessionFailureDelegate(Action<AdjustTrackingResult> callback, string receiver) =>
        install(nameof(sessionFailure), receiver, () => sessionFailure = callback);

    public void setDeferredDeeplinkDelegate(Action<string?> callback, string receiver) =>
        install(nameof(deferredDeeplink), receiver, () => deferredDeeplink = callback);

    public void setAttributionChangedDelegate(Action<AdjustAttribution> callback, string receiver) =>
        install(nameof(attributionChanged), receiver, () => attributionChanged = callback);

    /// <summary>
    /// Common path of the six setters. The field assignment comes in as a closure because the
    /// delegate types differ, which keeps the receiver and order bookkeeping in one place.
    /// </summary>
    void install(string name, string receiver, Action set)
    {
        callbackReceiverName = receiver;
        callbackOrder.Add(name);
        set();
    }
}

/// <summary>The install-attribution and event-tracking service the app reports to.</summary>
public interface IAttributionSdk
{
    void start(AdjustConfig config);

    void setDeviceToken(string deviceToken);

    string getIdfa();

    string getWinAdid();

    /// <summary>
    /// The answer may come later and on another thread, or not at all, so a caller must not wait
    /// for it.
    /// </summary>
    void getGoogleAdId(Action<string> onAnswer);

    void trackEvent(AdjustEvent adjustEvent);

    void addSessionPartnerParameter(string key, string value);

    void addSessionCallbackParameter(string key, string value);

    void resetSessionCallbackParameters();

    void resetSessionPartnerParameters();

    void updateConversionValue(int conversionValue);

    /// <summary>
    /// onStatus gets a bare integer; this interface gives its values no names.
    /// </summary>
    void requestTrackingAuthorizationWithCompletionHandler(Action<int> onStatus, string callbackReceiverName);
}

/// <summary>
/// A desktop machine has no attribution service: it takes every call, keeps what it was given for inspection, has no
/// advertising ids (empty texts) and never answers the two requests nor reports a callback.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    /// <summary>
    /// Null until start is called; a second start replaces the config.
    /// </summary>
    public AdjustConfig? startedWith;
    public readonly List<AdjustEvent> trackedEvents = new();
    public readonly List<string> calls = new();

    public void start(AdjustConfig config)
    {
        startedWith = config;
        // The log delegate is optional and is the only one of the config's delegates invoked here.
        config.logDelegate?.Invoke("[adjust] no attribution service on this machine; tracking calls are kept locally");
    }

    /// <summary>
    /// Only the method's name is recorded, not the token.
    /// </summary>
    public void setDeviceToken(string deviceToken) => calls.Add(nameof(setDeviceToken));

    public string getIdfa() => "";

    public string getWinAdid() => "";

    /// <summary>
    /// onAnswer is dropped, so AdjustHelper's googleAdId keeps the value it had.
    /// </summary>
    public void getGoogleAdId(Action<string> onAnswer) => calls.Add(nameof(getGoogleAdId));

    /// <summary>
    /// Events go to their own list as whole objects, so their order relative to the entries in
    /// calls is not recorded.
    /// </summary>
    public void trackEvent(AdjustEvent adjustEvent) => trackedEvents.Add(adjustEvent);

    /// <summary>
    /// Keeps the key but not the value: a key of "channel" is recorded as
    /// "addSessionPartnerParameter channel".
    /// </summary>
    public void addSessionPartnerParameter(string key, string value) => calls.Add(nameof(addSessionPartnerParameter) + " " + key);

    public void addSessionCallbackParameter(string key, string value) => calls.Add(nameof(addSessionCallbackParameter) + " " + key);

    public void resetSessionCallbackParameters() => calls.Add(nameof(resetSessionCallbackParameters));

    public void resetSessionPartnerParameters() => calls.Add(nameof(resetSessionPartnerParameters));

    /// <summary>
    /// Records that a call was made, without the conversion value.
    /// </summary>
    public void updateConversionValue(int conversionValue) => calls.Add(nameof(updateConversionValue));

    /// <summary>
    /// onStatus is dropped as well, so a Lua function waiting for the status is not called on a
    /// desktop.
    /// </summary>
    public void requestTrackingAuthorizationWithCompletionHandler(Action<int> onStatus, string callbackReceiverName) =>
        calls.Add(nameof(requestTrackingAuthorizationWithCompletionHandler));
}
