using System.Globalization;
using System.Text;
using Platform;
using Skyrend;

namespace FrameBench;

/// <summary>
/// A graphics setting given on the command line (<c>--set NAME=VALUE</c>), set as a player sets it: the way to
/// measure what one effect or one scene scale costs against the renderer's defaults.
/// </summary>
internal static class GraphicsSettingArgument
{
    /// <summary>NAME=VALUE with a plain Lua name and a value (null when the argument is not of that shape).</summary>
    public static (string name, string value)? tryParse(string argument)
    {
        int equals = argument.IndexOf('=', StringComparison.Ordinal);
        if (equals <= 0 || equals == argument.Length - 1) return null;
        string name = argument[..equals], value = argument[(equals + 1)..];
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') || char.IsAsciiDigit(name[0])) return null;
        return (name, value);
    }

    /// <summary>Sets the setting's value through the Lua app and copies the graphics settings into the running scene.</summary>
    public static void apply(string name, string value)
    {
        LuaBridge bridge = KotlinLuaRuntimeDriver.runtime.luaServer ?? throw new InvalidOperationException("the Lua app did not load");
        string chunk = $"""
            local setting = global_SkyrendGraphicsSettings["{name}"]
            if setting == nil then error("no graphics setting {name}") end
            setting:setValue({luaValue(value)})
            """;
        bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "FrameBench");
        SkyrendNativeApp.applyLuaClientSettings();
        SkyrendNativeApp.handleSceneChange();
    }

    /// <summary>A number or true/false as it stands, anything else as a quoted string (quotes and backslashes escaped).</summary>
    static string luaValue(string value) =>
        value is "true" or "false" || double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            ? value
            : "\"" + value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>What the run set over the renderer's defaults, for its report.</summary>
    public static string describe(IReadOnlyList<(string name, string value)> settings, bool sunShadows)
    {
        var parts = settings.Select(s => s.name + "=" + s.value).ToList();
        if (!sunShadows) parts.Add("sun shadows off");
        string renderer = Engine.SystemInfo.graphicsDeviceName + (Engine.SystemInfo.usesSoftwareRenderer ? ", a software renderer" : "");
        return "graphics: the defaults for " + renderer + (parts.Count == 0 ? "" : "; set over them: " + string.Join(", ", parts));
    }
}
