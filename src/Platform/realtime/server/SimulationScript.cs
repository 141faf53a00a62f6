using System.Reflection;
using NLua;

namespace Platform;

/// <summary>
/// Base of the native simulation scripts a match can run (demos, tests, missions): built from its Lua table and the
/// match's config context, started once and updated every server step.
/// </summary>
public class SimulationScript
{
    public bool wantsServerInspectionValues;
    public bool disableMaxTimeWithNoClientsTermination;
    public LuaTable lua;
    public ConfigContext configContext;

    public SimulationScript(LuaTable lua, ConfigContext configContext)
    {
        this.lua = lua;
        this.configContext = configContext;
    }

    public virtual void update(float deltaTime, SimulationScriptContext context)
    {
    }

    public virtual void start(SimulationScriptContext context)
    {
    }

    /// <summary>Null for a null table; otherwise the script of the native class named by "nativeTypeForNative".</summary>
    public static SimulationScript? fromTableOrNull(LuaTable? lua, ConfigContext configContext) =>
        lua == null ? null : fromNativeType(lua.getString("nativeTypeForNative"), configContext, lua);

    /// <summary>Builds the script class of that full name with its (table, config context) constructor. Only classes
    /// derived from <see cref="SimulationScript"/> are constructed.</summary>
    public static SimulationScript fromNativeType(string nativeType, ConfigContext configContext, LuaTable lua)
    {
        try
        {
            var type = KotlinLuaRuntime.nativeTypeOrNull(nativeType)
                       ?? throw new InvalidOperationException("Got null SimulationScriptConfig class for " + nativeType);
            if (!typeof(SimulationScript).IsAssignableFrom(type))
            {
                throw new InvalidOperationException("Failed to cast SimulationScriptConfig: " + nativeType + ", " + type.FullName);
            }

            var constructor = type.GetConstructor([typeof(LuaTable), typeof(ConfigContext)])
                              ?? throw new InvalidOperationException("Got null SimulationScriptConfig constructorWithConfigContext for " + nativeType);
            try
            {
                return (SimulationScript)constructor.Invoke([lua, configContext]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Exception while building SimulationScriptConfig: " + nativeType, e);
        }
    }
}

/// <summary>
/// A running simulation script with its server host and the Lua functions of the script's table that dispatch to
/// its Lua side, taken once at construction. The host keeps it until the next reset or the next script.
/// </summary>
public sealed class SimulationScriptContext : IDisposable
{
    /// <summary>Starts the two error texts of the Lua side's start and update.</summary>
    public const string nativeErrorLabel = "Native: ";

    public readonly NativeServerRealtimeSimulation simulation;
    public readonly SimulationScript script;
    public readonly NLua.LuaFunction luaDispatchUpdateFunction;
    public readonly NLua.LuaFunction luaDispatchStartFunction;
    public readonly NLua.LuaFunction luaJumpToCheckpointForNativeFunction;

    public SimulationScriptContext(NativeServerRealtimeSimulation simulation, SimulationScript script)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        ArgumentNullException.ThrowIfNull(script);
        this.simulation = simulation;
        this.script = script;
        luaDispatchUpdateFunction = script.lua.getFunction("dispatchUpdateForNative");
        luaDispatchStartFunction = script.lua.getFunction("dispatchStartForNative");
        luaJumpToCheckpointForNativeFunction = script.lua.getFunction("jumpToCheckpointForNative");
    }

    /// <summary>The native start, then the Lua one; a value the Lua side returns is its error.</summary>
    public void start()
    {
        script.start(this);
        if (luaDispatchStartFunction.invokeForResult(this) is { } error)
            throw new InvalidOperationException(nativeErrorLabel + "got error from Lua when calling simulation script start: " + LuaExtensions.toText(error));
    }

    /// <summary>The native step, then the Lua one with both deltas; a value the Lua side returns is its error.</summary>
    public void update(float deltaTime, float unscaledDeltaTime)
    {
        script.update(deltaTime, this);
        if (luaDispatchUpdateFunction.invokeForResult(deltaTime, unscaledDeltaTime) is { } error)
            throw new InvalidOperationException(nativeErrorLabel + "got error from Lua when calling simulation script update: " + LuaExtensions.toText(error));
    }

    /// <summary>Releases the handles of the three Lua functions; the host calls it when the script stops running.</summary>
    public void Dispose()
    {
        luaDispatchUpdateFunction.Dispose();
        luaDispatchStartFunction.Dispose();
        luaJumpToCheckpointForNativeFunction.Dispose();
    }

    /// <summary>Asks the Lua side to jump to the checkpoint; its error value is raised.</summary>
    public void jumpToCheckpoint(string checkpointName) =>
        KotlinLuaRuntime.extractValueOrError(luaJumpToCheckpointForNativeFunction.invokeForResult(checkpointName));
}
