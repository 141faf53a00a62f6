using System.Globalization;
using NLua;

namespace Platform;

/// <summary>
/// The native view of a Lua class table: its names, superclasses, singleton, and the reflected functions and
/// scene-saved properties. Views are cached per runtime by class name (<see cref="KotlinLuaRuntime.GetUnityLuaTypeForClassLuaTable"/>),
/// so one class table always maps to one view while its runtime lives.
/// </summary>
public sealed class KotlinLuaClass
{
    /// <summary>A reflected function of the class.</summary>
    public sealed class CachedMethod
    {
        public string fullName = null!;
        public string baseName = null!;
        public string? className;
        public bool hasInputs;
    }

    /// <summary>A property saved with the scene: either a native type or a Lua class.</summary>
    public sealed class CachedField
    {
        public string name = null!;
        public Type? runtimeType;
        public KotlinLuaClass? kotlinLuaClass;
    }

    const string serializeFieldAnnotation = "SerializeFieldInUnity";

    public readonly KotlinLuaRuntime fromApp;
    public readonly LuaTable underlyingTable;
    public List<CachedMethod>? cachedMethods;
    public List<CachedField>? cachedFields;

    public KotlinLuaClass(KotlinLuaRuntime fromApp, LuaTable underlyingTable)
    {
        this.fromApp = fromApp;
        this.underlyingTable = underlyingTable;
    }

    public string className => underlyingTable.getString("name");

    public string simpleClassName => underlyingTable.getString("simple_name");

    /// <summary>The views of the "superclasses" entries, in the table's iteration order; empty when absent.</summary>
    public List<KotlinLuaClass> superclasses
    {
        get
        {
            using var table = underlyingTable.getTableOrNull("superclasses");
            return table == null
                ? []
                : table.pairs().Select(pair => pair.value).OfType<LuaTable>().Select(superclass =>
                {
                    using (superclass)
                    {
                        return fromApp.GetUnityLuaTypeForClassLuaTable(superclass);
                    }
                }).ToList();
        }
    }

    /// <summary>The class's singleton, from its "get_singleton" function.</summary>
    public LuaTable getKotlinSingletonObject()
    {
        using var getSingleton = underlyingTable.getFunction("get_singleton");
        return getSingleton.invokeForResult() as LuaTable
               ?? throw new InvalidOperationException("Attempt to get Kotlin singleton returned null: " + className);
    }

    /// <summary>The class's own reflected functions, then each superclass's in order; listed once, then cached.</summary>
    public void EnumerateClassMethods(Action<CachedMethod> action)
    {
        if (cachedMethods == null)
        {
            var methods = new List<CachedMethod>();
            forEachReflection("function_reflections", function =>
            {
                using var parameters = function.getTableOrNull("parameters");
                methods.Add(new CachedMethod
                {
                    fullName = function.getString("name"),
                    baseName = function.getString("simple_name"),
                    hasInputs = parameters != null && parameters.get(1L) != null,
                });
            });
            foreach (var superclass in superclasses)
            {
                superclass.EnumerateClassMethods(methods.Add);
            }

            cachedMethods = methods;
        }

        cachedMethods.ForEach(action);
    }

    /// <summary>The class's properties annotated to be saved with the scene, then each superclass's; listed once,
    /// then cached.</summary>
    public void EnumerateClassFields(Action<CachedField> action)
    {
        if (cachedFields == null)
        {
            var fields = new List<CachedField>();
            forEachReflection("property_reflections", property =>
            {
                if (!isSerializedInScene(property))
                {
                    return;
                }

                var name = property.getString("name");
                using var typeTable = property.get("type") as LuaTable ?? throw new InvalidOperationException(
                    "Unable to get type table for class field " + className + "." + name);
                fromApp.GetTypeFromLuaTable(typeTable, out var runtimeType, out var luaClass);
                fields.Add(new CachedField { name = name, runtimeType = runtimeType, kotlinLuaClass = luaClass });
            });
            foreach (var superclass in superclasses)
            {
                superclass.EnumerateClassFields(fields.Add);
            }

            cachedFields = fields;
        }

        cachedFields.ForEach(action);
    }

    /// <summary>Walks an array of reflection tables from index 1 to the first nil.</summary>
    void forEachReflection(string key, Action<LuaTable> visit)
    {
        using var reflections = underlyingTable.getTableOrNull(key);
        if (reflections == null)
        {
            return;
        }

        var bridge = LuaBridge.of(reflections);
        for (long index = 1; bridge.getValue(reflections, index) is { } entry; index++)
        {
            using var table = entry as LuaTable ?? throw new InvalidOperationException(
                string.Create(CultureInfo.InvariantCulture, $"Reflection entry {index} of {key} in {className} is not a table"));
            visit(table);
        }
    }

    bool isSerializedInScene(LuaTable property)
    {
        using var annotations = property.getTableOrNull("annotations");
        if (annotations == null)
        {
            return false;
        }

        foreach (var (_, annotation) in annotations.pairs())
        {
            if (annotation is not LuaTable annotationTable)
            {
                continue;
            }

            using (annotationTable)
            {
                using var annotationClass = LuaAPIExtensions.GetMetatable(annotationTable);
                if (fromApp.GetUnityLuaTypeForClassLuaTable(annotationClass).simpleClassName == serializeFieldAnnotation)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
