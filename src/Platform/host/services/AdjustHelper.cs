/*
 * Passes the Lua app's tracking requests to whichever IAttributionSdk the shared service object
 * currently holds, and brings the answers back. start fills an AdjustConfig with six callback
 * methods of this class, which the SDK then invokes on its own schedule. Five of them only write
 * log lines; the attribution one also queues a call to the Lua function kept by
 * setAttributionCallback. The two one-off requests, for the advertising id and for tracking
 * authorization, carry their own Lua function in a closure instead. A platform has to install its
 * SDK before start, since the config goes only to the object installed at that moment.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using NLua;

namespace Platform;

/// <summary>
/// The Lua app's access to the install-attribution service: starts it, forwards tracking calls, keeps the Google
/// advertising id, and turns the service's callbacks into log lines and Lua calls. Lua is called only on the main
/// thread: answers that may come from any thread go through the driver's main-thread queue.
/// </summary>
public static class AdjustHelper
{
    /// <summary>The app's one attribution service: the SDK, the Lua listener of its answers and the advertising id.</summary>
    [ProcessWide("the attribution SDK of the app, one for the process")]
    static readonly AttributionService service = new();

    sealed class AttributionService
    {
        internal IAttributionSdk sdk = new DesktopAttributionSdk();
        internal LuaFunction? _attributionCallback;
        /// <summary>
        /// Empty until the first answer to requestGoogleAdId, so getGoogleAdId gives an empty text
        /// rather than null before then.
        /// </summary>
        internal string googleAdId = "";
    }

    /// <summary>
    /// Handed to the SDK with each delegate and with the authorization request; nothing in this
    /// class looks an object up by it.
    /// </summary>
    public const string callbackReceiverName = "Adjust";

    /// <summary>The service calls go to; a desktop stand-in unless a platform installs its own.</summary>
    public static IAttributionSdk sdk
    {
        get => service.sdk;
        // Replacing the service carries nothing over: a config or session parameter given to the
        // previous one stays there, so the new one needs its own start.
        set => service.sdk = value;
    }

    /// <summary>
    /// Null while no function is registered and again after the runtime of the registered one
    /// closes.
    /// </summary>
    public static LuaFunction? _attributionCallback
    {
        get => service._attributionCallback;
        set => service._attributionCallback = value;
    }

    public static string googleAdId
    {
        get => service.googleAdId;
        set => service.googleAdId = value;
    }

    /// <summary>
    /// Written into the log on both sides of the main-thread queue, so a reader can see whether an
    /// answer changed threads.
    /// </summary>
    static string threadId => Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);

    public static void start(string appToken, bool production, bool verbose)
    {
        Debug.Log("AdjustHelper Start: Current thread ID = " + threadId);
        var config = new AdjustConfig(appToken, production ? AdjustEnvironment.Production : AdjustEnvironment.Sandbox)
        {
            logLevel = verbose ? AdjustLogLevel.Verbose : AdjustLogLevel.Info,
            logDelegate = Debug.Log,
        };
        // Each setter also appends its name to the config's callbackOrder, so moving these lines
        // changes that recorded order.
        config.setEventSuccessDelegate(EventSuccessCallback, callbackReceiverName);
        config.setEventFailureDelegate(EventFailureCallback, callbackReceiverName);
        config.setSessionSuccessDelegate(SessionSuccessCallback, callbackReceiverName);
        config.setSessionFailureDelegate(SessionFailureCallback, callbackReceiverName);
        config.setDeferredDeeplinkDelegate(DeferredDeeplinkCallback, callbackReceiverName);
        config.setAttributionChangedDelegate(AttributionChangedCallback, callbackReceiverName);
        // Comes last because the SDK receives the config itself: the delegates must be in place
        // before it can start reporting.
        sdk.start(config);
    }

    /// <summary>Keeps the function until the Lua runtime it belongs to closes.</summary>
    public static void setAttributionCallback(LuaFunction callback)
    {
        _attributionCallback = callback;
        // Without this the field would keep a function of a closed runtime, and a later
        // attribution change would invoke it.
        KotlinLuaRuntimeDriver.addOnResetCallback(() =>
        {
            // Clears only its own registration. If A is registered and then B, A's reset callback
            // finds B in the field and leaves it alone.
            if (_attributionCallback == callback)
            {
                _attributionCallback = null;
            }
        });
    }

    public static void setDeviceToken(string deviceToken) => sdk.setDeviceToken(deviceToken);

    public static string getIdfa() => sdk.getIdfa();

    public static string getWinAdid() => sdk.getWinAdid();

    /// <summary>
    /// The id is stored as soon as the SDK answers, before the Lua call is queued, so getGoogleAdId
    /// already returns it when the Lua function runs. With the desktop SDK no answer comes and the
    /// function is not called.
    /// </summary>
    public static void requestGoogleAdId(LuaFunction callback) =>
        sdk.getGoogleAdId(id =>
        {
            googleAdId = id;
            KotlinLuaRuntimeDriver.callOnMainThread(() => callback.invoke(id));
        });

    public static string getGoogleAdId() => googleAdId;

    /// <summary>Tracks the event; a revenue of 0.00001 or less sets no revenue, an absent currency means "USD".</summary>
    public static void trackEvent(string eventToken, float revenue, string? revenueUnits, string? transactionId)
    {
        var adjustEvent = new AdjustEvent(eventToken);
        // Zero, negative and NaN amounts all fail this comparison, so such events are tracked
        // without revenue or currency.
        if (revenue > 0.00001f)
        {
            // The float widens to double here, so 0.99 arrives as about 0.9900000095. Only a null
            // currency is replaced; an empty text is passed on as it is.
            adjustEvent.setRevenue(revenue, revenueUnits ?? "USD");
        }

        if (transactionId != null)
        {
            adjustEvent.transactionId = transactionId;
        }

        sdk.trackEvent(adjustEvent);
    }

    public static void addSessionPartnerParameter(string key, string value) => sdk.addSessionPartnerParameter(key, value);

    public static void addSessionCallbackParameter(string key, string value) => sdk.addSessionCallbackParameter(key, value);

    public static void resetSessionCallbackParameters() => sdk.resetSessionCallbackParameters();

    public static void resetSessionPartnerParameters() => sdk.resetSessionPartnerParameters();

    public static void updateConversionValue(int conversionValue) => sdk.updateConversionValue(conversionValue);

    /// <summary>
    /// The status is passed through uninterpreted, as a 64-bit integer, once the main-thread queue
    /// runs the closure.
    /// </summary>
    public static void requestTrackingAuthorizationWithCompletionHandler(LuaFunction callback) =>
        sdk.requestTrackingAuthorizationWithCompletionHandler(
            status => KotlinLuaRuntimeDriver.callOnMainThread(() => callback.invoke((long)status)), callbackReceiverName);

    /// <summary>
    /// Only logs the id; googleAdId is set by requestGoogleAdId alone or through its setter.
    /// </summary>
    public static void HandleGooglePlayId(string adId) => Debug.Log("Google Play Ad ID = " + adId);

    /// <summary>Any thread: the Lua callback runs at the next drain of the main-thread queue.</summary>
    public static void AttributionChangedCallback(AdjustAttribution attribution)
    {
        Debug.Log("Attribution changed!");
        Debug.Log("AdjustHelper AttributionChangedCallback pending: Current thread ID = " + threadId);
        KotlinLuaRuntimeDriver.callOnMainThread(() =>
        {
            Debug.Log("AdjustHelper AttributionChangedCallback invoking: Current thread ID = " + threadId);
            // The field is read when the queue drains, not when the change was reported: a
            // function registered in between gets the call, and one cleared by a runtime reset
            // gets none.
            _attributionCallback?.invoke(attribution);
        });
        // These lines are written on the reporting thread without waiting for the queued Lua call,
        // so the log may show them before the "invoking" line.
        logPresent("Tracker name: ", attribution.trackerName);
        logPresent("Tracker token: ", attribution.trackerToken);
        logPresent("Network: ", attribution.network);
        logPresent("Campaign: ", attribution.campaign);
        logPresent("Adgroup: ", attribution.adgroup);
        logPresent("Creative: ", attribution.creative);
        logPresent("Click label: ", attribution.clickLabel);
        logPresent("ADID: ", attribution.adid);
    }

    public static void EventSuccessCallback(AdjustTrackingResult result) => logTracking("Event tracked successfully!", result, true, false);

    public static void EventFailureCallback(AdjustTrackingResult result) => logTracking("Event tracking failed!", result, true, true);

    public static void SessionSuccessCallback(AdjustTrackingResult result) => logTracking("Session tracked successfully!", result, false, false);

    public static void SessionFailureCallback(AdjustTrackingResult result) => logTracking("Session tracking failed!", result, false, true);

    /// <summary>
    /// The link is only logged; it is neither opened nor handed to Lua.
    /// </summary>
    public static void DeferredDeeplinkCallback(string? deeplinkUrl)
    {
        Debug.Log("Deferred deeplink reported!");
        Debug.Log(deeplinkUrl != null ? "Deeplink URL: " + deeplinkUrl : "Deeplink URL is null!");
    }

    /// <summary>
    /// Shared by the four tracking callbacks. isEvent adds the two fields that belong to events,
    /// and isFailure adds the retry flag, so a session failure logs WillRetry but no EventToken.
    /// </summary>
    static void logTracking(string firstLine, AdjustTrackingResult result, bool isEvent, bool isFailure)
    {
        Debug.Log(firstLine);
        logPresent("Message: ", result.message);
        logPresent("Timestamp: ", result.timestamp);
        logPresent("Adid: ", result.adid);
        if (isEvent)
        {
            logPresent("EventToken: ", result.eventToken);
            logPresent("CallbackId: ", result.callbackId);
        }

        // Without the check an absent response would be logged as the JSON text null. Null values
        // inside the dictionary are still written, as in {"a":null}.
        if (result.jsonResponse != null)
        {
            Debug.Log("JsonResponse: " + JsonSerializer.Serialize(result.jsonResponse));
        }

        if (isFailure)
        {
            Debug.Log("WillRetry: " + (result.willRetry ? "True" : "False"));
        }
    }

    /// <summary>
    /// Skips only null: an empty text still gives a line holding the prefix alone.
    /// </summary>
    static void logPresent(string prefix, string? value)
    {
        if (value != null)
        {
            Debug.Log(prefix + value);
        }
    }
}
