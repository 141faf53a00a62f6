/*
 * Turns an uncaught Lua error into text and decides what becomes of the app. LoadApp installs
 * errorReport and HandleBridgeException as the bridge's handlers. errorReport builds a message
 * from the error value, using messageOfErrorTable for tables, and passes it to OnUncaughtError.
 * That either stores the message and requests a reset for a later Update, or closes the runtime
 * and ends the launch, depending on the loading flags in the world's state.
 */
using Engine;
using KeraLua;
using NLua;
using LuaCFunction = KeraLua.LuaFunction;
using LuaFunction = NLua.LuaFunction;
using LuaState = KeraLua.Lua;

namespace Platform;

// Uncaught Lua errors: a stored error and a reset during play, an abrupt close while a plain launch loads.
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>
    /// Held in a static field so the delegate is not collected while native Lua code can still call
    /// it.
    /// </summary>
    static readonly LuaCFunction errorReportFunction = errorReport;

    /// <summary>The message handler of every protected call into Lua; the error value is first on the stack.</summary>
    public static int errorReport(IntPtr luaState)
    {
        var bridge = LuaBridge.forState(luaState);
        // This local hides the driver's own state property for the rest of the method.
        var state = LuaState.FromIntPtr(luaState);
        string message;
        if (bridge != null && state.Type(1) == LuaType.Table)
        {
            message = messageOfErrorTable(bridge, (LuaTable)bridge.toNative(1)!);
        }
        else if (bridge != null && state.IsStringOrNumber(1))
        {
            message = "No error message received from Lua." + "\nLua stacktrace for raw errror string:" +
                      bridge.traceback(1, 2);
        }
        else
        {
            message = "No error message received from Lua.";
        }

        OnUncaughtError(message);
        // With no value returned, Lua hands nil to the protected call as its error value.
        return 0;
    }

    /// <summary>
    /// Takes ownership of errorTable and disposes it on every path.
    /// </summary>
    static string messageOfErrorTable(LuaBridge bridge, LuaTable errorTable)
    {
        using (errorTable)
        {
            object? toString;
            try
            {
                toString = bridge.getValue(errorTable, "__tostring");
            }
            catch (InvalidOperationException)
            {
                return "Failed to get string from error table's __tostring function.";
            }

            if (toString is LuaFunction function)
            {
                using (function)
                {
                    var (ok, result) = bridge.callUnhandled(function, errorTable);
                    // Numbers count as text here: a __tostring returning 42 gives "42", while nil,
                    // a boolean or a table gives the failure text.
                    if (!ok || result is not (string or long or double))
                    {
                        return "Failed to get string from error table's __tostring function.";
                    }

                    var text = LuaExtensions.toText(result);
                    return text.Length == 0 ? "Got zero-length string from error table's __tostring function." : text;
                }
            }

            (toString as IDisposable)?.Dispose();
            return toString != null
                ? "Error table has a __tostring field but its value is not a function."
                : "Error table has no __tostring field.";
        }
    }

    /// <summary>Stores a play-time error and asks for a reset, or closes a failed plain launch abruptly.</summary>
    public static void OnUncaughtError(string errorMessage)
    {
        // Only a load without a cross-launch context falls through to the close below. A second
        // error before the reset overwrites the first message.
        if (!state.isLoadingRuntime || state.isLoadingForFullLaunch)
        {
            Debug.LogError("Lua error while playing, will store as pending error: " + errorMessage);
            ResetNextFrame();
            pendingCrossLaunchErrorString = errorMessage;
            return;
        }

        // Clears state.runtime and the loading flag before QuitApplication runs the reset
        // callbacks.
        AbrubtCloseForLaunchError();
        QuitApplication();
        if (!LaunchPlatform.isMobile)
        {
            Debug.LogError("Lua error while loading desktop app, will exit process: " + errorMessage);
            // A replaced exitProcess can return, so the return below keeps desktop from reaching
            // the mobile throw.
            exitProcess(1);
            return;
        }

        Debug.LogError("Lua error while loading app, the app will quit: " + errorMessage);
        throw new InvalidOperationException("Lua error while loading app: " + errorMessage);
    }

    /// <summary>Closes the runtime without running Lua shutdown code.</summary>
    public static void AbrubtCloseForLaunchError()
    {
        try
        {
            state.runtime?.AbrubtCloseForLaunchError();
        }
        finally
        {
            // Runs even when the close throws, so no half-closed runtime stays in the state; the
            // exception still propagates.
            state.runtime = null;
            state.isLoadingRuntime = false;
        }
    }

    /// <summary>Reports a native exception to Lua and returns it unchanged.</summary>
    public static Exception HandleBridgeException(Exception exception)
    {
        Debug.Log("HandleBridgeException");
        // A closed or not yet started runtime is not called; the exception is then only returned.
        if (isSafeToUseRuntime)
        {
            state.runtime!.unityErrorFunction?.invoke("Unity Lua Bridge exception " + exception);
        }

        return exception;
    }
}
