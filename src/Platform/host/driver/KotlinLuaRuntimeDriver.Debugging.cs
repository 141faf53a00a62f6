namespace Platform;

// ----- Lua stack inspection for debugging -----
public sealed partial class KotlinLuaRuntimeDriver
{
    public const string runtimeNotLoadedStackTrace = "Runtime not loaded";

    /// <summary>The stack of the running Lua code as Lua's traceback prints it; "Runtime not loaded" while no
    /// runtime is open.</summary>
    public static string getLuaStackTrace() =>
        state.hasLoadedRuntimeThisRun && state.runtime?.luaServer is { isClosed: false } bridge
            ? bridge.traceback() ?? ""
            : runtimeNotLoadedStackTrace;

    /// <summary>
    /// A local of the running Lua code, as Lua's <c>debug.getlocal</c> reads it from native code: its name and
    /// value, or null when that level or local does not exist or no runtime is open.
    /// </summary>
    public static object?[]? getLocal(int stackLevel, int localIndex) =>
        state.runtime?.luaServer is { isClosed: false } bridge ? bridge.getLocal(stackLevel, localIndex) : null;

    /// <summary>Captures the locals of the running Lua code, so that a native debugger stopped here can inspect
    /// them beside the Lua stack trace the app passed in.</summary>
    public static void breakpointForLua(string stackTrace)
    {
        var stack = new LuaStack();
        GC.KeepAlive(stackTrace);
        GC.KeepAlive(stack);
    }

    /// <summary>One local of a captured stack level: its name and the value it had when captured.</summary>
    public sealed class LuaLocal(string name, int stackLevel, int localIndex, object? initialValue)
    {
        public const string localNotFound = "<local not found>";

        public readonly string name = name;
        public readonly int stackLevel = stackLevel;
        public readonly int localIndex = localIndex;
        public readonly object? initialValue = initialValue;

        /// <summary>The local's value now, read again; "&lt;local not found&gt;" once it no longer exists.</summary>
        public object? value => getLocal(stackLevel, localIndex) is { } local ? local[1] : localNotFound;
    }

    /// <summary>The locals of one stack level, read in order until the first index Lua has no local for.</summary>
    public sealed class LuaStackLevel
    {
        public readonly LuaLocal[] locals;

        public LuaStackLevel(int level)
        {
            var found = new List<LuaLocal>();
            for (var i = 1; getLocal(level, i) is { } local; i++)
            {
                found.Add(new LuaLocal(LuaExtensions.toText(local[0]!), level, i, local[1]));
            }

            locals = found.ToArray();
        }
    }

    /// <summary>The locals of stack levels 1 to 20 of the running Lua code.</summary>
    public sealed class LuaStack
    {
        public const int levelCount = 20;

        public readonly LuaStackLevel[] stack = Enumerable.Range(1, levelCount).Select(level => new LuaStackLevel(level)).ToArray();
    }
}
