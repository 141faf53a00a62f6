using System.Globalization;
using System.Runtime.InteropServices;
using KeraLua;
using LuaCFunction = KeraLua.LuaFunction;
using LuaState = KeraLua.Lua;

namespace Platform;

// The C functions that Lua calls. None of them ever raises a Lua error itself: a failure returns false and a
// message, and the Lua wrappers of the prelude raise it, so no native unwinding crosses managed frames.
public sealed partial class LuaBridge
{
    static readonly LuaCFunction messageHandlerFunction = onMessageHandler;
    static readonly IntPtr messageHandlerPointer = Marshal.GetFunctionPointerForDelegate(messageHandlerFunction);
    static readonly LuaCFunction defaultMessageHandlerFunction = onDefaultMessageHandler;
    static readonly LuaCFunction loadScriptFunction = onLoadScript;
    static readonly LuaCFunction callMemberFunction = onCallMember;
    static readonly LuaCFunction getStaticFunction = onGetStatic;
    static readonly LuaCFunction setStaticFunction = onSetStatic;
    static readonly LuaCFunction constructFunction = onConstruct;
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

    static int onCallMember(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var member = LuaBindingTable.current.member((int)state.ToInteger(LuaState.UpValueIndex(1)));
        var arguments = bridge.arguments(1);
        object? target = null;
        var first = 0;
        if (!member.isStatic)
        {
            target = arguments.Length > 0 ? arguments[0] : null;
            if (!member.declaringType.IsInstanceOfType(target))
            {
                throw new ArgumentException($"{member.displayName} needs its object: call it with ':'");
            }

            first = 1;
        }

        return member.invoke(target, arguments.AsSpan(first), out var result) ? [result] : [];
    });

    static int onConstruct(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var type = LuaBindingTable.current.type((int)state.ToInteger(LuaState.UpValueIndex(1)));
        var constructors = type.constructors ?? throw new InvalidOperationException(type.luaName + " has no Lua constructor");
        var arguments = bridge.arguments(1);
        constructors.invoke(null, arguments, out var result);
        return [result];
    });

    static int onGetStatic(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var member = staticMember(bridge, state);
        return [member.get(null)];
    });

    static int onSetStatic(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var member = staticMember(bridge, state);
        member.set(null, bridge.toNative(2));
        return [];
    });

    static int onGetInstance(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var (target, member) = instanceMember(bridge, state);
        return [member.get(target)];
    });

    static int onSetInstance(IntPtr luaState) => guarded(luaState, (bridge, state) =>
    {
        var (target, member) = instanceMember(bridge, state);
        member.set(target, bridge.toNative(3));
        return [];
    });

    static int onCollect(IntPtr luaState)
    {
        var bridge = forState(luaState);
        if (bridge != null && bridge.isProxy(1, out var pointer))
        {
            bridge.nativeObjects.Remove(Marshal.ReadInt64(pointer, sizeof(long)));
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
            var reported = e;
            try
            {
                reported = bridgeExceptionHandler?.Invoke(e) ?? e;
            }
            catch (Exception handlerFailure)
            {
                reported = new AggregateException(e, handlerFailure);
            }

            state.PushBoolean(false);
            state.PushString($"{reported.GetType().Name}: {reported.Message}");
            return 2;
        }
    }

    static LuaMemberBinding staticMember(LuaBridge bridge, LuaState state)
    {
        var type = LuaBindingTable.current.type((int)state.ToInteger(LuaState.UpValueIndex(1)));
        var key = bridge.toNative(1) as string;
        if (key == null || !type.staticMembers.TryGetValue(key, out var member) || member.isCallable)
        {
            throw new MissingMemberException($"{type.luaName} has no Lua value named {key ?? "(not a string)"}");
        }

        return member;
    }

    static (object target, LuaMemberBinding member) instanceMember(LuaBridge bridge, LuaState state)
    {
        var type = LuaBindingTable.current.type((int)state.ToInteger(LuaState.UpValueIndex(1)));
        if (!bridge.tryGetNativeObject(1, out var target))
        {
            throw new ArgumentException($"Not a native {type.luaName}");
        }

        var key = bridge.toNative(2) as string;
        if (key == null || !type.instanceMembers.TryGetValue(key, out var member) || member.isCallable)
        {
            throw new MissingMemberException($"{type.luaName} has no Lua value named {key ?? "(not a string)"}");
        }

        return (target, member);
    }

    object?[] arguments(int first)
    {
        var count = state.GetTop() - first + 1;
        var values = new object?[Math.Max(count, 0)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = state.Type(first + i) == LuaType.String ? stringArgument(first + i) : toNative(first + i);
        }

        return values;
    }

    /// <summary>A Lua string argument: its text when it is valid UTF-8, else its bytes, so that a byte-array parameter
    /// receives binary data unchanged (text parameters decode it as before).</summary>
    object stringArgument(int index)
    {
        var bytes = state.ToBuffer(index, false) ?? [];
        return System.Text.Unicode.Utf8.IsValid(bytes) ? System.Text.Encoding.UTF8.GetString(bytes) : bytes;
    }

    /// <summary>Creates the global table of a bound type's statics at its full name.</summary>
    void defineStaticTable(int defineClass, LuaTypeBinding type)
    {
        state.PushCopy(defineClass);
        state.PushString(type.luaName);
        pushMethodTable(type.staticMembers.Values);
        pushClosure(getStaticFunction, type.id);
        pushClosure(setStaticFunction, type.id);
        if (type.constructors != null)
        {
            pushClosure(constructFunction, type.id);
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

    void pushMethodTable(IEnumerable<LuaMemberBinding> members)
    {
        state.NewTable();
        foreach (var member in members.Where(m => m.isCallable))
        {
            pushClosure(callMemberFunction, member.id);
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
        var id = nextNativeObjectId++;
        var pointer = state.NewUserData(2 * sizeof(long));
        Marshal.WriteInt64(pointer, proxyMagic);
        Marshal.WriteInt64(pointer, sizeof(long), id);
        nativeObjects[id] = value;
        pushInstanceMetatable(type);
        state.SetMetaTable(-2);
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
        pushMethodTable(type.instanceMembers.Values);
        pushClosure(getInstanceFunction, type.id);
        pushClosure(setInstanceFunction, type.id);
        state.PushCFunction(collectFunction);
        state.PushCFunction(equalsFunction);
        state.PushCFunction(toStringFunction);
        if (state.PCall(7, 1, 0) != LuaStatus.OK)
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
        return isProxy(index, out var pointer) &&
               nativeObjects.TryGetValue(Marshal.ReadInt64(pointer, sizeof(long)), out value!);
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
