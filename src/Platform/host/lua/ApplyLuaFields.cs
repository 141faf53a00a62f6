using NLua;

namespace Platform;

/// <summary>
/// Copies a Lua table onto the public fields of a native class by field name: the public static fields declared
/// on a settings class, or the public instance fields of an object (its own, then its bases'). Each field reads
/// the value under its own name, optionally passed through an extraction callback, converted to the field's
/// type. The walk stops at the first failing field; fields before it keep their new values. Main thread only.
/// </summary>
public static class ApplyLuaFields
{
    /// <summary>Fills the public instance fields of the object, using its run-time class.</summary>
    public static void applyInstance(object targetObject, LuaTable luaTable, Func<string, object?, object?>? extractLuaValue)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        apply(targetObject.GetType(), targetObject, luaTable, extractLuaValue);
    }

    /// <summary>Fills the public instance fields of the object from the singleton of a Lua class: a world's settings.</summary>
    public static void applyInstanceFromSingleton(object targetObject, string luaClassName, Func<string, object?, object?>? extractLuaValue)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        using var singleton = KotlinLuaRuntimeDriver.runtime.getSingletonObjectForLuaClassName(luaClassName);
        applyInstance(targetObject, singleton, extractLuaValue);
    }

    /// <summary>Fills the public static fields declared on the type.</summary>
    public static void applyStatic(Type targetType, LuaTable luaTable, Func<string, object?, object?>? extractLuaValue) =>
        apply(targetType, null, luaTable, extractLuaValue);

    /// <summary>Fills the public static fields declared on the type from the singleton of a Lua class.</summary>
    public static void applyStaticFromSingleton(Type targetType, string luaClassName, Func<string, object?, object?>? extractLuaValue)
    {
        using var singleton = KotlinLuaRuntimeDriver.runtime.getSingletonObjectForLuaClassName(luaClassName);
        applyStatic(targetType, singleton, extractLuaValue);
    }

    /// <summary>The common body; a null target object selects the static fields.</summary>
    public static void apply(Type targetType, object? targetObject, LuaTable luaTable, Func<string, object?, object?>? extractLuaValue)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentNullException.ThrowIfNull(luaTable);
        var table = LuaFieldTable.of(targetType, targetObject == null);
        var bridge = LuaBridge.of(luaTable);
        foreach (var field in table.fields)
        {
            var raw = bridge.getValue(luaTable, field.name);
            var value = raw;
            try
            {
                if (extractLuaValue != null)
                {
                    try
                    {
                        value = extractLuaValue(field.name, raw);
                    }
                    catch (Exception e)
                    {
                        throw new InvalidOperationException(
                            "Exception while extracting Lua value for field " + targetType.FullName + " " + field.name, e);
                    }
                }

                field.store(targetObject, value);
            }
            finally
            {
                (raw as IDisposable)?.Dispose();
                if (!ReferenceEquals(raw, value))
                {
                    (value as IDisposable)?.Dispose();
                }
            }
        }
    }

    /// <summary>A new Lua table in the running Lua state with every public instance field of the object under its
    /// name: numbers, text (a character as a one-character string) and flags as Lua values, null as nil, other objects as native
    /// object values.</summary>
    public static LuaTable applyObjectToTable(object targetObject)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        var result = bridge.newTable();
        foreach (var field in LuaFieldTable.of(targetObject.GetType(), false).fields)
        {
            var value = field.read(targetObject);
            bridge.setValue(result, field.name, value is char letter ? letter.ToString() : value);
        }

        return result;
    }
}
