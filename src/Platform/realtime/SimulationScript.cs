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

/// <summary>What a running simulation script is handed every step: itself and the Lua functions that dispatch to its
/// Lua side. The server simulation running it is added with the server simulation host.</summary>
public sealed class SimulationScriptContext
{
    public SimulationScript? script;
    public NLua.LuaFunction? luaDispatchUpdateFunction;
    public NLua.LuaFunction? luaDispatchStartFunction;
    public NLua.LuaFunction? luaJumpToCheckpointForNativeFunction;
}
