/*
 * Drives UnityLuaComponentContainer against a fake component runtime written in Lua, and checks
 * which Lua calls it makes and in what order. The constructor launches the test app and then runs
 * the Lua chunk, which replaces the registry functions and the class lookup with versions that
 * report to the static LuaTestProbe. Tests build a scene object through the container and
 * component helpers, act on it or run frames, and compare the recorded events. Because each event
 * carries the instance's tag, the lists also tell which instance was called.
 */
using Engine;
using NLua;

namespace Platform.Tests;

public sealed class UnityLuaComponentContainerTests : LuaHostTestBase
{
    // Component classes and the registry functions of the component runtime, each reporting to the probe with the
    // instance's tag: its class and the saved JSON it was created with.
    const string components = """
        local probe = Platform.Tests.LuaTestProbe
        local classes = {}
        local function class(name)
          local c = { name = name, simple_name = name:match("[^.]+$") }
          c.__index = c
          classes[name] = c
          return c
        end
        local Turret = class("tests.Turret")
        function Turret:dispatchAwake(container) probe.record("dispatchAwake", self.tag) end
        function Turret:dispatchStart(container) probe.record("dispatchStart", self.tag) end
        Turret.dispatchOnPreCull = 5
        class("tests.Radar")
        class("tests.Broken")

        REGISTRY.unity_lua_component_create = function(class, container, json, objects, curves)
          if class.name == "tests.Broken" then error("cannot create") end
          local keys = {}
          for key in pairs(objects) do keys[#keys + 1] = key end
          table.sort(keys)
          local instance = setmetatable({ tag = class.simple_name .. ":" .. tostring(json), objects = objects }, class)
          probe.record("create", instance.tag .. " objects " .. table.concat(keys, ","))
          return instance
        end
        REGISTRY.unity_lua_component_enable = function(instance) probe.record("enable", instance.tag) end
        REGISTRY.unity_lua_component_disable = function(instance) probe.record("disable", instance.tag) end
        REGISTRY.unity_lua_component_destroy = function(instance) probe.record("destroy", instance.tag) end
        REGISTRY.unity_lua_component_generate_serialized_properties = function(instance)
          return { serializedPropertiesJsonString = '{"ammo":3}', unityObjectsMap = { ["muzzle.left"] = instance.objects["muzzle:left"] } }
        end
        REGISTRY.unity_lua_component_apply_serialized_properties = function(instance, json) probe.record("apply", json) end
        UnityLuaComponent = { describe = function() return "component" end, version = 2 }

        local find = RUNTIME.get_class_for_name
        RUNTIME.get_class_for_name = function(name) return classes[name] or find(name) end
        """;

    /// <summary>
    /// Entries left out of the compared lists, so that a test which runs frames can still state the
    /// exact sequence of component calls.
    /// </summary>
    static readonly string[] frameEvents = ["late_update", "on_gui"];

    public UnityLuaComponentContainerTests()
    {
        // The order matters: the chunk needs the REGISTRY and RUNTIME tables of a launched app,
        // and the probe is static, so it is cleared last to drop whatever the launch or an earlier
        // test recorded.
        launch(testAppFolder);
        lua(components);
        LuaTestProbe.events.Clear();
    }

    /// <summary>
    /// Filtered anew from the probe at each read, so a test can look at it several times as events
    /// arrive.
    /// </summary>
    static List<string> events => LuaTestProbe.events.Where(e => !frameEvents.Contains(e)).ToList();

    /// <summary>
    /// The fake runtime builds the instance's tag from both arguments: class tests.Turret with json
    /// "a" is reported as Turret:a. The json therefore serves as a label here and need not be valid
    /// JSON.
    /// </summary>
    static ContainedUnityLuaComponent component(string className, string json = "{}") =>
        new() { unityLuaComponentClassName = className, serializedPropertiesJsonString = json };

    static UnityLuaComponentContainer container(bool active, params ContainedUnityLuaComponent[] contained)
    {
        var gameObject = new GameObject("scripted");
        // The object stays inactive while the container is added and filled, so that activation
        // below finds the complete list. On an active object the container would wake up with
        // nothing in it.
        gameObject.SetActive(false);
        var result = gameObject.AddComponent<UnityLuaComponentContainer>();
        result.containedUnityLuaComponents.AddRange(contained);
        gameObject.SetActive(active);
        return result;
    }

    [Fact]
    public void TheLifeCycleReachesTheLuaInstanceInOrder()
    {
        var scripted = container(true, component("tests.Turret", "a"));
        frames(1);
        // Turret.dispatchOnPreCull is the number 5 and not a function, so this call must pass
        // without an event or an error.
        scripted.OnPreCull();
        // Deactivating first gives the disable event, and destroying the object then gives only
        // the destroy event.
        scripted.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(scripted.gameObject);

        Assert.Equal(["create(Turret:a objects )", "dispatchAwake(Turret:a)", "enable(Turret:a)", "dispatchStart(Turret:a)",
            "disable(Turret:a)", "destroy(Turret:a)"], events);
        // After destruction the component must hold neither its Lua instance nor its Lua class.
        Assert.Null(scripted.containedUnityLuaComponents[0].backingUnityLuaInstance);
        Assert.Null(scripted.containedUnityLuaComponents[0]._kotlinLuaClass);
    }

    [Fact]
    public void ACameraOnTheContainersObjectDrivesItsCameraDispatchesEachFrame()
    {
        // Adds the camera methods to the fake Radar class, which get_class_for_name returns from
        // the chunk's own table. Instances find them through the class's __index.
        lua("""
            local probe = Platform.Tests.LuaTestProbe
            local Lens = RUNTIME.get_class_for_name("tests.Radar")
            function Lens:dispatchOnPreCull(container) probe.record("preCull", self.tag) end
            function Lens:dispatchOnPreRender(container) probe.record("preRender", self.tag) end
            function Lens:dispatchOnPostRender(container) probe.record("postRender", self.tag) end
            """);
        var front = container(true, component("tests.Radar", "front"));
        var back = container(true, component("tests.Radar", "back"));
        container(true, component("tests.Radar", "no camera"));
        // The cameras come after the containers were enabled.
        front.gameObject.AddComponent<Camera>().depth = 2;
        // The lower depth renders first, so back (-1) comes before front (2) in the expected list
        // although it was created later.
        back.gameObject.AddComponent<Camera>().depth = -1;
        // Neither this camera without a container nor the container without a camera above may add
        // an event.
        new GameObject("camera without container").AddComponent<Camera>();
        // Drops the create and enable events of the three containers.
        LuaTestProbe.events.Clear();

        frames(1);
        // Disabling the container is enough to stop its dispatches although its camera stays on:
        // the second frame reports front alone.
        back.enabled = false;
        frames(1);

        Assert.Equal(["preCull(Radar:back)", "preRender(Radar:back)", "postRender(Radar:back)",
            "preCull(Radar:front)", "preRender(Radar:front)", "postRender(Radar:front)",
            "disable(Radar:back)",
            "preCull(Radar:front)", "preRender(Radar:front)", "postRender(Radar:front)"], events);
    }

    [Fact]
    public void InstancesOfAClosedRuntimeAreNeverCalledUntilTheContainersAreRebound()
    {
        var scripted = container(true, component("tests.Turret", "a"));
        // Closes the runtime that owns the Turret instance. The chunk must run again afterwards,
        // because the new Lua state knows nothing of the fake classes and registry functions.
        KotlinLuaRuntimeDriver.Reset("test");
        lua(components);
        LuaTestProbe.events.Clear();

        // The container still refers to an instance of the closed runtime, so both calls must
        // return without reaching Lua.
        scripted.CallMethodsOnUnityLuaComponents("dispatchStart");
        scripted.containedUnityLuaComponents[0].OnDisable();
        Assert.Empty(events);

        UnityLuaComponentContainer.ResetAllActiveContainers();
        scripted.CallMethodsOnUnityLuaComponents("dispatchStart");

        // Rebinding creates and enables a new instance but sends no dispatchAwake. The
        // dispatchStart comes from the explicit call above.
        Assert.Equal(["create(Turret:a objects )", "enable(Turret:a)", "dispatchStart(Turret:a)"], events);
        Assert.Same(runtime, scripted.backingKotlinLuaRuntime);
    }

    [Fact]
    public void SavedValuesReachLuaWithColonsForPointsAndComeBackFromIt()
    {
        var muzzle = new GameObject("muzzle");
        var saved = component("tests.Radar", "j");
        // The point in muzzle.left reaches Lua as a colon, and the entry with a null key is left
        // out. The fake sorts the keys before reporting them, as the order of pairs is not
        // defined.
        saved.serializedUnityObjectProperties =
        [
            new() { key = "muzzle.left", value = muzzle },
            new() { key = "plain", value = muzzle },
            new() { key = null, value = muzzle },
        ];
        var scripted = container(true, saved);

        // Reading back comes first, so the apply call below sends the JSON that Lua generated and
        // not the "j" the component was created with.
        saved.SerializeValuesFromLua();
        saved.ApplySerializedValuesToLua();

        Assert.Equal(["create(Radar:j objects muzzle:left,plain)", "enable(Radar:j)", "apply({\"ammo\":3})"], events);
        Assert.Equal("{\"ammo\":3}", saved.serializedPropertiesJsonString);
        // The generated map replaces the saved list instead of being merged into it: the entry
        // "plain" is gone, and muzzle.left has its point again.
        var property = Assert.Single(saved.serializedUnityObjectProperties);
        Assert.Equal(("muzzle.left", muzzle), (property.key, (GameObject?)property.value));
    }

    [Fact]
    public void ASceneObjectsLuaComponentIsFoundByClass()
    {
        var scripted = container(true, component("tests.Turret", "1"));
        Assert.Equal("Turret:1", scripted.gameObject.getLuaComponentOrNull("tests.Turret")!.get("tag"));
        // Null is the answer both for a container without that class and, below, for an object
        // that has no container.
        Assert.Null(scripted.gameObject.getLuaComponentOrNull("tests.Radar"));
        Assert.Null(new GameObject("plain").getLuaComponentOrNull("tests.Turret"));
    }

    [Fact]
    public void TableWalksHandNativeObjectsOverAsThemselves()
    {
        var scripted = container(true);
        // The chunk returns a Lua function that puts its argument into a table under the key
        // "first", so the container makes a full trip into Lua and back.
        var wrap = (LuaFunction)bridge.runChunk("return function(x) return { first = x } end"u8.ToArray(), "test")[0]!;
        LuaTable table = wrap.invokeForTableOrNull(scripted)!;
        // Both walks must yield the very container object that went in, not a Lua wrapper around
        // it.
        Assert.Equal([scripted], table.map((key, value) => value));
        Assert.Same(scripted, table.associate((key, value) => new KeyValuePair<object, object>(key, value))["first"]);
    }

    [Fact]
    public void ComponentsAreAddedFoundChangedAndRemovedByClass()
    {
        var scripted = container(true, component("tests.Turret", "1"), component("tests.Radar", "2"), component("tests.Turret", "3"));
        // With the container disabled, its three instances have already had their disable event,
        // so removal below reports destroy alone and new instances are not enabled.
        scripted.enabled = false;
        LuaTestProbe.events.Clear();

        Assert.Null(scripted.GetUnityLuaComponent("tests.Missing"));
        // A component added this way has no saved JSON, hence the tag Radar:nil.
        var added = scripted.AddUnityLuaComponent("tests.Radar");
        // Two Radars exist now, and the lookup returns the first in the list, Radar:2.
        var radar = scripted.GetUnityLuaComponent("tests.Radar");
        // Removes both Turrets, 1 and 3, not just the first match.
        scripted.RemoveUnityLuaComponent("tests.Turret");
        // Changing the class disables the old instance and creates one of the new class. The
        // component keeps its place in the list, after Radar:2.
        added.ChangeClass(scripted, "tests.Turret");

        Assert.Equal(["create(Radar:nil objects )", "destroy(Turret:1)", "destroy(Turret:3)", "disable(Radar:nil)",
            "create(Turret:nil objects )"], events);
        Assert.Equal("Radar:2", radar!.get("tag"));
        Assert.Equal(["tests.Radar", "tests.Turret"], scripted.GetContainedUnityLuaComponentsCopyForEnumeration()
            .Select(c => c.unityLuaComponentClassName));
    }

    [Fact]
    public void AComponentWhoseInstanceCannotBeCreatedHasNone()
    {
        var scripted = container(true, component("tests.Broken"));

        // The Lua error raised during creation is logged and does not escape from the container's
        // activation. The component is then treated as having no instance.
        Assert.Null(scripted.GetUnityLuaComponent("tests.Broken"));
        Assert.Contains(messages(LogType.Error), m => m.Contains("cannot create", StringComparison.Ordinal));

        // With this flag set, not even tests.Radar, which other tests create without trouble, gets
        // an instance, and adding it raises instead of returning a component.
        KotlinLuaRuntimeDriver.isBuildingAssetBundles = true;
        Assert.Equal("AddComponentForUnityLua: Failed to create unityLua instance for unityLua component",
            Assert.ThrowsAny<Exception>(() => scripted.AddUnityLuaComponent("tests.Radar")).Message);
    }

    [Theory]
    [InlineData(null, "UnityLua component class name is null")]
    [InlineData("", "UnityLua component class name is empty")]
    public void AComponentNeedsAClassName(string? className, string expected)
    {
        var nameless = new ContainedUnityLuaComponent { unityLuaComponentClassName = className };

        // The name is checked when the class is first asked for, not when the component is built,
        // and null and empty have separate messages.
        Assert.Equal(expected, Assert.ThrowsAny<Exception>(() => nameless.kotlinLuaClass).Message);
    }

    [Fact]
    public void StaticMethodsAreFunctionsOfTheLuaTableUnityLuaComponent()
    {
        // The function is a reference into the Lua state, so it is disposed when the test ends.
        using var describe = ContainedUnityLuaComponent.GetUnityLuaComponentStaticMethod("describe");

        Assert.Equal("component", describe.invokeForResult());
        // The field version exists but holds the number 2. Anything that is not a function counts
        // as not found.
        Assert.Equal("UnityLuaComponent method not found: version",
            Assert.ThrowsAny<Exception>(() => ContainedUnityLuaComponent.GetUnityLuaComponentStaticMethod("version")).Message);
    }
}
