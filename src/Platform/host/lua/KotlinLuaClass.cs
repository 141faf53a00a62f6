using NLua;

namespace Platform;

/// <summary>The native view of a Lua class table: its names and its singleton.</summary>
public sealed class KotlinLuaClass
{
    public readonly KotlinLuaRuntime fromApp;
    public readonly LuaTable underlyingTable;

    public KotlinLuaClass(KotlinLuaRuntime fromApp, LuaTable underlyingTable)
    {
        this.fromApp = fromApp;
        this.underlyingTable = underlyingTable;
    }

    public string className => underlyingTable.getString("name");

    public string simpleClassName => underlyingTable.getString("simple_name");

    /// <summary>The class's singleton, from its "get_singleton" function.</summary>
    public LuaTable getKotlinSingletonObject()
    {
        using var getSingleton = underlyingTable.getFunction("get_singleton");
        return getSingleton.invokeForResult() as LuaTable
               ?? throw new InvalidOperationException("Attempt to get Kotlin singleton returned null: " + className);
    }
}
