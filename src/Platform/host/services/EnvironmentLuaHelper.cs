/*
 * Copies the process environment into a string dictionary or Lua table, or looks up a single
 * variable by name.
 */
using System.Collections;
using NLua;

namespace Platform;

/// <summary>The process's environment variables for the Lua app.</summary>
public static class EnvironmentLuaHelper
{
    public static Dictionary<string, string> getEnvironmentVariablesDictionary()
    {
        var variables = new Dictionary<string, string>();
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            // The framework's dictionary is untyped, and a null value becomes an empty string
            // here, whereas getEnvironmentVariable returns null for an unset name.
            variables[entry.Key.ToString() ?? ""] = entry.Value?.ToString() ?? "";
        }

        return variables;
    }

    public static LuaTable getEnvironmentVariables() =>
        getEnvironmentVariablesDictionary().toLuaTable(KotlinLuaRuntimeDriver.luaState);

    public static string? getEnvironmentVariable(string name) => Environment.GetEnvironmentVariable(name);
}
