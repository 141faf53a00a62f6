using Engine;

namespace Platform.Tests;

// The window's focus is the process's: the focus test turns it off, which other classes' code reads.
[Collection("Process-wide state")]
public sealed class KotlinLuaRuntimeDriverDebuggingTests : LuaHostTestBase
{
    // A Lua function with two locals that calls back into native code; the callback runs while it is on the stack.
    const string callingFunction = """
        function WITH_LOCALS()
          local secret = 42
          local label = "wing"
          Platform.Tests.LuaTestProbe.runAction()
          return secret
        end
        """;

    // While Lua calls native code, level 1 is that native call and the next the calling function; without the
    // native call library the bridge's Lua wrapper sits between them.
    static readonly int callerLevel = LuaNativeCalls.available ? 2 : 3;

    [Fact]
    public void The_stack_trace_reads_runtime_not_loaded_until_a_load_then_shows_the_running_Lua_code()
    {
        Assert.Equal("Runtime not loaded", KotlinLuaRuntimeDriver.getLuaStackTrace());

        launch(testAppFolder);
        lua(callingFunction);
        string? inside = null;
        LuaTestProbe.action = () => inside = KotlinLuaRuntimeDriver.getLuaStackTrace();
        lua("WITH_LOCALS()");

        Assert.StartsWith("stack traceback:", inside, StringComparison.Ordinal);
        Assert.Contains("in function 'WITH_LOCALS'", inside, StringComparison.Ordinal);
    }

    [Fact]
    public void A_captured_local_reads_its_value_while_its_function_runs_and_not_found_after_it_returned()
    {
        Assert.Null(KotlinLuaRuntimeDriver.getLocal(1, 1));
        launch(testAppFolder);
        lua(callingFunction);
        KotlinLuaRuntimeDriver.LuaStack? captured = null;
        object?[]? first = null, pastLast = null;
        object? secretWhileRunning = null;
        LuaTestProbe.action = () =>
        {
            first = KotlinLuaRuntimeDriver.getLocal(callerLevel, 1);
            pastLast = KotlinLuaRuntimeDriver.getLocal(callerLevel, 50);
            captured = new KotlinLuaRuntimeDriver.LuaStack();
            secretWhileRunning = captured.stack[callerLevel - 1].locals[0].value;
        };
        lua("WITH_LOCALS()");

        Assert.Equal(new object?[] { "secret", 42L }, first);
        Assert.Null(pastLast);
        Assert.Equal(20, captured!.stack.Length);
        // Lua also lists the stack slots of the pending call as temporaries after the named locals.
        var caller = captured.stack[callerLevel - 1].locals.Take(2).ToArray();
        Assert.Equal([("secret", 42L), ("label", "wing")], caller.Select(l => (l.name, l.initialValue)));
        Assert.Equal([(callerLevel, 1), (callerLevel, 2)], caller.Select(l => (l.stackLevel, l.localIndex)));
        Assert.Equal(42L, secretWhileRunning);
        // Levels past the top of the stack are empty rather than failing.
        Assert.Empty(captured.stack[^1].locals);

        // Once the function returned there is no Lua code running, so the local is gone.
        Assert.Equal("<local not found>", caller[0].value);
    }

    [Fact]
    public void A_breakpoint_from_Lua_captures_the_stack_and_leaves_the_Lua_code_running()
    {
        launch(testAppFolder);
        Assert.Equal(7L, luaValue("(function() local x = 7; Platform.KotlinLuaRuntimeDriver.breakpointForLua(debug.traceback()); return x end)()"));
    }

    const string editorConfigAccess = """
        local access = {
          configContext = {
            getOrderedConfigIds = function(self) return { "jet-1", "jet-2" } end,
            getConfigOrNullUntyped = function(self, id) return nil end,
          },
          localizationContext = { prefix = "en:" },
        }
        local class = { name = "platform.unityintegration.UnityEditorConfigAccess", simple_name = "UnityEditorConfigAccess",
                        get_singleton = function() return access end }
        local find = RUNTIME.get_class_for_name
        RUNTIME.get_class_for_name = function(name) return name == class.name and class or find(name) end
        REGISTRY.LocalizationContext_getLocalizedStringForNative = function(context, key) return context.prefix .. key end
        """;

    [Fact]
    public void The_editor_contexts_are_null_without_a_runtime_and_come_from_the_app_singleton_with_one()
    {
        Assert.Null(KotlinLuaRuntimeDriver.GetConfigContextForEditor());
        Assert.Null(KotlinLuaRuntimeDriver.GetLocalizationContextForEditor());
        Assert.Equal(["HeatmapDriver: runtime not loaded", "HeatmapDriver: runtime not loaded"], messages(LogType.Log));

        launch(testAppFolder);
        lua(editorConfigAccess);
        var config = KotlinLuaRuntimeDriver.GetConfigContextForEditor()!;
        var localization = KotlinLuaRuntimeDriver.GetLocalizationContextForEditor()!;

        Assert.Equal(["jet-1", "jet-2"], config.orderedConfigIds);
        Assert.False(config.allowLocalization);
        Assert.Equal("en:title", localization.getLocalizedString("title"));
        Assert.Equal(true, luaValue("Platform.KotlinLuaRuntimeDriver.GetLocalizationContextForEditor() ~= nil"));
    }

    [Fact]
    public void Lua_reaches_the_focus_the_editor_stubs_and_the_notification_stubs()
    {
        launch(testAppFolder);
        var loadedIndex = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        Assert.Equal(true, luaValue("Platform.KotlinLuaRuntimeDriver.isApplicationOrEditorFocused"));
        Application.raiseFocusChanged(false);
        try
        {
            Assert.Equal(false, luaValue("Platform.KotlinLuaRuntimeDriver.isApplicationOrEditorFocused"));
        }
        finally
        {
            Application.raiseFocusChanged(true);
        }

        lua("""
            local driver, notifications = Platform.KotlinLuaRuntimeDriver, Platform.NotificationServicesHelper
            driver.focusedEditorWindowMaximized = true
            driver.ClearConsole()
            driver.LoadAppInEditorIfNeverLoaded()
            notifications.registerForAllType()
            notifications.ClearRemoteNotifications()
            RESULTS = { driver.focusedEditorWindowMaximized, driver.isSandboxScene(),
                        notifications.getHexDeviceToken() == nil, notifications.deviceToken == nil }
            """);

        Assert.Equal([false, false, true, true], Enumerable.Range(1, 4).Select(i => luaValue("RESULTS[" + i + "]")));
        Assert.Contains("ClearConsole called when not on editor", messages(LogType.Log));
        // A player is always playing, so the editor load leaves the running app alone.
        Assert.Equal(loadedIndex, KotlinLuaRuntimeDriver.loadedRuntimeIndex);
    }
}
