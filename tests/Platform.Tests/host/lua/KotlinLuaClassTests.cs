/*
 * Checks the C# view of Lua classes: lookup by name or by table, singletons, enum entries, and the
 * listing of methods and fields. The constructor launches the test app and then installs a made-up
 * class family by wrapping the app's class lookup, so the tests find these classes just as they
 * would real ones. That family lives only in the runtime it was installed in and is gone after a
 * reset.
 */
using NLua;

namespace Platform.Tests;

public sealed class KotlinLuaClassTests : LuaHostTestBase
{
    // A class Jet with superclasses Left and Right, which share the base Base; an enumeration Mode.
    const string classes = """
        local classes = {}
        local function class(name, fields)
          fields.name = name
          fields.simple_name = name:match("[^.]+$")
          fields.__index = fields
          classes[name] = fields
          return fields
        end
        local saved = setmetatable({}, class("annotations.SerializeFieldInUnity", {}))
        local other = setmetatable({}, class("annotations.Other", {}))
        local function property(name, type, annotation) return { name = name, type = type, annotations = { annotation } } end

        local base = class("tests.Base", {
          function_reflections = { { name = "tests.Base.reset", simple_name = "reset", parameters = {} } },
          property_reflections = { property("speed", { __fullname = "System.Single" }, saved) },
        })
        local left = class("tests.Left", {
          superclasses = { base },
          function_reflections = { { name = "tests.Left.turn", simple_name = "turn", parameters = { { name = "angle" } } } },
        })
        local right = class("tests.Right", { superclasses = { base } })
        local jet = class("tests.Jet", {
          superclasses = { left, right },
          function_reflections = { { name = "tests.Jet.fire", simple_name = "fire", parameters = {} } },
          property_reflections = {
            property("wingman", left, saved),
            property("notSaved", { __fullname = "System.Int32" }, other),
            property("ammo", { __fullname = "System.Int32" }, saved),
          },
        })
        JET = setmetatable({ callsign = "Viper" }, jet)
        jet.get_singleton = function() return JET end
        class("tests.Untyped", { property_reflections = { property("speed", nil, saved) } })
        class("tests.Unresolved", { property_reflections = { property("speed", { __fullname = "No.Such.Type" }, saved) } })
        local combat = { name = "Combat", ordinal = 1 }
        class("tests.Mode.Combat", { get_singleton = function() return combat end })

        local find = RUNTIME.get_class_for_name
        RUNTIME.get_class_for_name = function(name) return classes[name] or find(name) end
        """;

    public KotlinLuaClassTests()
    {
        // The launch comes first because the chunk patches a table that exists only in a running
        // app.
        launch(testAppFolder);
        lua(classes);
    }

    static string failure(Action action) => Assert.ThrowsAny<Exception>(action).Message;

    [Fact]
    public void AClassAndItsSingletonAreFoundByNameAndTheViewIsKeptWhileTheRuntimeLives()
    {
        var jet = runtime.getUnityLuaTypeForLuaClassName("tests.Jet");
        using var singleton = runtime.getSingletonObjectForLuaClassName("tests.Jet");
        using var metatable = singleton.GetMetatable();

        // The simple name is the part after the last dot.
        Assert.Equal(("tests.Jet", "Jet"), (jet.className, jet.simpleClassName));
        Assert.Equal("Viper", singleton.get("callsign"));
        // A second lookup by name, and a lookup by the singleton's metatable, must both give the
        // same view object, so callers may compare views by reference.
        Assert.Same(jet, runtime.getUnityLuaTypeForLuaClassName("tests.Jet"));
        Assert.Same(jet, runtime.GetUnityLuaTypeForClassLuaTable(metatable));
        Assert.Equal(["tests.Left", "tests.Right"], jet.superclasses.Select(c => c.className));
        // Left and Right both lead to one view of Base; the diamond does not produce two.
        Assert.Same(jet.superclasses[0].superclasses[0], jet.superclasses[1].superclasses[0]);

        // A class of the app itself is used here because the made-up ones do not survive the
        // reset.
        var timeScale = runtime.getUnityLuaTypeForLuaClassName(TimeScale.luaClassName);
        KotlinLuaRuntimeDriver.Reset("test");
        // The view belongs to the old runtime, so a reference kept across a reset no longer equals
        // the one looked up.
        Assert.NotSame(timeScale, runtime.getUnityLuaTypeForLuaClassName(TimeScale.luaClassName));
    }

    [Fact]
    public void EnumEntriesAreSingletonsNamedByTheEnumerationAndTheEntry()
    {
        // The entry is looked up as a class named by joining both parts, here "tests.Mode.Combat",
        // and its singleton is the enum value.
        using var combat = runtime.getUnityLuaEnum("tests.Mode", "Combat");

        Assert.Equal(("Combat", 1), (KotlinLuaExtension.getEnumName(combat), KotlinLuaExtension.getEnumOrdinal(combat)));
        // No class has the joined name, so the error gives it in full.
        Assert.Equal("Attempt to get Kotlin singleton returned null: tests.Mode.Idle", failure(() => runtime.getUnityLuaEnum("tests.Mode", "Idle")));
    }

    [Fact]
    public void MethodsListTheClassesOwnThenEachSuperclassesSoASharedBaseComesTwice()
    {
        var methods = new List<KotlinLuaClass.CachedMethod>();
        var again = new List<KotlinLuaClass.CachedMethod>();
        var jet = runtime.getUnityLuaTypeForLuaClassName("tests.Jet");

        jet.EnumerateClassMethods(methods.Add);
        jet.EnumerateClassMethods(again.Add);

        // The walk goes depth first without removing repeats: Jet, Left, Base through Left, then
        // Right, which has no methods, and Base again through Right.
        Assert.Equal(["fire", "turn", "reset", "reset"], methods.Select(m => m.baseName));
        Assert.Equal(["tests.Jet.fire", "tests.Left.turn"], methods.Take(2).Select(m => m.fullName));
        // Only turn declares a parameter.
        Assert.Equal([false, true, false, false], methods.Select(m => m.hasInputs));
        // Listing twice must give equal entries in the same order.
        Assert.Equal(methods, again);
    }

    [Fact]
    public void FieldsAreThePropertiesSavedWithTheSceneResolvedToNativeTypesOrLuaClasses()
    {
        var fields = new List<KotlinLuaClass.CachedField>();

        runtime.getUnityLuaTypeForLuaClassName("tests.Jet").EnumerateClassFields(fields.Add);

        // The property with the other annotation is left out, and the speed of the shared base
        // comes once through each superclass.
        Assert.Equal(["wingman", "ammo", "speed", "speed"], fields.Select(f => f.name));
        // A field has either a Lua class or a native type, with the other one null: wingman is
        // typed by a class table, the rest by a full .NET type name.
        Assert.Same(runtime.getUnityLuaTypeForLuaClassName("tests.Left"), fields[0].kotlinLuaClass);
        Assert.Null(fields[0].runtimeType);
        Assert.Equal([typeof(int), typeof(float), typeof(float)], fields.Skip(1).Select(f => f.runtimeType));
        Assert.All(fields.Skip(1), f => Assert.Null(f.kotlinLuaClass));
        // A property without a type and one whose type name matches no native type fail
        // differently, and only when the fields are listed, not when the class is looked up.
        Assert.Equal("Unable to get type table for class field tests.Untyped.speed",
            failure(() => runtime.getUnityLuaTypeForLuaClassName("tests.Untyped").EnumerateClassFields(_ => { })));
        Assert.Equal("Unable to find native type for Lua type: No.Such.Type",
            failure(() => runtime.getUnityLuaTypeForLuaClassName("tests.Unresolved").EnumerateClassFields(_ => { })));
    }

    [Fact]
    public void ATableWithoutMetatableIsItsOwnMetatable()
    {
        using var plain = bridge.newTable();
        using var metatable = plain.GetMetatable();
        // The two C# handles are separate objects, so identity has to be asked in Lua; rawequal
        // compares the tables themselves.
        lua("function SAME(a, b) return rawequal(a, b) end");

        Assert.Equal([true], runtime.CallGlobalFunction("SAME", [plain, metatable]));
    }
}
