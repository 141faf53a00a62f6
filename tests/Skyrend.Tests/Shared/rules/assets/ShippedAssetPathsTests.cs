using System.Reflection;
using Engine;
using NLua;
using Platform;
using Platform.Tests;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The asset-path classes filled from the shipped app's singletons, and every asset path the app names, in the Lua asset-path
/// tables and in the native code's constants, leading to an asset in content/ of the kind its path says: a local match then
/// draws no magenta checker and plays every sound.
/// </summary>
[Collection("Process-wide state")]
public sealed class ShippedAssetPathsTests : SkyrendLuaTestBase
{
    static readonly Type[] assetPathClasses =
    [
        typeof(FontMaterialAssetPaths), typeof(UiAssetPaths), typeof(TutorialAssetPaths),
        typeof(DebugShapeAssetPaths), typeof(GameplayAssetPaths), typeof(HudAssetPaths), typeof(ClientGameplayAssetPaths),
        typeof(ClientUiAssetPaths),
    ];

    [Fact]
    public void EveryFieldOfEveryAssetPathClassIsSet()
    {
        var world = GameWorld.current;
        var parts = assetPathClasses.Select(type => WorldParts.partOf(world, type)).ToArray();
        using var saved = new SettingsSnapshot(parts);
        foreach (var part in parts)
        {
            foreach (var field in part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                field.SetValue(part, null);
            }
        }
        launchShippedApp();
        AssetPaths.initializeValuesFromLua();

        var unset = parts
            .SelectMany(part => part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => string.IsNullOrEmpty(f.GetValue(part) as string)).Select(f => part.GetType().Name + "." + f.Name))
            .ToList();
        Assert.Empty(unset);
        Assert.Equal("hud/gameModePlayerHighlightDefault.png", HudAssetPaths.current.gameModePlayerHighlightDefault);
        Assert.Equal("apps.skyrend.shared.configschema.GameplayAssetPaths", new GameplayAssetPaths().getLuaClassName());
    }

    [Fact]
    public void EachFamilyHasTheClassesThatASearchOfEveryLoadedAssemblyFinds()
    {
        // Every game assembly that says it declares its family classes is loaded first, or one not yet loaded here
        // would hide an undeclared class from both searches.
        foreach (string name in new[] { "Platform", "Skyrend.Shared", "Skyrend.Server", "Skyrend.Client", "Skyrend" }) Assembly.Load(name);
        foreach (var family in new[] { typeof(AssetPaths), typeof(LocalizationKeys) })
        {
            var everywhere = AppDomain.CurrentDomain.GetAssemblies()
                .SelectMany(assembly =>
                {
                    try
                    {
                        return assembly.GetTypes();
                    }
                    catch (ReflectionTypeLoadException e)
                    {
                        return e.Types.OfType<Type>().ToArray();
                    }
                })
                .Where(type => type is { IsClass: true, IsAbstract: false } && type.IsSubclassOf(family))
                .OrderBy(type => type.FullName, StringComparer.Ordinal);
            Assert.Equal(everywhere, LuaSingletonFamily.membersOf(family));
        }

        Assert.Contains(typeof(HudAssetPaths), LuaSingletonFamily.membersOf(typeof(AssetPaths)));
    }

    public override void Dispose()
    {
        AssetStore.strict = false;
        base.Dispose();
    }

    /// <summary>What a path names by its extension (and for ".asset" by its folder), or null for none of the asset kinds.</summary>
    static Type? kindOf(string path) => Path.GetExtension(path) switch
    {
        ".png" or ".jpg" => typeof(Texture2D),
        ".mat" => typeof(Material),
        ".shader" => typeof(Shader),
        ".wav" => typeof(AudioClip),
        ".prefab" => typeof(GameObject),
        ".ttf" => typeof(Font),
        ".physicMaterial" => typeof(PhysicsMaterial),
        ".asset" => path.StartsWith("fonts/", StringComparison.Ordinal) ? typeof(Font) : typeof(GameObject),
        _ => null,
    };

    /// <summary>The kind an entry's name promises, where it promises one: a sound is a clip, a material a material.</summary>
    static Type? kindNamedBy(string name) =>
        name.StartsWith("PhysicsGlobals.", StringComparison.Ordinal) && name.EndsWith("Material", StringComparison.Ordinal) ? typeof(PhysicsMaterial)
        : name.Contains("Sound", StringComparison.Ordinal) ? typeof(AudioClip)
        : name.Contains("Shader", StringComparison.Ordinal) ? typeof(Shader)
        : name.Contains("Material", StringComparison.Ordinal) ? typeof(Material)
        : name.Contains("Prefab", StringComparison.Ordinal) ? typeof(GameObject)
        : null;

    /// <summary>Each string entry of the singletons of the Lua asset-path tables, as (table.entry, path).</summary>
    List<(string name, string path)> luaAssetPaths()
    {
        lua("""
            local schemas = require("apps.skyrend.shared.configschema.AssetPathSchemas")
            ASSET_PATHS = {}
            for tableName, class in pairs(schemas) do
              for entry, value in pairs(class.get_singleton()) do
                if type(value) == "string" then ASSET_PATHS[#ASSET_PATHS + 1] = tableName .. "." .. entry .. "=" .. value end
              end
            end
            """);
        using var table = (LuaTable)bridge.getGlobal("ASSET_PATHS")!;
        return table.luaArrayMap(value =>
        {
            string text = LuaExtensions.toText(value);
            int split = text.IndexOf('=', StringComparison.Ordinal);
            return (text[..split], text[(split + 1)..]);
        });
    }

    /// <summary>The string constants and static read-only strings of the game's native code that hold an asset path.</summary>
    static List<(string name, string path)> nativeAssetPaths() =>
        new[] { typeof(HudGlobals), typeof(ImageProperties), typeof(SkyrendNativeApp), typeof(VehicleLocators) }
            .Select(type => type.Assembly).Distinct()
            .SelectMany(assembly => assembly.GetTypes())
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(field => field.FieldType == typeof(string) && (field.IsLiteral || field.IsInitOnly))
            .Select(field => (name: field.DeclaringType!.Name + "." + field.Name, path: field.GetValue(null) as string))
            .Where(entry => entry.path is { } path && path.Contains('/', StringComparison.Ordinal) && !path.Contains(' ', StringComparison.Ordinal)
                            && !Path.IsPathRooted(path) && kindOf(path) != null)
            .Select(entry => (entry.name, entry.path!))
            .ToList();

    [Fact]
    public void EveryShippedAssetPathNamesAnAssetOfItsKind()
    {
        launchShippedApp();
        SkyrendUnityGlobals.registerTemplateComponents();
        var lua = luaAssetPaths();
        var native = nativeAssetPaths();
        Assert.Contains(lua, entry => entry.name == "HudAssetPaths.menuMenuButtonBackSoundPath");
        Assert.Contains(native, entry => entry.path == HudGlobals.spartanBoldPath);
        Assert.Contains(native, entry => entry.path == ImageProperties.noZTestMaterialPath);

        AssetStore.strict = true;
        var faults = new List<string>();
        foreach (var (name, path) in lua.Concat(native))
        {
            Type? kind = kindOf(path);
            if (kind == null)
            {
                faults.Add(name + ": '" + path + "' names no kind of asset");
                continue;
            }

            if (kindNamedBy(name) is { } promised && promised != kind)
            {
                faults.Add(name + ": '" + path + "' is a " + kind.Name + ", not the " + promised.Name + " its name promises");
                continue;
            }

            try
            {
                object asset = AssetStore.load(path, kind);
                if (asset is Shader { builtin: BuiltinShader.Placeholder } or Material { shader.builtin: BuiltinShader.Placeholder })
                    faults.Add(name + ": '" + path + "' loads as a placeholder");
            }
            catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
            {
                faults.Add(name + ": " + e.Message);
            }
        }

        Assert.Empty(faults);
    }
}
