/*
 * Tests how ConfigContext turns Lua tables into typed config objects, and how localization and
 * settings values are read from Lua. Each test launches the test app and loads a Lua fixture whose
 * lookup function counts its calls, so a test can tell a cached answer from a new request to Lua.
 * The small config classes differ in their constructors and in what they read while being built,
 * which brings out constructor choice, nested builds and failures.
 */
using NLua;

namespace Platform.Tests;

public class JetConfig : Config
{
    public float speed;
    public ConfigContext? builtWith;

    /// <summary>
    /// Leaves speed at 0 and builtWith null, so a test can tell if the context picked this
    /// constructor over the one below.
    /// </summary>
    public JetConfig(LuaTable lua) : base(lua)
    {
    }

    public JetConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        // getFloat throws when the key is missing, which is how the "jet-2" record fails to build.
        speed = lua.getFloat("speed");
        builtWith = configContext;
    }
}

/// <summary>
/// Adds nothing to its base; it exists to be asked for when a plain JetConfig is already cached
/// under the identifier.
/// </summary>
public sealed class FastJetConfig : JetConfig
{
    public FastJetConfig(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }
}

public sealed class PlainConfig : Config
{
    public PlainConfig(LuaTable lua) : base(lua)
    {
    }
}

public sealed class LinkConfig : Config
{
    public readonly LinkConfig? next;

    public LinkConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        // Fetches the next record while this one is still being built, so builds nest: "link-1"
        // builds "link-2" inside its own constructor, and "loop-a" comes back to itself through
        // "loop-b".
        next = lua.getStringOrNull("next") is { } nextId ? configContext.getConfig<LinkConfig>(nextId) : null;
    }
}

public sealed class UnbuildableConfig : Config
{
    /// <summary>
    /// Takes neither a Lua table nor a context, so the context finds no constructor it can call.
    /// </summary>
    public UnbuildableConfig(string name) : base(null)
    {
    }
}

public sealed class ConfigContextTests : LuaHostTestBase
{
    /// <summary>
    /// Each odd entry drives one failure: "jet-2" has no speed, "nameless" has no _config_id,
    /// "number" is not a table, and the two loop records point at each other. BROKEN_CONTEXT has
    /// both functions but gives nil for the ordered identifiers.
    /// </summary>
    const string fixture = """
        CALLS = 0
        CONTEXT = {
          configs = { ["jet-1"] = { _config_id = "jet-1", speed = 300 }, ["jet-2"] = { _config_id = "jet-2" },
                      nameless = { speed = 1 }, number = 5,
                      ["link-1"] = { _config_id = "link-1", next = "link-2" }, ["link-2"] = { _config_id = "link-2" },
                      ["loop-a"] = { _config_id = "loop-a", next = "loop-b" }, ["loop-b"] = { _config_id = "loop-b", next = "loop-a" } },
          getOrderedConfigIds = function(self) return { "jet-1", "jet-2", "nameless" } end,
          getConfigOrNullUntyped = function(self, id) CALLS = CALLS + 1; return self.configs[id] end,
        }
        BROKEN_CONTEXT = { getOrderedConfigIds = function() return nil end, getConfigOrNullUntyped = function() end }
        """;

    readonly ConfigContext context;

    public ConfigContextTests()
    {
        // The launch must come first, since both the fixture and the bridge need a loaded runtime.
        launch(testAppFolder);
        lua(fixture);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    static string failure(Action action) => Assert.ThrowsAny<Exception>(action).Message;

    /// <summary>
    /// Lua integers arrive boxed as long, so the cast must be to long and not int.
    /// </summary>
    long luaCalls => (long)bridge.getGlobal("CALLS")!;

    [Fact]
    public void AConfigFetchedTwiceIsBuiltOnceWithTheConstructorTakingTheContext()
    {
        var first = context.getConfig<JetConfig>("jet-1");
        var second = context.getConfig<JetConfig>("jet-1");

        Assert.Same(first, second);
        // The second request was answered from the cache, so Lua was asked once.
        Assert.Equal(1, luaCalls);
        Assert.Equal(("jet-1", 300f), (first.configId, first.speed));
        Assert.Same(context, first.builtWith);
        // The cached object is also given out when asked for as its base class.
        Assert.Same(first, context.getConfig<Config>("jet-1"));
        Assert.Equal(["jet-1", "jet-2", "nameless"], context.orderedConfigIds);
        Assert.True(context.allowLocalization);
    }

    [Fact]
    public void UnknownAndMissingIdentifiers()
    {
        Assert.Null(context.getConfigOrNull<JetConfig>("nope"));
        Assert.Null(context.getConfigOrNull<JetConfig>("number"));
        Assert.Null(context.getConfigNullable<JetConfig>(null));
        // "nope" and "number" each cost a call into Lua, while the null identifier is answered
        // without one. Neither null result is cached.
        Assert.Equal(2, luaCalls);
        Assert.Empty(context.cachedConfigsById);
        Assert.Equal("Got null for config: nope, Platform.Tests.JetConfig", failure(() => context.getConfig<JetConfig>("nope")));
        // Unlike getConfigNullable, this method treats a null identifier as an error, and an empty
        // one as well.
        Assert.Equal("getConfigOrNull configId is null, Platform.Tests.JetConfig", failure(() => context.getConfigOrNull<JetConfig>(null)));
        Assert.Equal("getConfigOrNull configId is empty, Platform.Tests.JetConfig", failure(() => context.getConfigOrNull<JetConfig>("")));
    }

    [Fact]
    public void BuildFailuresAreWrappedAndTriedAgainOnTheNextRequest()
    {
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            var error = Assert.ThrowsAny<Exception>(() => context.getConfig<JetConfig>("jet-2"));
            Assert.Equal("Exception while building config: Platform.Tests.JetConfig: jet-2", error.Message);
            Assert.Equal("getFloat got null for key: speed", error.InnerException!.Message);
            // The count rises with each attempt, so a failed build is not remembered and Lua is
            // asked again.
            Assert.Equal(attempt, luaCalls);
        }

        var nameless = Assert.ThrowsAny<Exception>(() => context.getConfig<PlainConfig>("nameless"));
        Assert.Equal("Config configId is null: Platform.Tests.PlainConfig", nameless.InnerException!.Message);
        Assert.Equal("Got null config constructor for Platform.Tests.UnbuildableConfig",
            failure(() => context.getConfig<UnbuildableConfig>("jet-1")));
        Assert.Empty(context.cachedConfigsById);
    }

    [Fact]
    public void RecordsReferringToEachOtherBuildOnceAndALoopFailsInsteadOfRecursing()
    {
        var first = context.getConfig<LinkConfig>("link-1");
        // The nested build cached "link-2" as well, so a direct request returns the same object
        // that next holds.
        Assert.Same(context.getConfig<LinkConfig>("link-2"), first.next);

        var error = Assert.ThrowsAny<Exception>(() => context.getConfig<LinkConfig>("loop-a"));
        while (error.InnerException != null) error = error.InnerException;
        Assert.Equal("Config refers back to itself while being built: loop-a -> loop-b -> loop-a", error.Message);
        Assert.False(context.cachedConfigsById.ContainsKey("loop-a"));
        Assert.False(context.cachedConfigsById.ContainsKey("loop-b"));

        // The failed build leaves nothing behind: an unrelated record still builds.
        Assert.Equal(300f, context.getConfig<JetConfig>("jet-1").speed);
    }

    [Fact]
    public void ACachedRecordIsOnlyGivenAsItsOwnClassOrABase()
    {
        context.getConfig<JetConfig>("jet-1");

        // The record is not built a second time as the narrower class; the mismatch is reported
        // with both type names.
        Assert.Equal("Cached config type did not match requested type: Platform.Tests.JetConfig, requested: Platform.Tests.FastJetConfig",
            failure(() => context.getConfig<FastJetConfig>("jet-1")));
    }

    [Fact]
    public void TheContextNeedsItsLuaObjectAndOrderedIdentifiers()
    {
        var library = new StringLibrary();
        // A string already in the library stays, and the identifiers are added to it.
        library.addString("first", false);
        context.addKnownStringsToLibrary(library);

        Assert.Equal(["first", "jet-1", "jet-2", "nameless"], library.getAllContents());
        Assert.Equal("ConfigContext: luaConfigContext is null", failure(() => _ = new ConfigContext(null, false)));
        Assert.Equal("orderedConfigIdsTable is null", failure(() => _ = new ConfigContext((LuaTable)bridge.getGlobal("BROKEN_CONTEXT")!, false)));
        // An empty table lacks the function itself, while BROKEN_CONTEXT has it and returns nil,
        // so the two fail with different messages.
        Assert.Equal("getFunction got null for key: getOrderedConfigIds", failure(() => _ = new ConfigContext(bridge.newTable(), false)));
    }

    [Fact]
    public void LocalizationGivesOnlyStrings()
    {
        // This replacement returns the raw value, so the number 3 reaches native code, where it
        // must become null just as a missing key does.
        lua("REGISTRY.LocalizationContext_getLocalizedStringForNative = function(context, key) return context[key] end");
        lua("LOCALIZATION = { title = 'Skyrend', count = 3 }");
        var localization = new LocalizationContext((LuaTable)bridge.getGlobal("LOCALIZATION")!);

        Assert.Equal("Skyrend", localization.getLocalizedString("title"));
        Assert.Null(localization.getLocalizedString("count"));
        Assert.Null(localization.getLocalizedString("missing"));
    }

    [Fact]
    public void SettingsAreReadThroughTheirValueFunctions()
    {
        // A setting is a table whose function returns the value. "unset" therefore exists but
        // yields nil, which is a different case from a key that is absent.
        lua("""
            local function setting(value) return { getValueForNative = function(self) return value end } end
            OPTIONS = { volume = setting(0.75), name = setting("Ada"), count = setting(2.5), muted = setting(true), unset = setting(nil) }
            NOT_SETTINGS = 5
            """);

        Assert.Equal(0.75f, Settings.getFloatSetting("OPTIONS", "volume"));
        Assert.Equal("Ada", Settings.getStringSetting("OPTIONS", "name"));
        // The value 2.5 loses its fraction when read as an integer.
        Assert.Equal(2, Settings.getIntSetting("OPTIONS", "count"));
        Assert.True(Settings.getBoolSetting("OPTIONS", "muted"));
        // A missing settings table gives null here, but getSetting throws for it; a global that
        // exists and is not a table is an error in both the name and the kind of value.
        Assert.Null(Settings.getSettingsTableOrNull("NO_OPTIONS"));
        Assert.Equal("Failed to get settings for luaClassName: NO_OPTIONS, name: volume", failure(() => Settings.getSetting("NO_OPTIONS", "volume")));
        Assert.Equal("getTable: value for key was not a table: missing, LUA_TNIL", failure(() => Settings.getSetting("OPTIONS", "missing")));
        Assert.Contains("NOT_SETTINGS", failure(() => Settings.getSettingsTableOrNull("NOT_SETTINGS")), StringComparison.Ordinal);
        Assert.Equal("setting", Assert.Throws<ArgumentNullException>(() => Settings.getSettingValue(null)).ParamName);

        using var options = (LuaTable)bridge.getGlobal("OPTIONS")!;
        // The extractor expects the setting's table and calls its value function; the bare number
        // 0.75 is refused, and so is a setting whose function returns nil.
        Assert.Equal(0.75, KotlinLuaRuntimeDriver.extractLuaValueForSettings("volume", options.get("volume")));
        Assert.Equal("luaValueAsTable is null for field: volume", failure(() => KotlinLuaRuntimeDriver.extractLuaValueForSettings("volume", 0.75)));
        Assert.Equal("extractLuaValueForSettings got null from Settings.getSettingValue for setting unset",
            failure(() => KotlinLuaRuntimeDriver.extractLuaValueForSettings("unset", options.get("unset"))));
    }
}
