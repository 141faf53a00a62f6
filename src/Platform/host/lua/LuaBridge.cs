using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using KeraLua;
using NLua;
using LuaCFunction = KeraLua.LuaFunction;
using LuaFunction = NLua.LuaFunction;
using LuaState = KeraLua.Lua;

namespace Platform;

/// <summary>
/// One Lua 5.4 state and everything native code does with it: protected calls with the message handler,
/// conversion of values in both directions, table reads and writes that respect metatables, the module
/// loader, and the native types of <see cref="LuaBindingTable"/>. NLua's interpreter sits on top for its
/// table and function handles only; its reflective object bridge is switched off, so nothing of .NET is
/// reachable from Lua except what the binding table names.
/// </summary>
public sealed partial class LuaBridge : IDisposable
{
    internal const long proxyMagic = 0x534B_5952_454E_4401;
    const int multipleResults = -1;
    const string proxyMarker = "__nativeProxy";

    static readonly System.Collections.Concurrent.ConcurrentDictionary<IntPtr, LuaBridge> bridgesByState = new();

    /// <summary>What the bridges of one world call out to: its driver's error handling and its app's script files.</summary>
    sealed class WorldHandlers
    {
        public LuaCFunction? messageHandler;
        public Func<Exception, Exception>? bridgeExceptionHandler;
        public Func<string, byte[]?> scriptLoader = path => File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    static WorldHandlers handlers => GameWorld.current.part<WorldHandlers>();

    /// <summary><paramref name="to"/> calls out to the handlers of <paramref name="from"/> (one app serves both worlds).</summary>
    internal static void shareHandlers(GameWorld from, GameWorld to) => to.setPart(from.part<WorldHandlers>());

    /// <summary>
    /// The message handler of every protected call into Lua: it receives the error value first on the stack.
    /// Null uses the default, which turns the error into its traceback.
    /// </summary>
    public static LuaCFunction? messageHandler
    {
        get => handlers.messageHandler;
        set => handlers.messageHandler = value;
    }

    /// <summary>Reports a native exception raised by a bound member before Lua sees it as an error.</summary>
    public static Func<Exception, Exception>? bridgeExceptionHandler
    {
        get => handlers.bridgeExceptionHandler;
        set => handlers.bridgeExceptionHandler = value;
    }

    /// <summary>Reads a script file for the module loader: the file's bytes, or null when there is none.</summary>
    public static Func<string, byte[]?> scriptLoader
    {
        get => handlers.scriptLoader;
        set => handlers.scriptLoader = value;
    }

    readonly Dictionary<int, int> instanceMetatableRefs = new();
    readonly int getHelperRef;
    readonly int setHelperRef;
    readonly int runHelperRef;
    readonly int tracebackRef;
    readonly int getLocalRef;
    readonly int messageHandlerRef;
    readonly int defineInstanceTypeRef;
    readonly bool usesNativeCalls;
    int callDepth;
    bool closePending;
    Exception? pendingException;

    public LuaBridge() : this(nativeCalls: true)
    {
    }

    /// <param name="nativeCalls">Whether bound members are reached through the native call library where it was
    /// built; false keeps the Lua wrappers, which behave the same (the tests run both).</param>
    internal LuaBridge(bool nativeCalls)
    {
        usesNativeCalls = nativeCalls && LuaNativeCalls.available;
        lua = new NLua.Lua(true);
        state = lua.State;
        stateHandle = state.Handle;
        state.Encoding = Encoding.UTF8;
        bridgesByState[state.Handle] = this;

        var top = state.GetTop();
        if (state.LoadString(prelude, "=bridge") != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge prelude failed to load: " + state.ToString(-1, false));
        }

        state.PushCFunction(loadScriptFunction);
        if (state.PCall(1, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException("Lua bridge prelude failed: " + state.ToString(-1, false));
        }

        var helpers = state.GetTop();
        getHelperRef = refField(helpers, "get");
        setHelperRef = refField(helpers, "set");
        runHelperRef = refField(helpers, "run");
        tracebackRef = refField(helpers, "traceback");
        getLocalRef = refField(helpers, "getlocal");
        defineInstanceTypeRef = refField(helpers, usesNativeCalls ? "defineNativeInstanceType" : "defineInstanceType");
        state.PushCFunction(messageHandlerFunction);
        messageHandlerRef = state.Ref(LuaRegistry.Index);
        state.GetField(helpers, usesNativeCalls ? "defineNativeClass" : "defineClass");
        var defineClass = state.GetTop();
        foreach (var type in LuaBindingTable.current.registeredTypes.ToArray())
        {
            defineStaticTable(defineClass, type);
        }

        state.SetTop(top);
        // The message handler stays at the bottom of the stack, so that calls made from native code outside
        // any Lua call find it there instead of pushing it each time (see callDroppingResults).
        state.PushCFunction(messageHandlerFunction);
    }

    /// <summary>NLua's interpreter over the state, for table and function handles.</summary>
    public NLua.Lua lua { get; }

    /// <summary>The raw state; null once closed.</summary>
    public LuaState state { get; private set; }

    public bool isClosed => closePending || state == null;

    /// <summary>The error text of the last failed protected call, when the error value was a string or number.</summary>
    public string? lastErrorText { get; private set; }

    /// <summary>Whether the last protected call made through this bridge failed.</summary>
    public bool lastCallFailed { get; private set; }

    /// <summary>Finds the bridge of a state pointer (a coroutine's state maps to its main state's bridge).</summary>
    public static LuaBridge? forState(IntPtr luaState)
    {
        // Nearly every call comes from the one open app state: remember it rather than search each time.
        var last = lastForState;
        if (last != null && last.stateHandle == luaState && !last.isClosed)
        {
            return last;
        }

        if (bridgesByState.TryGetValue(luaState, out var bridge))
        {
            lastForState = bridge;
            return bridge;
        }

        var main = LuaState.FromIntPtr(luaState)?.MainThread;
        return main != null && bridgesByState.TryGetValue(main.Handle, out bridge) ? bridge : null;
    }

    /// <summary>Finds the bridge whose state created a table or function handle.</summary>
    public static LuaBridge of(LuaBase handle) =>
        tryOf(handle) ?? throw new InvalidOperationException("The Lua state of this handle is closed.");

    /// <summary>The bridge whose state created the handle; null for a closed state or a plain one without a bridge.</summary>
    public static LuaBridge? tryOf(LuaBase handle)
    {
        var interpreter = NLuaInternals.interpreterOf(handle);
        if (interpreter == null)
        {
            return null;
        }

        // Nearly every lookup is for the one open app state: remember it rather than search each time.
        var last = lastFound;
        if (last != null && ReferenceEquals(last.lua, interpreter) && !last.isClosed)
        {
            return last;
        }

        if (interpreter.State != null && bridgesByState.TryGetValue(interpreter.State.Handle, out var bridge))
        {
            lastFound = bridge;
            return bridge;
        }

        return null;
    }

    [ThreadStatic]
    [ProcessWide("each thread's one-entry cache of the bridge of a handle; checked against the handle on every use")]
    static LuaBridge? lastFound;

    [ThreadStatic]
    [ProcessWide("each thread's one-entry cache of the bridge of a state; checked against the state on every use")]
    static LuaBridge? lastForState;
    readonly IntPtr stateHandle;

    /// <summary>Runs a chunk of Lua text in a protected call; a syntax error counts as a Lua error too.</summary>
    public object?[] runChunk(byte[] text, string chunkName)
    {
        var results = call(runHelperRef, [text, chunkName]);
        if (lastCallFailed)
        {
            throw new InvalidOperationException($"Lua error in {chunkName}: {lastErrorText ?? "(no message)"}");
        }

        return results;
    }

    /// <summary>Calls a Lua function in a protected call. A Lua error goes to the message handler and the call
    /// returns no results.</summary>
    public object?[] call(LuaFunction function, params object?[] arguments) => call(NLuaInternals.referenceOf(function), arguments);

    /// <summary>Calls a global function; null when no global function has that name.</summary>
    public object?[]? callGlobal(string name, object?[]? arguments)
    {
        if (state.GetGlobal(name) != LuaType.Function)
        {
            state.Pop(1);
            return null;
        }

        var function = state.Ref(LuaRegistry.Index);
        try
        {
            return call(function, arguments ?? []);
        }
        finally
        {
            state?.Unref(LuaRegistry.Index, function);
        }
    }

    /// <summary>Calls a function protected but without the message handler (for use inside the handler):
    /// whether it succeeded and its first result.</summary>
    public (bool ok, object? result) callUnhandled(LuaFunction function, params object?[] arguments)
    {
        var top = state.GetTop();
        try
        {
            lua.Push(function);
            foreach (var argument in arguments)
            {
                push(argument);
            }

            var ok = state.PCall(arguments.Length, 1, 0) == LuaStatus.OK;
            return (ok, ok ? toNative(-1) : null);
        }
        finally
        {
            state.SetTop(top);
        }
    }

    void throwIfClosed()
    {
        if (isClosed)
        {
            throw new InvalidOperationException("The Lua state is closed.");
        }
    }

    /// <summary>Pushes the message handler of a protected call; the stack's top before it.</summary>
    int pushMessageHandler()
    {
        throwIfClosed();
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, messageHandlerRef);
        return top;
    }

    /// <summary>Calls the function kept at a registry reference, below it the message handler.</summary>
    object?[] call(int functionReference, object?[] arguments)
    {
        var top = pushMessageHandler();
        state.RawGetInteger(LuaRegistry.Index, functionReference);
        try
        {
            foreach (var argument in arguments)
            {
                push(argument);
            }
        }
        catch
        {
            state.SetTop(top);
            throw;
        }

        var status = protectedCall(arguments.Length, multipleResults, top + 1);
        object?[] results = [];
        var resultCount = status != LuaStatus.OK ? 0 : state.GetTop() - top - 1;
        if (resultCount > 0)
        {
            results = new object?[resultCount];
            for (var i = 0; i < results.Length; i++)
            {
                results[i] = toNative(top + 2 + i);
            }
        }

        state.SetTop(top);
        afterCall();
        return results;
    }

    /// <summary>
    /// <see cref="call(LuaFunction, object[])"/> with a table and a string, its first result read as
    /// <see cref="LuaExtensions.toDouble"/> reads it (none, nil or a failed call give 0), with nothing allocated for a
    /// number, a boolean or nothing: the per-frame time-scale queries are made this way.
    /// </summary>
    public double callForNumber(LuaFunction function, LuaTable table, string text)
    {
        var top = pushTableCall(function, table, text, null);
        var status = protectedCall(2, 1, top + 1);
        var first = top + 2;
        double result = 0;
        object? other = null;
        if (status == LuaStatus.OK && state.Type(first) is not (LuaType.None or LuaType.Nil) && !tryReadPlainNumber(first, out result))
        {
            other = toNative(first);
        }

        state.SetTop(top);
        afterCall();
        return other == null ? result : LuaExtensions.toDouble(other);
    }

    /// <summary>
    /// <see cref="call(LuaFunction, object[])"/> with a table, a string and, when given, a number, its results
    /// dropped, with nothing allocated: the per-step time-scale entries are set and removed this way.
    /// </summary>
    public void callDroppingResults(LuaFunction function, LuaTable table, string text, float? number = null)
    {
        var top = pushTableCall(function, table, text, number);
        protectedCall(number.HasValue ? 3 : 2, 0, top + 1);
        state.SetTop(top);
        afterCall();
    }

    /// <summary><see cref="callDroppingResults(LuaFunction, LuaTable, string, float?)"/> without a number, the string given
    /// in two parts that Lua joins: a long log line is not built in managed memory.</summary>
    public void callDroppingResults(LuaFunction function, LuaTable table, ReadOnlySpan<char> textStart, string textEnd)
    {
        var top = pushTableCall(function, table, textEnd, null);
        LuaThunk.push(state.Handle, textStart);
        state.Insert(-2);
        state.Concat(2);
        protectedCall(2, 0, top + 1);
        state.SetTop(top);
        afterCall();
    }

    /// <summary>
    /// <see cref="callDroppingResults(LuaFunction, LuaTable, string, float?)"/> with a text and a new table of
    /// <paramref name="fields"/> in place of the number: a log line's text and fields reach Lua without a string, a box
    /// or a table handle of their own in managed memory.
    /// </summary>
    public void callDroppingResults(LuaFunction function, LuaTable table, ReadOnlySpan<char> text, LuaLogFields fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var top = pushTableCall(function, table, string.Empty, null);
        try
        {
            state.Pop(1);
            LuaThunk.push(state.Handle, text);
            state.CreateTable(0, fields.count);
            fields.setInto(state);
        }
        catch
        {
            state.SetTop(top);
            throw;
        }

        protectedCall(3, 0, top + 1);
        state.SetTop(top);
        afterCall();
    }

    /// <summary>
    /// Pushes the message handler, the function and its arguments (the table, the string and, when given, the
    /// number) for a protected call; the stack's top before them.
    /// </summary>
    int pushTableCall(LuaFunction function, LuaTable table, string text, float? number)
    {
        var top = pushMessageHandler();
        state.RawGetInteger(LuaRegistry.Index, NLuaInternals.referenceOf(function));
        try
        {
            lua.Push(table);
            LuaThunk.push(state.Handle, text);
            if (number is { } value) state.PushNumber(value);
        }
        catch
        {
            state.SetTop(top);
            throw;
        }

        return top;
    }

    /// <summary>
    /// Calls <c>table[functionName]</c> with the table as its one argument, in the same protected call as
    /// <see cref="call(LuaFunction, object[])"/>: whether it answered true. False when the table holds no function
    /// under that name, when the call fails or when it answers anything else; nothing is allocated, so the per-step
    /// predicates of the app are asked this way.
    /// </summary>
    public bool callMethodForTrue(LuaTable table, string functionName)
    {
        var top = pushMessageHandler();
        try
        {
            access(table, functionName);
            if (state.Type(-1) != LuaType.Function)
            {
                state.SetTop(top);
                return false;
            }

            lua.Push(table);
        }
        catch
        {
            state.SetTop(top);
            throw;
        }

        // The read may leave the table below the function; the one result stands on top either way.
        return answerPushedMethod(top);
    }

    /// <summary>Calls the method pushed with its table above the message handler at <paramref name="top"/> + 1: whether it answered true.</summary>
    bool answerPushedMethod(int top)
    {
        var status = protectedCall(1, 1, top + 1);
        bool answer = status == LuaStatus.OK && state.Type(-1) == LuaType.Boolean && state.ToBoolean(-1);
        state.SetTop(top);
        afterCall();
        return answer;
    }

    /// <summary>
    /// <see cref="callMethodForTrue"/> on the table the global <paramref name="globalName"/> holds, found by its name
    /// so that no wrapper of the table is made: nothing is allocated, and the app's global tables are asked their
    /// per-frame questions this way. Null when the global holds no table; a table without a function under that
    /// name fails as <see cref="LuaExtensions.getFunction"/> does.
    /// </summary>
    public bool? callGlobalMethodForTrue(string globalName, string functionName)
    {
        var top = pushMessageHandler();
        try
        {
            if (state.GetGlobal(globalName) != LuaType.Table)
            {
                state.SetTop(top);
                return null;
            }

            int table = state.GetTop();
            readField(table, functionName);
            if (state.Type(-1) != LuaType.Function)
            {
                throw new InvalidOperationException(state.Type(-1) == LuaType.Nil
                    ? "getFunction got null for key: " + functionName
                    : "Failed to convert value to function for key: " + functionName + ", " + state.Type(-1));
            }

            state.PushCopy(table);
        }
        catch
        {
            state.SetTop(top);
            throw;
        }

        // The table stays below the function; the one result stands on top.
        return answerPushedMethod(top);
    }

    /// <summary>
    /// Calls a function without arguments and drops its results, as the per-frame callbacks are called: the
    /// same protected call with the message handler as <see cref="call(LuaFunction, object[])"/>, with the
    /// fewest trips into the Lua library and nothing allocated.
    /// </summary>
    public void callDroppingResults(LuaFunction function)
    {
        throwIfClosed();

        var handle = state.Handle;
        if (LuaStackCalls.toCFunction(handle, 1) == messageHandlerPointer)
        {
            // Called from outside any Lua call: the handler sits at the bottom of the stack.
            LuaStackCalls.rawGetInteger(handle, (int)LuaRegistry.Index, NLuaInternals.referenceOf(function));
            if (protectedCall(0, 0, 1) != LuaStatus.OK)
            {
                LuaStackCalls.setTop(handle, -2);
            }
        }
        else
        {
            LuaStackCalls.rawGetInteger(handle, (int)LuaRegistry.Index, messageHandlerRef);
            LuaStackCalls.rawGetInteger(handle, (int)LuaRegistry.Index, NLuaInternals.referenceOf(function));
            var status = protectedCall(0, 0, -2);
            // The handler is left on the stack, and after a failure the error value above it.
            LuaStackCalls.setTop(handle, status == LuaStatus.OK ? -2 : -3);
        }

        afterCall();
    }

    LuaStatus protectedCall(int argumentCount, int resultCount, int handlerIndex)
    {
        lastErrorText = null;
        callDepth++;
        LuaStatus status;
        try
        {
            status = state.PCall(argumentCount, resultCount, handlerIndex);
        }
        finally
        {
            callDepth--;
        }

        lastCallFailed = status != LuaStatus.OK;
        return status;
    }

    /// <summary>A close asked for during the call happens now; a native exception raised inside it goes on.</summary>
    void afterCall()
    {
        if (callDepth == 0 && closePending)
        {
            closeNow();
        }

        if (pendingException != null)
        {
            var exception = pendingException;
            pendingException = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(exception).Throw();
        }
    }

    /// <summary>Reads <c>table[key]</c>, running metamethods when the table has them.</summary>
    public object? getValue(LuaTable table, object key, bool preferBytes = false) =>
        getValue(table, key, preferBytes, out _);

    /// <summary>Reads <c>table[key]</c> and reports the Lua type of the value found.</summary>
    public object? getValue(LuaTable table, object key, bool preferBytes, out LuaType type)
    {
        var top = state.GetTop();
        try
        {
            access(table, key);
            type = state.Type(-1);
            return preferBytes && type == LuaType.String ? state.ToBuffer(-1, false) : toNative(-1);
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>
    /// <c>table[key]</c> read as <see cref="LuaExtensions.toDouble"/> reads it, without boxing a number or a boolean;
    /// nil fails with "<paramref name="operation"/> got null for key: " and the key.
    /// </summary>
    public double getNumber(LuaTable table, string key, string operation)
    {
        var top = state.GetTop();
        object? other;
        try
        {
            access(table, key);
            if (state.Type(-1) is LuaType.None or LuaType.Nil) throw new InvalidOperationException($"{operation} got null for key: {key}");
            if (tryReadPlainNumber(-1, out double value)) return value;
            other = toNative(-1);
        }
        finally
        {
            state.SetTop(top);
        }

        return LuaExtensions.toDouble(other);
    }

    /// <summary>
    /// A number or a boolean at <paramref name="index"/> as <see cref="LuaExtensions.toDouble"/> reads it (a boolean
    /// is 1 or 0), without boxing; false for any other kind of value, which the caller converts itself.
    /// </summary>
    bool tryReadPlainNumber(int index, out double value)
    {
        switch (state.Type(index))
        {
            case LuaType.Boolean:
                value = state.ToBoolean(index) ? 1 : 0;
                return true;
            case LuaType.Number:
                value = state.IsInteger(index) ? state.ToInteger(index) : state.ToNumber(index);
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>Stores <c>table[key] = value</c>, running metamethods when the table has them.</summary>
    public void setValue(LuaTable table, object key, object? value) => setValue<object, object?>(table, key, value);

    /// <summary>
    /// As <see cref="setValue(LuaTable, object, object?)"/>, with a key and a value of their own types: booleans and
    /// numbers (plain or nullable) reach Lua as they would boxed, without a box each (a table a poll fills makes none).
    /// </summary>
    public void setValue<TKey, TValue>(LuaTable table, TKey key, TValue value)
    {
        var top = state.GetTop();
        try
        {
            lua.Push(table);
            var hasMetamethod = state.GetMetaField(-1, "__newindex") != LuaType.Nil;
            state.SetTop(top);
            if (hasMetamethod)
            {
                state.RawGetInteger(LuaRegistry.Index, setHelperRef);
            }

            lua.Push(table);
            pushValue(key);
            pushValue(value);
            if (hasMetamethod)
            {
                protectedHelperCall(3, 0, key);
            }
            else
            {
                state.RawSet(-3);
            }
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>Reads <c>table[key]</c>: raw when the table has no metamethod for it, otherwise through a protected Lua
    /// helper, so an error in a metamethod becomes an exception (writes: <see cref="setValue{TKey, TValue}"/>). It leaves
    /// the value on top.</summary>
    void access(LuaTable table, object key)
    {
        lua.Push(table);
        readField(state.GetTop(), key);
    }

    /// <summary>
    /// Reads <c>table[key]</c> of the table at the absolute stack index <paramref name="tableIndex"/>: raw when it has
    /// no "__index" metamethod, otherwise through the protected helper. The value is left on top, the table below it.
    /// </summary>
    void readField(int tableIndex, object key)
    {
        if (state.GetMetaField(tableIndex, "__index") != LuaType.Nil)
        {
            state.Pop(1);
            state.RawGetInteger(LuaRegistry.Index, getHelperRef);
            state.PushCopy(tableIndex);
            push(key);
            protectedHelperCall(2, 1, key);
        }
        else
        {
            push(key);
            state.RawGet(tableIndex);
        }
    }

    /// <summary>Reads a global variable.</summary>
    public object? getGlobal(string name)
    {
        state.GetGlobal(name);
        var value = toNative(-1);
        state.Pop(1);
        return value;
    }

    /// <summary>Sets a global variable.</summary>
    public void setGlobal(string name, object? value)
    {
        push(value);
        state.SetGlobal(name);
    }

    /// <summary>A new empty table in this state.</summary>
    public LuaTable newTable()
    {
        state.NewTable();
        var table = (LuaTable)toNative(-1)!;
        state.Pop(1);
        return table;
    }

    /// <summary>A second handle to the same table, owned by whoever keeps it.</summary>
    public LuaTable newHandle(LuaTable table)
    {
        lua.Push(table);
        var handle = (LuaTable)toNative(-1)!;
        state.Pop(1);
        return handle;
    }

    /// <summary>Lua's memory in use, in kilobytes.</summary>
    public double memoryKilobytes =>
        state.GarbageCollector(LuaGC.Count, 0) + state.GarbageCollector(LuaGC.Countb, 0) / 1024.0;

    public void collectGarbage() => state.GarbageCollector(LuaGC.Collect, 0);

    /// <summary>Frees the references of table and function handles that were dropped without being disposed.</summary>
    public void releaseDroppedReferences()
    {
        if (!isClosed)
        {
            NLuaInternals.releaseFinalizedReferences(lua);
        }
    }

    /// <summary>Calls the original <c>debug.traceback</c> with the value at the index and a level.</summary>
    public string? traceback(int valueIndex, int level)
    {
        var absolute = state.AbsIndex(valueIndex);
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, tracebackRef);
        state.PushCopy(absolute);
        state.PushInteger(level);
        var text = state.PCall(2, 1, 0) == LuaStatus.OK && state.Type(-1) == LuaType.String ? readString(-1) : null;
        state.SetTop(top);
        return text;
    }

    /// <summary>The original <c>debug.traceback</c> called without arguments: the stack of the running Lua code.</summary>
    public string? traceback()
    {
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, tracebackRef);
        var text = state.PCall(0, 1, 0) == LuaStatus.OK && state.Type(-1) == LuaType.String ? readString(-1) : null;
        state.SetTop(top);
        return text;
    }

    /// <summary>
    /// The original <c>debug.getlocal</c> at a level and index, called from native code: level 1 is the innermost
    /// running function (while Lua calls into native code, the native call itself). The local's name and value,
    /// or null when that level or local does not exist.
    /// </summary>
    public object?[]? getLocal(int level, int index)
    {
        var top = state.GetTop();
        state.RawGetInteger(LuaRegistry.Index, getLocalRef);
        state.PushInteger(level);
        state.PushInteger(index);
        object?[]? result = null;
        if (state.PCall(2, 2, 0) == LuaStatus.OK && state.Type(-2) != LuaType.Nil)
        {
            result = [toNative(-2), toNative(-1)];
        }

        state.SetTop(top);
        return result;
    }

    /// <summary>Closes the state; while a protected call is still on the stack, the close waits until it has
    /// unwound. No Lua code runs after this.</summary>
    public void close()
    {
        if (state == null)
        {
            return;
        }

        closePending = true;
        if (callDepth == 0)
        {
            closeNow();
        }
    }

    public void Dispose() => close();

    void closeNow()
    {
        var handle = state.Handle;
        instanceMetatableRefs.Clear();
        try
        {
            lua.Dispose();
        }
        finally
        {
            bridgesByState.TryRemove(handle, out _);
            state = null!;
        }
    }

    void protectedHelperCall<TKey>(int arguments, int results, TKey key)
    {
        if (state.PCall(arguments, results, 0) != LuaStatus.OK)
        {
            var message = state.Type(-1) == LuaType.String ? readString(-1) : "(no message)";
            throw new InvalidOperationException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Lua error while accessing key {key}: {message}"));
        }
    }

    int refField(int table, string name)
    {
        state.GetField(table, name);
        return state.Ref(LuaRegistry.Index);
    }

    /// <summary>A string on the stack decoded from Lua's bytes, a short one seen before as the same text; a number as its text.</summary>
    string readString(int index) => state.Type(index) == LuaType.String
        ? LuaThunk.readString(state.Handle, index) : Encoding.UTF8.GetString(state.ToBuffer(index, false) ?? []);

    /// <summary>Pushes a native value: nil, booleans, numbers (integers keep Lua's integer subtype), strings,
    /// byte arrays as strings, Lua handles, and objects of bound types. Anything else is refused.</summary>
    public void push(object? value)
    {
        switch (value)
        {
            case null:
                state.PushNil();
                break;
            case bool b:
                state.PushBoolean(b);
                break;
            case string s:
                // Encoded on the stack: a per-frame call's key makes no garbage.
                LuaThunk.push(state.Handle, s);
                break;
            case byte[] bytes:
                state.PushBuffer(bytes);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                state.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong u:
                if (u <= long.MaxValue)
                {
                    state.PushInteger((long)u);
                }
                else
                {
                    state.PushNumber(u);
                }

                break;
            case float f:
                state.PushNumber(f);
                break;
            case double d:
                state.PushNumber(d);
                break;
            case LuaBase handle:
                lua.Push(handle);
                break;
            case IReadOnlyList<string> strings:
                pushStringArray(strings);
                break;
            default:
                pushNativeObject(value);
                break;
        }
    }

    /// <summary>As <see cref="push"/> for a value of its own type: booleans and numbers, plain or nullable, are pushed unboxed.</summary>
    void pushValue<T>(T value)
    {
        if (typeof(T) == typeof(bool)) state.PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(long)) state.PushInteger(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(int)) state.PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(double)) state.PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) state.PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool?)) pushNullable(Unsafe.As<T, bool?>(ref value), static (s, v) => s.PushBoolean(v));
        else if (typeof(T) == typeof(long?)) pushNullable(Unsafe.As<T, long?>(ref value), static (s, v) => s.PushInteger(v));
        else if (typeof(T) == typeof(int?)) pushNullable(Unsafe.As<T, int?>(ref value), static (s, v) => s.PushInteger(v));
        else if (typeof(T) == typeof(double?)) pushNullable(Unsafe.As<T, double?>(ref value), static (s, v) => s.PushNumber(v));
        else if (typeof(T) == typeof(float?)) pushNullable(Unsafe.As<T, float?>(ref value), static (s, v) => s.PushNumber(v));
        else push(value);
    }

    void pushNullable<T>(T? value, Action<LuaState, T> pushPlain) where T : struct
    {
        if (value is { } plain) pushPlain(state, plain);
        else state.PushNil();
    }

    /// <summary>A native list of strings reaches Lua as a copy: a 1-based array table.</summary>
    void pushStringArray(IReadOnlyList<string> strings)
    {
        state.CreateTable(strings.Count, 0);
        for (var i = 0; i < strings.Count; i++)
        {
            state.PushBuffer(Encoding.UTF8.GetBytes(strings[i]));
            state.RawSetInteger(-2, i + 1);
        }
    }

    /// <summary>Converts the value at a stack index: nil to null, booleans, integers to long, floats to double,
    /// strings, tables and functions to handles, native objects to themselves.</summary>
    public object? toNative(int index)
    {
        switch (state.Type(index))
        {
            case LuaType.None:
            case LuaType.Nil:
                return null;
            case LuaType.Boolean:
                return state.ToBoolean(index);
            case LuaType.Number:
                return state.IsInteger(index) ? (object)state.ToInteger(index) : state.ToNumber(index);
            case LuaType.String:
                return readString(index);
            case LuaType.Table:
                state.PushCopy(index);
                return new LuaTable(state.Ref(LuaRegistry.Index), lua);
            case LuaType.Function:
                state.PushCopy(index);
                return new LuaFunction(state.Ref(LuaRegistry.Index), lua);
            case LuaType.UserData:
                if (tryGetNativeObject(index, out var native))
                {
                    return native;
                }

                state.PushCopy(index);
                return new LuaUserData(state.Ref(LuaRegistry.Index), lua);
            case LuaType.Thread:
                state.PushCopy(index);
                return new LuaThread(state.Ref(LuaRegistry.Index), lua);
            default:
                return null;
        }
    }

    /// <summary>The bridge's own Lua helpers, run once in every new state.</summary>
    const string prelude = """
        local nativeLoadScript = ...
        local error, pairs, rawget, rawset, setmetatable = error, pairs, rawget, rawset, setmetatable

        luanet = nil
        debug.getregistry().luaNet_indexfunction = function()
          error("native objects are reachable from Lua only through the bindings", 2)
        end

        local function check(ok, ...)
          if ok then return ... end
          error((...), 2)
        end

        -- A compiled thunk never raises a Lua error itself; its wrapper raises the failure it hands back, at the
        -- caller's level. Results: 0 none, 1 one (nil and the message on failure), 2 flagged (true or false first).
        local function wrap(raw, results)
          if results == 0 then
            return function(...) local _, e = raw(...) if e ~= nil then error(e, 2) end end
          elseif results == 1 then
            return function(...) local r, e = raw(...) if e ~= nil then error(e, 2) end return r end
          end
          return function(...) return check(raw(...)) end
        end

        local function wrapAll(methods, results)
          local wrapped = {}
          for name, raw in pairs(methods) do wrapped[name] = wrap(raw, results[name]) end
          return wrapped
        end

        local helpers = { traceback = debug.traceback, getlocal = debug.getlocal }

        function helpers.get(t, k) return t[k] end
        function helpers.set(t, k, v) t[k] = v end

        function helpers.run(text, name)
          local chunk, message = load(text, "@" .. name, "t")
          if not chunk then error(message, 0) end
          return chunk()
        end

        -- The table of a type's statics at its full name, made where missing.
        local function classTable(path)
          local names = {}
          for part in path:gmatch("[^.]+") do names[#names + 1] = part end
          local parent = _G
          for i = 1, #names - 1 do
            local child = rawget(parent, names[i])
            if child == nil then
              child = {}
              rawset(parent, names[i], child)
            end
            parent = child
          end
          local class = rawget(parent, names[#names]) or {}
          rawset(parent, names[#names], class)
          return class
        end

        function helpers.defineClass(path, methods, results, getters, setters, getStatic, setStatic, construct)
          local class = classTable(path)
          for name, method in pairs(wrapAll(methods, results)) do rawset(class, name, method) end
          setmetatable(class, {
            __index = function(_, key)
              local get = getters[key]
              if get ~= nil then
                local v, e = get()
                if e ~= nil then error(e, 2) end
                return v
              end
              return check(getStatic(key))
            end,
            __newindex = function(_, key, value)
              local set = setters[key]
              if set ~= nil then
                local _, e = set(value)
                if e ~= nil then error(e, 2) end
                return
              end
              return check(setStatic(key, value))
            end,
            __call = construct and function(_, ...)
              local r, e = construct(...)
              if e ~= nil then error(e, 2) end
              return r
            end or nil,
            __name = path,
          })
        end

        -- With the native call library the methods are its closures already, and it answers the metamethods.
        function helpers.defineNativeClass(path, methods, index, newindex, construct)
          local class = classTable(path)
          for name, method in pairs(methods) do rawset(class, name, method) end
          setmetatable(class, { __index = index, __newindex = newindex, __call = construct, __name = path })
        end

        function helpers.defineNativeInstanceType(name, index, newindex, gc, eq, tostr)
          return {
            __index = index, __newindex = newindex, __gc = gc, __eq = eq, __tostring = tostr, __name = name,
            __nativeProxy = true,
          }
        end

        function helpers.defineInstanceType(name, methods, results, getters, setters, getMember, setMember, gc, eq, tostr)
          local wrapped = wrapAll(methods, results)
          return {
            __index = function(object, key)
              local get = getters[key]
              if get ~= nil then
                local v, e = get(object)
                if e ~= nil then error(e, 2) end
                return v
              end
              local method = wrapped[key]
              if method ~= nil then return method end
              return check(getMember(object, key))
            end,
            __newindex = function(object, key, value)
              local set = setters[key]
              if set ~= nil then
                local _, e = set(object, value)
                if e ~= nil then error(e, 2) end
                return
              end
              return check(setMember(object, key, value))
            end,
            __gc = gc,
            __eq = eq,
            __tostring = tostr,
            __name = name,
            __nativeProxy = true,
          }
        end

        local function searcher(name)
          local file = name:gsub("%.", "/")
          local tried = {}
          for template in package.path:gmatch("[^;]+") do
            local path = template:gsub("%?", function() return file end)
            local chunk, message = nativeLoadScript(path)
            if chunk then return chunk, path end
            if message then
              error("error loading module '" .. name .. "' from file '" .. path .. "':\n\t" .. message, 0)
            end
            tried[#tried + 1] = "\n\tno file '" .. path .. "'"
          end
          return table.concat(tried)
        end

        package.path = ""
        package.cpath = ""
        package.searchers = { package.searchers[1], searcher }
        return helpers
        """;
}
