using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;
using Color = Engine.Color;

namespace Skyrend.Tests;

/// <summary>
/// The shipped Lua app and the native settings classes are kept in step: every field of every class that is copied
/// from Lua has a key of the same name in its Lua table, holding a value of the field's type, and the tables hold
/// nothing else. A field added on one side only fails here rather than at a player's start-up.
/// </summary>
public sealed class ShippedLuaSettingsTests : SkyrendLuaTestBase
{
    public enum Source
    {
        GlobalTable,
        GlobalSettingObjects,
        Singleton,
        SingletonSettingObjects,
    }

    public static TheoryData<Type, Source, string> SettingsClasses => new()
    {
        { typeof(SkyrendGlobals), Source.GlobalTable, SkyrendGlobals.luaGlobalName },
        { typeof(SkyrendClientGlobals), Source.GlobalTable, SkyrendGlobals.luaGlobalName },
        { typeof(SkyrendServerGlobals), Source.GlobalTable, SkyrendGlobals.luaGlobalName },
        { typeof(SkyrendClientSettings), Source.SingletonSettingObjects, SkyrendClientSettings.luaClassName },
        { typeof(SkyrendServerSettings), Source.SingletonSettingObjects, SkyrendServerSettings.luaClassName },
        { typeof(SkyrendGraphicsSettings), Source.GlobalSettingObjects, SkyrendGraphicsSettings.luaClassName },
        { typeof(ClientSettings), Source.SingletonSettingObjects, ClientSettings.luaClassName },
        { typeof(ClientSimulationGlobals), Source.Singleton, ClientSimulationGlobals.luaClassName },
        { typeof(InputGlobals), Source.Singleton, InputGlobals.luaClassName },
        { typeof(SimulationGlobals), Source.Singleton, SimulationGlobals.luaClassName },
    };

    // The app's modules loaded by its bootstrap, without starting it: the check does not depend on a start-up that
    // copies these very tables.
    static LuaBridge loadShippedModules()
    {
        var app = new LuaBridge();
        var folder = Path.Combine(shippedAppFolder, "lua").Replace('\\', '/');
        app.runChunk(System.Text.Encoding.UTF8.GetBytes($"""
            package.path = "{folder}/?.lua"
            require("platform.shared.app.Bootstrap").boot("client")
            """), "check");
        return app;
    }

    [Theory]
    [MemberData(nameof(SettingsClasses))]
    public void EveryFieldHasALuaValueOfItsType(Type settingsClass, Source source, string luaName)
    {
        using var app = loadShippedModules();
        using var table = source is Source.GlobalTable or Source.GlobalSettingObjects
            ? (LuaTable)app.getGlobal(luaName)!
            : (LuaTable)app.runChunk(System.Text.Encoding.UTF8.GetBytes(
                $"return RUNTIME.get_class_for_name(\"{luaName}\").get_singleton()"), "singleton").Single()!;
        // The game's settings are instances of a world, the framework's remaining ones still static classes.
        var fields = LuaFieldTable.of(settingsClass, isStatic: settingsClass is { IsAbstract: true, IsSealed: true }).fields;
        var problems = new List<string>();

        foreach (var field in fields)
        {
            var value = table.get(field.name);
            if (value != null && source is Source.GlobalSettingObjects or Source.SingletonSettingObjects)
            {
                value = value is LuaTable setting ? Settings.getSettingValue(setting) : "not a setting object";
            }

            if (!holdsType(value, field.fieldType))
            {
                problems.Add($"{field.name} ({field.fieldType.Name}): {(value == null ? "missing" : describe(value))}");
            }
        }

        // A table several classes read (the client's and the server's of one settings table) holds what any of them reads.
        var names = SettingsClasses.Where(row => (string)row[2] == luaName)
            .Select(row => (Type)row[0]).SelectMany(type => LuaFieldTable.of(type, isStatic: type is { IsAbstract: true, IsSealed: true }).fields).Select(field => field.name).ToHashSet();
        problems.AddRange(table.pairs().Select(pair => LuaExtensions.toText(pair.key)).Where(key => !names.Contains(key))
            .Select(key => key + ": no such field"));
        Assert.True(problems.Count == 0, $"{luaName} and {settingsClass.Name} differ:\n" + string.Join("\n", problems));
        Assert.NotEmpty(fields);
    }

    static bool holdsType(object? value, Type type) => type switch
    {
        _ when type == typeof(bool) => value is bool,
        _ when type == typeof(int) => value is long whole && whole is >= int.MinValue and <= int.MaxValue,
        _ when type == typeof(float) || type == typeof(double) => value is long or double,
        _ when type == typeof(string) => value is string,
        _ when type == typeof(Vector3) => isNumbers(value, 3),
        _ when type == typeof(Color) => isNumbers(value, 4),
        _ => false,
    };

    static bool isNumbers(object? value, int count) =>
        value is LuaTable array && array.pairs() is var pairs && pairs.Count == count &&
        Enumerable.Range(1, count).All(index => array.get((long)index) is long or double);

    static string describe(object value) => value is LuaTable ? "a table" : $"{LuaExtensions.toText(value)} ({value.GetType().Name})";

    [Fact]
    public void TheClientStartsWithItsSettingsAppliedToTheGame()
    {
        launchShippedApp();
        frames(1);

        Assert.Equal(3, SkyrendNativeApp.settingsVersion);
        Assert.Contains("[Lua] settings applied (version 3)", messages(LogType.Log));
        Assert.Equal(new Vector3(0, 3, -14), SkyrendGlobals.current.cameraPositionOffset);
        Assert.Equal(new Color(0.2f, 0.6f, 1f, 1f), SkyrendClientGlobals.current.uiPrimaryColor);
        Assert.Equal(60f, SkyrendClientSettings.current.baseFieldOfView);
        Assert.Equal("high", SkyrendGraphicsSettings.current.basicVisualQuality);
        Assert.Equal(32, SimulationGlobals.current.maxPacketsPerTick);
        Assert.Equal("3fa9f5".toColorFromHex(1f), HudGlobals.friendlyColor);
        Assert.Contains(SkyrendKeyBindings.allBindings, binding => binding.name == "Pitch" && binding.keyStrokeDisplayNameOrNull == "S");
        Assert.Empty(messages(LogType.Error));
        Assert.Empty(messages(LogType.Exception));
    }

    [Fact]
    public void AServerHostAppliesOnlyTheGlobals()
    {
        launchShippedApp("--server-host");

        Assert.Equal(1, SkyrendNativeApp.settingsVersion);
        Assert.Equal(new Vector3(0, 3, -14), SkyrendGlobals.current.cameraPositionOffset);
        Assert.Null(SkyrendClientSettings.current.hudFriendlyColor);
        Assert.Empty(messages(LogType.Error));
    }
}
