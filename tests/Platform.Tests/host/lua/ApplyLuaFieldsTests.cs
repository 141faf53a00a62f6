/*
 * Checks how values of a Lua table are copied onto C# fields by reflection, and how an object is
 * turned back into a table. The small fixture classes each isolate one field type or ordering
 * question, because the failure texts name the class, the field and its type. Most tests feed a
 * table literal from a private bridge to the copier, with or without a callback that supplies the
 * values. The last test goes through the launched app instead, filling singleton classes
 * separately for two game worlds.
 */
using System.Numerics;
using System.Text;
using NLua;
using Color = Engine.Color;

namespace Platform.Tests;

/// <summary>
/// Holds an inherited field, so that the tests can tell whether the copier also walks up to the
/// base class.
/// </summary>
public class LuaFieldsBase
{
    public float baseValue;
}

public sealed class LuaFieldsFixture : LuaFieldsBase
{
    public long wide;
    /// <summary>
    /// Whole numbers are rounded with halves going to even: 2.5 becomes 2 here and 3.5 becomes 4 in
    /// the next field, so two fields are needed to tell this from rounding up or cutting off.
    /// </summary>
    public int whole;
    public int oddWhole;
    public short small;
    public char letter;
    public bool flag;
    /// <summary>
    /// Takes a number in place of a boolean; 0 is copied as false.
    /// </summary>
    public bool flagFromNumber;
    /// <summary>
    /// Takes text in place of a boolean, whatever its case: "TRUE" is copied as true.
    /// </summary>
    public bool flagFromText;
    public double precise;
    public float single;
    public Vector3 position;
    public Quaternion rotation;
    public Color tint;
    public string? label;
    /// <summary>
    /// Receives the number 12 and must hold the text "12".
    /// </summary>
    public string? numberAsText;
    /// <summary>
    /// Nullable and text fields become null when the table has no such key, while a missing key for
    /// a plain value type is an error.
    /// </summary>
    public float? optionalFloat;
    public Vector3? optionalVector;
    public string? optionalText;
#pragma warning disable CS0649, CS0169 // read by reflection only: it must stay untouched
    float hidden;
#pragma warning restore CS0649, CS0169

    /// <summary>
    /// Lets a test read the private field, which must stay 0 even when the table has a key of that
    /// name.
    /// </summary>
    public float hiddenValue => hidden;
}

public static class LuaStaticFieldsFixture
{
    /// <summary>
    /// A constant cannot be written, so the copier must pass over it; the callback test shows that
    /// it is never visited.
    /// </summary>
    public const float notAField = 1;
    public static float first;
    public static float second;
    public static float third;
    public static float fourth;
}

public sealed class OrderFixture : LuaFieldsBase
{
    /// <summary>
    /// Declared out of alphabetical order on purpose for the order test, which expects b, then a,
    /// then the inherited field.
    /// </summary>
    public float b;
    public float a;
}

public sealed class EventFixture
{
    public int whole;
    public char grade;
    public string? label;
    public bool flag;
    public double precise;
    /// <summary>
    /// Left null, so that the resulting table has no value under this key.
    /// </summary>
    public string? absent;
}

public sealed class SpeedFixture
{
    public float speed;
}

public sealed class PositionFixture
{
    public Vector3 position;
}

public sealed class RotationFixture
{
    public Quaternion rotation;
}

public sealed class TintFixture
{
    public Color tint;
}

public sealed class ModeFixture
{
    /// <summary>
    /// The failure rows give this enum field a table and then nothing at all; each case has its own
    /// text.
    /// </summary>
    public LuaFixtureMode mode;
}

public sealed class ItemsFixture
{
    public List<int>? items;
}

public sealed class CountFixture
{
    public int count;
}

public sealed class FixtureAssetPaths : AssetPaths
{
    public string? iconPath;
    /// <summary>
    /// Starts with a value so that the test can see it overwritten with null when the Lua singleton
    /// has no such key.
    /// </summary>
    public string? hudPath = "unset";

    /// <summary>
    /// Ties this class to its Lua counterpart; the name must equal the one that the test registers
    /// in its Lua chunk.
    /// </summary>
    public override string getLuaClassName() => "tests.FixtureAssetPaths";
}

public sealed class FixtureLocalizationKeys : LocalizationKeys
{
    /// <summary>
    /// These keys are static and so shared by the process, unlike the instance fields of the asset
    /// paths, of which each world has its own part. The test therefore restores them with a static
    /// snapshot.
    /// </summary>
    public static string? title;
    public static string? subtitle;

    public override string getLuaClassName() => "tests.FixtureLocalizationKeys";
}

public sealed class ApplyLuaFieldsTests : LuaHostTestBase
{
    /// <summary>
    /// Separate from the bridge of the launched app, so the copy tests can make tables without
    /// launching anything.
    /// </summary>
    readonly LuaBridge luaBridge = new();

    public override void Dispose()
    {
        luaBridge.close();
        base.Dispose();
    }

    /// <summary>
    /// Evaluates a table literal by putting "return" before it; the chunk must give exactly one
    /// result.
    /// </summary>
    LuaTable table(string text) => (LuaTable)luaBridge.runChunk(Encoding.UTF8.GetBytes("return " + text), "test").Single()!;

    static string failure(Action action) => Assert.ThrowsAny<Exception>(action).Message;

    [Fact]
    public void EveryFieldKindIsCopiedOntoAnObjectAndItsBaseClass()
    {
        var target = new LuaFieldsFixture();

        ApplyLuaFields.applyInstance(target, table("""
            {
              baseValue = 0.5, wide = 5000000000.5, whole = 2.5, oddWhole = 3.5, small = -7, letter = "q",
              flag = true, flagFromNumber = 0, flagFromText = "TRUE", precise = 0.1, single = 3,
              position = { 1, 2, 3 }, rotation = { 0, 0, 0, 1 }, tint = { 0.25, 0.5, 0.75, 1 },
              label = "Falcon", numberAsText = 12, optionalFloat = 4.5, optionalVector = { 7, 8, 9 },
              optionalText = "extra", hidden = 99, notAField = "ignored",
            }
            """), null);

        // This value reached the base class field through the same call as the fields of the
        // derived class.
        Assert.Equal(0.5f, target.baseValue);
        // The value is beyond the 32-bit range, so passing through an int on the way would lose
        // it.
        Assert.Equal(5000000000L, target.wide);
        Assert.Equal((2, 4), (target.whole, target.oddWhole));
        Assert.Equal((short)-7, target.small);
        Assert.Equal('q', target.letter);
        Assert.Equal((true, false, true), (target.flag, target.flagFromNumber, target.flagFromText));
        Assert.Equal(0.1, target.precise);
        Assert.Equal(3f, target.single);
        Assert.Equal(new Vector3(1, 2, 3), target.position);
        Assert.Equal(Quaternion.Identity, target.rotation);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), target.tint);
        Assert.Equal(("Falcon", "12"), (target.label, target.numberAsText));
        Assert.Equal(4.5f, target.optionalFloat);
        Assert.Equal(new Vector3(7, 8, 9), target.optionalVector);
        Assert.Equal("extra", target.optionalText);
        // Neither the private field's key nor a key without a field of its own raises; both are
        // passed over.
        Assert.Equal(0f, target.hiddenValue);
    }

    [Fact]
    public void MissingKeysEmptyOptionalAndTextFieldsWithoutError()
    {
        // The fields start with values, so the nulls below prove that they were cleared and not
        // merely left alone.
        var target = new LuaFieldsFixture { optionalFloat = 1, optionalVector = Vector3.One, optionalText = "old", label = "old" };

        ApplyLuaFields.applyInstance(target, table("""
            {
              baseValue = 0, wide = 0, whole = 0, oddWhole = 0, small = 0, letter = "a", flag = false, flagFromNumber = 1,
              flagFromText = "false", precise = 0, single = 0, position = { 0, 0, 0 }, rotation = { 0, 0, 0, 1 },
              tint = { 0, 0, 0, 0 },
            }
            """), null);

        Assert.Null(target.optionalFloat);
        Assert.Null(target.optionalVector);
        Assert.Null(target.optionalText);
        Assert.Null(target.label);
    }

    /// <summary>
    /// Each row holds a target, a Lua table and the exact text expected. Components of vectors,
    /// rotations and colours are read by position, so { 1, 2 } lacks z and { 1, 1, 1 } lacks a. The
    /// last row exceeds the largest int, 2147483647.
    /// </summary>
    public static TheoryData<object, string, string> Failures => new()
    {
        { new SpeedFixture(), "{}", "StaticReflectionFields: Lua table doesn't have a value for field: SpeedFixture.speed (Single)" },
        {
            new PositionFixture(), "{ position = 3 }",
            "StaticReflectionFields: Value from lua isn't a table, so can't be converted to Vector3: PositionFixture.position (Vector3), the Lua value was of type: Double"
        },
        { new PositionFixture(), "{ position = { 1, 2 } }", "StaticReflectionFields: Lua table has no component z for Vector3: PositionFixture.position (Vector3)" },
        {
            new RotationFixture(), "{ rotation = 'up' }",
            "StaticReflectionFields: Value from lua isn't a table, so can't be converted to Quaternion: RotationFixture.rotation (Quaternion), the Lua value was of type: String"
        },
        {
            new TintFixture(), "{ tint = true }",
            "StaticReflectionFields: Value from lua isn't a table, so can't be converted to Color: TintFixture.tint (Color), the Lua value was of type: Boolean"
        },
        { new TintFixture(), "{ tint = { 1, 1, 1 } }", "StaticReflectionFields: Lua table has no component a for Color: TintFixture.tint (Color)" },
        { new ModeFixture(), "{ mode = { name = 'Combat' } }", "Unhandled value type: ModeFixture.mode (LuaFixtureMode), the Lua value was of type: LuaTable" },
        { new ModeFixture(), "{}", "StaticReflectionFields: Lua table doesn't have a value for field: ModeFixture.mode (LuaFixtureMode)" },
        { new ItemsFixture(), "{ items = { 1 } }", "Unhandled type: ItemsFixture.items (List`1), the Lua value was of type: LuaTable" },
        { new CountFixture(), "{ count = 3e9 }", "Value out of 32-bit integer range: 3000000000" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void BadValuesFailWithTheirTexts(object target, string luaTable, string expected)
    {
        Assert.Equal(expected, failure(() => ApplyLuaFields.applyInstance(target, table(luaTable), null)));
    }

    [Fact]
    public void AFailingFieldStopsTheStaticCopyAfterTheFieldsBeforeIt()
    {
        // Puts the static fields back at the end of the test, since other tests use the same
        // class.
        using var restore = new StaticFieldsSnapshot(typeof(LuaStaticFieldsFixture));
        // The -1 marks a field the copy has not reached.
        LuaStaticFieldsFixture.first = LuaStaticFieldsFixture.second = LuaStaticFieldsFixture.fourth = -1;

        Assert.ThrowsAny<Exception>(() => ApplyLuaFields.applyStatic(typeof(LuaStaticFieldsFixture),
            table("{ first = 1, second = 2, third = {}, fourth = 4 }"), null));

        // The copy is not undone on failure: the fields before the bad one keep their new values 1
        // and 2, and the one after it keeps -1.
        Assert.Equal((1f, 2f, -1f), (LuaStaticFieldsFixture.first, LuaStaticFieldsFixture.second, LuaStaticFieldsFixture.fourth));
    }

    [Fact]
    public void TheCallbackSeesFieldsInDeclarationOrderAndItsErrorsAreWrapped()
    {
        var visited = new List<string>();
        var values = table("{ speed = 1 }");

        // The callback's result takes the place of the table's value, so the fields are filled
        // although the table has none of their names.
        ApplyLuaFields.applyStatic(typeof(LuaStaticFieldsFixture), values, (name, _) =>
        {
            visited.Add(name);
            return 5.0;
        });
        var error = Assert.ThrowsAny<Exception>(() => ApplyLuaFields.applyInstance(new SpeedFixture(), values,
            (_, _) => throw new InvalidOperationException("no setting")));

        Assert.Equal(["first", "second", "third", "fourth"], visited);
        Assert.Equal(5f, LuaStaticFieldsFixture.fourth);
        // The wrapper names the class and field, and the callback's own exception is kept as the
        // inner one.
        Assert.Equal("Exception while extracting Lua value for field Platform.Tests.SpeedFixture speed", error.Message);
        Assert.Equal("no setting", error.InnerException!.Message);
    }

    [Fact]
    public void InstanceFieldsOfTheObjectComeBeforeThoseOfItsBase()
    {
        var visited = new List<string>();

        ApplyLuaFields.applyInstance(new OrderFixture(), table("{}"), (name, _) =>
        {
            visited.Add(name);
            return 1.0;
        });

        Assert.Equal(["b", "a", "baseValue"], visited);
    }

    [Fact]
    public void AnObjectBecomesATableOfItsFields()
    {
        // The call below is given no bridge, so an app is launched first.
        launch(testAppFolder);

        using var result = ApplyLuaFields.applyObjectToTable(new EventFixture { whole = 3, grade = 'A', label = "jet", flag = true, precise = 0.25 });

        // Lua integers come back as long, and a char goes over as text of one character.
        Assert.Equal(3L, result.get("whole"));
        Assert.Equal("A", result.get("grade"));
        Assert.Equal("jet", result.get("label"));
        Assert.Equal(true, result.get("flag"));
        Assert.Equal(0.25, result.get("precise"));
        Assert.Null(result.get("absent"));
    }

    [Fact]
    public void SingletonFamiliesFillEachConcreteClassOfTheCurrentWorldOnly()
    {
        // Both snapshots undo what this test writes to state that outlives it: the static keys and
        // the process world's asset paths.
        using var restore = new StaticFieldsSnapshot(typeof(FixtureLocalizationKeys));
        var processPaths = Engine.GameWorld.process.part<FixtureAssetPaths>();
        using var restorePaths = new SettingsSnapshot(processPaths);
        // A marker value; if filling the match world touched the process world's part, the check
        // at the end would see it change.
        processPaths.iconPath = "process icon";
        // Each world fills its parts from its own app: the match world's app gives the icon, the process's app
        // gives the localization keys (and the failing subtitle).
        const string fixtureClasses = """
            local classes = {}
            local function class(name, singleton)
              classes[name] = { name = name, simple_name = name:match("[^.]+$"), get_singleton = function() return singleton end }
            end
            class("tests.FixtureAssetPaths", { iconPath = "ui/icon.png" })
            class("tests.FixtureLocalizationKeys", { title = { injectedKey = "title" }, subtitle = "not a key table" })
            local find = RUNTIME.get_class_for_name
            RUNTIME.get_class_for_name = function(name) return classes[name] or find(name) end
            """;
        launch(testAppFolder);
        // Must follow the launch, as it wraps the class lookup of the running app; names it does
        // not know still go to the former lookup.
        lua(fixtureClasses);

        var match = new Engine.GameWorld("match");
        // While the match world is entered, launch and lookup work on that world, so it gets its
        // own scene, exit handler, app and fixture classes, and its runtime is closed before the
        // world is left.
        using (match.enter())
        {
            registerLaunchScene();
            KotlinLuaRuntimeDriver.exitProcess = exitCodes.Add;
            launch(testAppFolder);
            lua(fixtureClasses);
            AssetPaths.initializeValuesFromLua();
            KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        }

        // Run after leaving the match world, so it reads from the process's app. The first key is
        // filled before the second one fails.
        var error = Assert.ThrowsAny<Exception>(LocalizationKeys.initializeValuesFromLua);

        var matchPaths = match.part<FixtureAssetPaths>();
        // The icon comes from the singleton; the other path has no key there and so turns from
        // "unset" to null.
        Assert.Equal(("ui/icon.png", null), (matchPaths.iconPath, matchPaths.hudPath));
        Assert.Equal(("process icon", "unset"), (processPaths.iconPath, processPaths.hudPath));
        // The field receives the localized text for the injected key, not the key itself.
        Assert.Equal("localized title", FixtureLocalizationKeys.title);
        Assert.Equal("Exception while extracting Lua value for field Platform.Tests.FixtureLocalizationKeys subtitle", error.Message);
        Assert.Equal("luaValueAsTable is null for field: subtitle", error.InnerException!.Message);
    }
}
