/*
 * Exercises the native asset loader, which does its work by calling functions on a Lua table. Most
 * tests call launch first, so that UnityIntegration.assetLoader can find the shipped loader in a
 * Lua global; one wraps a hand-written Lua table instead, to control when an asset becomes ready.
 * The prefab pool and the store's strictness are static, so the constructor sets them before each
 * test. The collection name keeps xUnit from running these tests in parallel with the other
 * classes in that collection.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class AssetBundleLoaderTests : LuaHostTestBase
{
    public AssetBundleLoaderTests()
    {
        PrefabInstancePool.reset();
        AssetStore.strict = true;
    }

    public override void Dispose()
    {
        // The pool is reset while the driver's statics still stand; the base then resets those and
        // puts the input switches back.
        PrefabInstancePool.reset();
        base.Dispose();
    }

    /// <summary>
    /// Accepts any exception type and hands back its message, so tests can compare the text; an
    /// action that throws nothing fails the test here.
    /// </summary>
    static string failure(Action action) => Assert.ThrowsAny<Exception>(action).Message;

    [Fact]
    public void Without_a_runtime_there_is_no_loader()
    {
        // Nothing has been launched, so the three ways in differ: the optional lookup gives null,
        // the required one throws, and the bundled load gives null instead of throwing.
        Assert.Null(UnityIntegration.assetLoaderIfAvailable);
        Assert.Equal("Asset loader is not available when requested", failure(() => _ = UnityIntegration.assetLoader));
        Assert.Null(UnityIntegration.loadBundledOrEditorAsset<GameObject>("templates/test-box.prefab"));
    }

    [Fact]
    public void The_shipped_loader_serves_content_and_reports_what_it_cannot()
    {
        launch(shippedAppFolder);
        AssetBundleLoader loader = UnityIntegration.assetLoader;

        GameObject template = loader.loadAsset<GameObject>("templates/test-box.prefab");
        Assert.Equal("test-box", template.name);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), loader.loadAsset<Material>("materials/test-red.mat").color);
        Assert.True(loader.isAssetAvailableWithoutDownload("templates/test-sphere.prefab"));
        Assert.False(loader.isAssetAvailableWithoutDownload("templates/none.prefab"));
        Assert.Equal(AssetStore.resolvePath("templates/test-box.prefab"), loader.getFilePath("templates/test-box.prefab"));

        // The same failure is checked twice: the loader puts its own prefix on the message, and
        // the store's reason with the path must still be readable inside it.
        Assert.StartsWith("Got error from call to loadAssetUntypedForNative (loadAsset): ", failure(() => loader.loadAsset<GameObject>("templates/none.prefab")), StringComparison.Ordinal);
        Assert.Contains("AssetStore: no asset at 'templates/none.prefab'", failure(() => loader.loadAsset<GameObject>("templates/none.prefab")), StringComparison.Ordinal);
        // A path that climbs out with ".." and an absolute one are both refused, whether the
        // caller loads the asset or only asks for its file path.
        Assert.Contains("asset path refused", failure(() => loader.loadAsset<GameObject>("../../etc/passwd")), StringComparison.Ordinal);
        Assert.Contains("asset path refused", failure(() => loader.getFilePath("/etc/passwd")), StringComparison.Ordinal);
        // A null path is reported with the name of the method that was called.
        Assert.Equal("loadAsset: assetPath is null", failure(() => loader.loadAsset<GameObject>(null)));
        Assert.Equal("instantiatePooledPrefab: assetPath is null", failure(() => loader.instantiatePooledPrefab(null)));
    }

    // A loader asked for again is the thread's last one while Lua still holds what it calls; each row changes one
    // thing it reads: the global's table, a function set on the loader itself, a method of its class (found through
    // the instance's "__index"), the class reached through an "__index" function, the global cleared.
    [Theory]
    [InlineData("nothing")]
    [InlineData("another loader in the global")]
    [InlineData("a function set on the loader")]
    [InlineData("a method of its class")]
    [InlineData("an index function")]
    [InlineData("the global cleared")]
    public void A_loader_asked_for_again_is_the_last_one_only_while_Lua_holds_what_it_calls(string change)
    {
        launch(shippedAppFolder);
        AssetBundleLoader first = UnityIntegration.assetLoader;
        Assert.Same(first, UnityIntegration.assetLoader);
        // The lookups above have already run this path, so only the cost of a repeated lookup is
        // measured. The second reading is taken before Assert.Equal runs, so the assertion's own
        // allocations do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = UnityIntegration.assetLoaderIfAvailable;
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        lua("LOADER = UnityIntegration_globalAssetBundleLoader");
        // The "nothing" row falls through to an empty chunk, which runs but changes no state. The
        // "an index function" row must save the class in a local first, since setmetatable
        // replaces the metatable it is read from.
        lua(change switch
        {
            "another loader in the global" => "UnityIntegration_globalAssetBundleLoader = require('platform.unityintegration.AssetBundleLoader').create()",
            "a function set on the loader" => "LOADER.AssetBundleLoader_getFilePathForNative = function() return { value = 'elsewhere' } end",
            "a method of its class" => "getmetatable(LOADER).__index.AssetBundleLoader_getFilePathForNative = function() return { value = 'elsewhere' } end",
            "an index function" => "local class = getmetatable(LOADER).__index; setmetatable(LOADER, { __index = function(_, key) return class[key] end })",
            "the global cleared" => "UnityIntegration_globalAssetBundleLoader = nil",
            _ => "",
        });

        AssetBundleLoader? again = UnityIntegration.assetLoaderIfAvailable;
        // With the global gone the lookup must give null, not the loader it handed out before.
        if (change == "the global cleared")
        {
            Assert.Null(again);
            return;
        }

        Assert.NotNull(again);
        // Only the unchanged row may get the same object back. The "an index function" row still
        // reaches the same functions, yet it too must get a new loader.
        Assert.Equal(change == "nothing", ReferenceEquals(first, again));
        // The two rows that replace the path function must see "elsewhere", which proves the new
        // loader calls the replacement and not a function kept from before. The other rows still
        // resolve the real path.
        Assert.Equal(change is "a function set on the loader" or "a method of its class" ? "elsewhere" : AssetStore.resolvePath("templates/test-box.prefab"),
            again!.getFilePath("templates/test-box.prefab"));
        // The "an index function" row is exempt from this check: there the assertion passes
        // whatever isCurrentIn answers.
        Assert.True(again.isCurrentIn(KotlinLuaRuntimeDriver.runtime.server, UnityIntegration.globalAssetBundleLoaderName) || change == "an index function");
    }

    [Fact]
    public void A_template_path_element_gets_a_pooled_reset_instance_and_an_unpooled_one_is_reset_too()
    {
        launch(shippedAppFolder);
        var element = new GameObjectElement(null, name: "crate", prefabPath: "templates/test-box.prefab");
        GameObject instance = element.gameObject!;
        // The instance's name is the element's name, a colon and the template path.
        Assert.Equal("crate:templates/test-box.prefab", instance.name);
        Assert.Equal(SceneManager.dontDestroyOnLoadSceneName, instance.scene.name);
        // Destroying the element returns its instance to the pool, so the next element with the
        // same template gets that very object although its own name differs.
        element.destroy();
        var again = new GameObjectElement(null, name: "crate2", prefabPath: "templates/test-box.prefab");
        Assert.Same(instance, again.gameObject);

        // This instance comes from the loader without an element or the pool, and must still end
        // up active and in the scene that survives loads.
        GameObject loose = UnityIntegration.assetLoader.instantiatePrefab("templates/test-sphere.prefab");
        Assert.True(loose.activeSelf);
        Assert.Equal(SceneManager.dontDestroyOnLoadSceneName, loose.scene.name);
    }

    [Fact]
    public void Templates_can_name_the_wind_marker_once_the_driver_has_started()
    {
        launch(shippedAppFolder);
        string root = Directory.CreateTempSubdirectory("content").FullName;
        try
        {
            // The root is moved after launch, so the app starts from the shipped content and the
            // template written below is found in the temporary folder.
            AssetStore.contentRoot = root;
            File.WriteAllText(Path.Combine(root, "smoke.prefab"),
                """{ "name": "smoke", "components": [ { "type": "ParticleSystem" }, { "type": "ApplyWindToParticleSystem" } ] }""");
            // The template names its components as text, so finding this one on the loaded object
            // shows that its name was resolved to the class.
            Assert.NotNull(UnityIntegration.assetLoader.loadAsset<GameObject>("smoke.prefab").GetComponent<ApplyWindToParticleSystem>());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void An_available_asset_arrives_before_the_async_call_returns()
    {
        launch(shippedAppFolder);
        AssetBundleLoader loader = UnityIntegration.assetLoader;
        GameObject? arrived = null;
        loader.loadAssetAsync<GameObject>("templates/test-box.prefab", t => arrived = t);
        // No frame has run since the call, so the callback must have been made inside
        // loadAssetAsync itself.
        Assert.NotNull(arrived);

        Sprite? sprite = null;
        // The generator makes the 4 by 2 texture in memory, so no image file is needed.
        AssetStore.registerGenerator("ui/dot.png", _ => new Texture2D(4, 2));
        loader.loadTextureAsSpriteAsync("ui/dot.png", s => sprite = s);
        // The sprite is named after its path, covers the whole 4 by 2 texture, pivots at its
        // middle and has 100 pixels per unit.
        Assert.Equal(("ui/dot.png", new Rect(0, 0, 4, 2), new Vector2(0.5f, 0.5f), 100f), (sprite!.name, sprite.rect, sprite.pivot, sprite.pixelsPerUnit));
    }

    [Fact]
    public void A_polled_load_waits_for_the_asset_and_a_cancelled_one_never_calls_back()
    {
        launch(shippedAppFolder);
        // A Lua table with the functions the native loader calls. The download function gives nil
        // until ready is set, which keeps a load polling; the 7s are results of the wrong type,
        // and the file path function answers with an error table.
        lua("""
            slowLoader = {
              ready = false,
              AssetBundleLoader_loadAssetUntypedForNative = function() return 7 end,
              AssetBundleLoader_requestAssetDownloadForNative = function(self, path, kind)
                if self.ready then return Engine.AssetStore.loadOfKind(path, kind) end
                return nil
              end,
              AssetBundleLoader_createAssetReferenceForNative = function() return 7 end,
              AssetBundleLoader_removeAssetReferenceForNative = function() end,
              AssetBundleLoader_getFilePathForNative = function() return { errorMessage = "no files" } end,
              AssetBundleLoader_isAssetAvailableWithoutDownloadForNative = function() return 1 end,
            }
            """);
        var loader = new AssetBundleLoader((NLua.LuaTable)bridge.getGlobal("slowLoader")!);
        Assert.Null(loader.createAssetReference("owner"));
        // The message ends with the type that really arrived: the Lua integer 7 reaches native
        // code as System.Int64.
        Assert.Equal("Failed to cast result from Lua asset bundle loader for a.png, Engine.Texture2D, System.Int64",
            failure(() => loader.loadAsset<Texture2D>("a.png")));
        // The stub returns 1, not true, and the loader must count that as available.
        Assert.True(loader.isAssetAvailableWithoutDownload("x"));
        Assert.Equal("Got error from Lua: no files", failure(() => loader.getFilePath("x")));

        bool cancelled = false;
        int cancelledCalls = 0;
        GameObject? arrived = null;
        // The cancel check still answers false here, so both loads are queued and the run loop
        // holds two entries.
        loader.loadAssetAsync<GameObject>("templates/test-box.prefab", () => cancelled, _ => cancelledCalls++);
        loader.loadAssetAsync<GameObject>("templates/test-box.prefab", t => arrived = t);
        Assert.Equal(2, RunLoop.count);
        // Cancelling comes before ready is set, so no poll can find the asset while the first load
        // is still wanted.
        cancelled = true;
        lua("slowLoader.ready = true");
        // Frames drive the polling. The loop also waits for the run loop to empty, since the
        // cancelled load has to leave it too; the ten-second limit turns a load that never ends
        // into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((arrived == null || RunLoop.count > 0) && DateTime.UtcNow < deadline) frames();

        Assert.NotNull(arrived);
        Assert.Equal(0, RunLoop.count);
        Assert.Equal(0, cancelledCalls);
    }

    [Fact]
    public void The_Lua_app_can_install_the_per_use_hook_and_it_goes_with_the_runtime()
    {
        launch(shippedAppFolder);
        lua("""
            Platform.PrefabInstancePool.setSetupGameObjectBeforeUseCallbackFromLua(function(instance)
              Platform.Tests.LuaTestProbe.record("setup")
            end)
            """);
        // Even a newly created instance passes through the hook, which must run exactly once for
        // this request.
        PrefabInstancePool.requestGameObject("k", () => new GameObject("t"));
        Assert.Equal(["setup"], LuaTestProbe.events);
        // The hook is a Lua function, so it must not outlive the runtime that would run it.
        KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        Assert.Null(PrefabInstancePool.setupGameObjectBeforeUseCallback);
    }
}
