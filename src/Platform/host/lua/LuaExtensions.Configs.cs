using NLua;

namespace Platform;

// The reads of configuration references: a configuration table whose addressable id is looked up as a native
// record in a config context.
public static partial class LuaExtensions
{
    public static T getConfig<T>(this LuaTable self, string key, ConfigContext configContext) where T : Config =>
        configContext.getConfig<T>(self.getConfigId(key));

    public static T? getConfigOrNull<T>(this LuaTable self, string key, ConfigContext configContext) where T : Config =>
        self.getConfigIdOrNull(key) is { } configId ? configContext.getConfig<T>(configId) : null;

    /// <summary>The records of an array of configuration tables, in array order.</summary>
    public static List<T> getConfigList<T>(this LuaTable self, string key, ConfigContext configContext) where T : Config
    {
        using var table = self.getTable(key);
        var runtime = KotlinLuaRuntimeDriver.runtime;
        return table.luaArrayMap(element =>
        {
            using var configTable = element as LuaTable ?? throw new InvalidOperationException(
                $"getConfigList: element of {key} is not a configuration table");
            return configContext.getConfig<T>(runtime.getAddressableConfigId(configTable, false));
        });
    }
}
