using System.Globalization;
using System.Runtime.InteropServices;
using KeraLua;
using LuaCFunction = KeraLua.LuaFunction;
using LuaState = KeraLua.Lua;

namespace Platform;

// The C functions that Lua calls. None of them ever raises a Lua error itself: a failure returns false and a
// message, and the native call library (or the Lua wrappers of the prelude) raise it, so no native unwinding
// crosses managed frames.
public sealed partial class LuaBridge
{
    static readonly LuaCFunction messageHandlerFunction = onMessageHandler;
    static readonly IntPtr messageHandlerPointer = Marshal.GetFunctionPointerForDelegate(messageHandlerFunction);
    static readonly LuaCFunction defaultMessageHandlerFunction = onDefaultMessageHandler;
    static readonly LuaCFunction loadScriptFunction = onLoadScript;
    static readonly LuaCFunction getStaticFunction = onGetStatic;
    static readonly LuaCFunction setStaticFunction = onSetStatic;
    static readonly LuaCFunction getInstanceFunction = onGetInstance;
    static readonly LuaCFunction setInstanceFunction = onSetInstance;
    static readonly LuaCFunction collectFunction = onCollect;
    static readonly LuaCFunction equalsFunction = onEquals;
    static readonly LuaCFunction toStringFunction = onToString;

    static int onMessageHandler(IntPtr luaState)
    {
        var bridge = forState(luaState);
        var state = LuaState.FromIntPtr(luaState);
        if (bridge != null && state.Type(1) is LuaType.String or LuaType.Number)
        {
            bridge.lastErrorText = bridge.readString(1);
        }

        try
        {
            return (messageHandler ?? defaultMessageHandlerFunction)(luaState);
        }
        catch (Exception e)
        {
            if (bridge != null)
            {
                bridge.pendingException ??= e;
            }

            return 0;
        }
    }

    static int onDefaultMessageHandler(IntPtr luaState)
    {
        var bridge = forState(luaState);
        var state = LuaState.FromIntPtr(luaState);
        var text = bridge?.traceback(1, 2);
        if (text != null)
        {
            state.PushString(text);
            return 1;
        }

        state.PushCopy(1);
        return 1;
    }

    static int onLoadScript(IntPtr luaState)
    {
        var state = LuaState.FromIntPtr(luaState);
        try
        {
            var path = forState(luaState)!.readString(1);
            var bytes = scriptLoader(path);
            if (bytes == null)
            {
                return 0;
            }

            if (state.LoadBuffer(bytes, "@" + path, "t") == LuaStatus.OK)
            {
                return 1;
            }

            state.PushNil();
            state.Insert(-2);
            return 2;
        }
        catch (Exception e)
        {
            state.PushNil();
            state.PushString(e.Message);
            return 2;
        }
    }

    // The getters and setters of bound values are compiled thunks that the Lua wrappers find by key; these four
    // only answer the keys that name no bound value.
    static int onGetStatic(IntPtr luaState) => guarded(luaState, (bridge, state) => throw noValue(bridge, state, 1));

    static int onSetStatic(IntPtr luaState) => guarded(luaState, (bridge, state) => throw noValue(bridge, state, 1));

    static int onGetInstance(IntPtr luaState) => guarded(luaState, (bridge, state) => throw noInstanceValue(bridge, state));

    static int onSetInstance(IntPtr luaState) => guarded(luaState, (bridge, state) => throw noInstanceValue(bridge, state));

    static int onCollect(IntPtr luaState)
    {
        var bridge = forState(luaState);
        if (bridge != null && bridge.isProxy(1, out var pointer))
        {
            var handle = Marshal.ReadIntPtr(pointer, sizeof(long));
            if (handle != IntPtr.Zero)
            {
                Marshal.WriteIntPtr(pointer, sizeof(long), IntPtr.Zero);
                GCHandle.FromIntPtr(handle).Free();
            }
        }

        return 0;
    }

    static int onEquals(IntPtr luaState)
    {
        var bridge = forState(luaState);
        var state = LuaState.FromIntPtr(luaState);
        object? a = null, b = null;
        var equal = bridge != null && bridge.tryGetNativeObject(1, out a) && bridge.tryGetNativeObject(2, out b) &&
                    ReferenceEquals(a, b);
        state.PushBoolean(equal);
        return 1;
    }

    static int onToString(IntPtr luaState)
    {
        var bridge = forState(luaState);
        var state = LuaState.FromIntPtr(luaState);
        string text;
        try
        {
            text = bridge != null && bridge.tryGetNativeObject(1, out var native)
                ? string.Create(CultureInfo.InvariantCulture, $"{LuaTypeBinding.luaNameOf(native.GetType())}: {native}")
                : "native object";
        }
        catch (Exception e)
        {
            text = "native object (" + e.Message + ")";
        }

        state.PushString(text);
        return 1;
    }

    /// <summary>Runs a bound operation; pushes true and its results, or false and the error message.</summary>
    static int guarded(IntPtr luaState, Func<LuaBridge, LuaState, object?[]> operation)
    {
        var state = LuaState.FromIntPtr(luaState);
        var bridge = forState(luaState);
        var top = state.GetTop();
        try
        {
            if (bridge == null)
            {
                throw new InvalidOperationException("Lua state has no bridge");
            }

            var results = operation(bridge, state);
            state.PushBoolean(true);
            foreach (var result in results)
            {
                bridge.push(result);
            }

            return results.Length + 1;
        }
        catch (Exception e)
        {
            state.SetTop(top);
            state.PushBoolean(false);
            state.PushString(reportedMessage(e));
            return 2;
        }
    }

    /// <summary>The text a native failure reaches Lua with: its type and message, after the exception handler saw it.</summary>
    internal static string reportedMessage(Exception failure)
    {
        var reported = failure;
        try
        {
            reported = bridgeExceptionHandler?.Invoke(failure) ?? failure;
        }
        catch (Exception handlerFailure)
        {
            reported = new AggregateException(failure, handlerFailure);
        }

        return $"{reported.GetType().Name}: {reported.Message}";
    }

    static MissingMemberException noValue(LuaBridge bridge, LuaState state, int keyIndex)
    {
        var type = LuaBindingTable.current.type((int)state.ToInteger(LuaState.UpValueIndex(1)));
        var keyValue = bridge.toNative(keyIndex);
        (keyValue as IDisposable)?.Dispose();
        var key = keyValue as string;
        return new MissingMemberException($"{type.luaName} has no Lua value named {key ?? "(not a string)"}");
    }

    static Exception noInstanceValue(LuaBridge bridge, LuaState state)
    {
        if (!bridge.tryGetNativeObject(1, out _))
        {
            var type = LuaBindingTable.current.type((int)state.ToInteger(LuaState.UpValueIndex(1)));
            return new ArgumentException($"Not a native {type.luaName}");
        }

        return noValue(bridge, state, 2);
    }

    /// <summary>Creates the global table of a bound type's statics at its full name.</summary>
    void defineStaticTable(int defineClass, LuaTypeBinding type)
    {
        state.PushCopy(defineClass);
        state.PushString(type.luaName);
        if (usesNativeCalls)
        {
            defineNativeStaticTable(type);
            return;
        }

        pushMemberTables(type.staticMembers.Values);
        pushClosure(getStaticFunction, type.id);
        pushClosure(setStaticFunction, type.id);
        if (type.constructors is { isCallable: true } constructors)
        {
            LuaThunk.pushCFunction(state.Handle, constructors.call);
        }
        else
        {
            state.PushNil();
        }

        if (state.PCall(8, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Failed to bind {type.luaName}: {readString(-1)}");
        }
    }

    /// <summary>Finishes the call of the native definition of a type's statics, its name already pushed: the
    /// methods, then the index, assignment and construction metamethods of the native call library.</summary>
    void defineNativeStaticTable(LuaTypeBinding type)
    {
        var members = type.staticMembers.Values.ToList();
        pushNativeMethods(members);
        pushNativeIndex(LuaNativeCalls.staticIndex, members, getStaticFunction, type.id);
        pushNativeNewIndex(LuaNativeCalls.staticNewIndex, members, setStaticFunction, type.id);
        if (type.constructors is { isCallable: true } constructors)
        {
            state.PushLightUserData(constructors.call);
            LuaThunk.pushCClosure(state.Handle, LuaNativeCalls.construct, 1);
        }
        else
        {
            state.PushNil();
        }

        if (state.PCall(5, 0, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException($"Failed to bind {type.luaName}: {readString(-1)}");
        }
    }

    /// <summary>The methods by name, each a native call closure over its thunk and how it hands back results.</summary>
    void pushNativeMethods(List<LuaMemberBinding> members)
    {
        state.NewTable();
        foreach (var member in members.Where(m => m.isCallable))
        {
            state.PushLightUserData(member.call);
            state.PushInteger((long)member.results);
            LuaThunk.pushCClosure(state.Handle, LuaNativeCalls.call, 2);
            state.SetField(-2, member.name);
        }
    }

    /// <summary>An index metamethod over the methods (the table just pushed, copied), the getter thunks and the
    /// fallback for other keys.</summary>
    void pushNativeIndex(IntPtr index, List<LuaMemberBinding> members, LuaCFunction fallback, int typeId)
    {
        state.PushCopy(-1);
        pushFunctionTable(members, m => m.getter, asPointers: true);
        pushClosure(fallback, typeId);
        LuaThunk.pushCClosure(state.Handle, index, 3);
    }

    void pushNativeNewIndex(IntPtr newIndex, List<LuaMemberBinding> members, LuaCFunction fallback, int typeId)
    {
        pushFunctionTable(members, m => m.setter, asPointers: true);
        pushClosure(fallback, typeId);
        LuaThunk.pushCClosure(state.Handle, newIndex, 2);
    }

    /// <summary>Pushes four tables by member name: the call thunks of the methods, how each hands back its
    /// results, and the getter and setter thunks of the values.</summary>
    void pushMemberTables(IEnumerable<LuaMemberBinding> members)
    {
        var list = members.ToList();
        pushFunctionTable(list, m => m.call);
        state.NewTable();
        foreach (var member in list.Where(m => m.isCallable))
        {
            state.PushInteger((long)member.results);
            state.SetField(-2, member.name);
        }

        pushFunctionTable(list, m => m.getter);
        pushFunctionTable(list, m => m.setter);
    }

    /// <summary>The thunks by member name: as Lua C functions, or as plain pointers, which the native call library
    /// calls directly.</summary>
    void pushFunctionTable(List<LuaMemberBinding> members, Func<LuaMemberBinding, IntPtr> function, bool asPointers = false)
    {
        state.NewTable();
        foreach (var member in members.Where(m => function(m) != IntPtr.Zero))
        {
            if (asPointers)
            {
                state.PushLightUserData(function(member));
            }
            else
            {
                LuaThunk.pushCFunction(state.Handle, function(member));
            }

            state.SetField(-2, member.name);
        }
    }

    void pushClosure(LuaCFunction function, int upvalue)
    {
        state.PushInteger(upvalue);
        state.PushCClosure(function, 1);
    }

    void pushNativeObject(object value)
    {
        var type = LuaBindingTable.current.forInstanceOf(value.GetType())
            ?? throw new InvalidOperationException("Native type is not bound for Lua: " + value.GetType().FullName);
        // The block holds the magic number and a handle of the object, freed when Lua collects the proxy (and
        // so at the latest when the state closes).
        var pointer = state.NewUserData(2 * sizeof(long));
        Marshal.WriteInt64(pointer, proxyMagic);
        Marshal.WriteIntPtr(pointer, sizeof(long), IntPtr.Zero);
        pushInstanceMetatable(type);
        state.SetMetaTable(-2);
        Marshal.WriteIntPtr(pointer, sizeof(long), GCHandle.ToIntPtr(GCHandle.Alloc(value)));
    }

    void pushInstanceMetatable(LuaTypeBinding type)
    {
        if (instanceMetatableRefs.TryGetValue(type.id, out var reference))
        {
            state.RawGetInteger(LuaRegistry.Index, reference);
            return;
        }

        state.RawGetInteger(LuaRegistry.Index, defineInstanceTypeRef);
        state.PushString(type.luaName);
        var arguments = 10;
        if (usesNativeCalls)
        {
            var members = type.instanceMembers.Values.ToList();
            pushNativeMethods(members);
            pushNativeIndex(LuaNativeCalls.index, members, getInstanceFunction, type.id);
            state.Remove(-2);
            pushNativeNewIndex(LuaNativeCalls.newIndex, members, setInstanceFunction, type.id);
            arguments = 6;
        }
        else
        {
            pushMemberTables(type.instanceMembers.Values);
            pushClosure(getInstanceFunction, type.id);
            pushClosure(setInstanceFunction, type.id);
        }

        state.PushCFunction(collectFunction);
        state.PushCFunction(equalsFunction);
        state.PushCFunction(toStringFunction);
        if (state.PCall(arguments, 1, 0) != LuaStatus.OK)
        {
            var message = readString(-1);
            state.Pop(1);
            throw new InvalidOperationException($"Failed to bind {type.luaName}: {message}");
        }

        state.PushCopy(-1);
        instanceMetatableRefs[type.id] = state.Ref(LuaRegistry.Index);
    }

    bool tryGetNativeObject(int index, out object value)
    {
        value = null!;
        var handle = isProxy(index, out var pointer) ? Marshal.ReadIntPtr(pointer, sizeof(long)) : IntPtr.Zero;
        if (handle == IntPtr.Zero)
        {
            return false;
        }

        value = GCHandle.FromIntPtr(handle).Target!;
        return true;
    }

    /// <summary>A proxy is a userdata whose metatable carries the bridge's marker and whose block starts with
    /// the magic number; both are checked before the block is read.</summary>
    bool isProxy(int index, out IntPtr pointer)
    {
        pointer = IntPtr.Zero;
        if (state.Type(index) != LuaType.UserData || state.GetMetaField(index, proxyMarker) == LuaType.Nil)
        {
            return false;
        }

        state.Pop(1);
        pointer = state.ToUserData(index);
        return pointer != IntPtr.Zero && Marshal.ReadInt64(pointer) == proxyMagic;
    }
}
