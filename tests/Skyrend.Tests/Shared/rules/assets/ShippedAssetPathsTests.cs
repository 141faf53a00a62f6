using System.Reflection;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>The asset-path classes filled from the shipped app's singletons.</summary>
public sealed class ShippedAssetPathsTests : SkyrendLuaTestBase
{
    static readonly Type[] assetPathClasses =
    [
        typeof(FontMaterialAssetPaths), typeof(UiAssetPaths), typeof(TutorialAssetPaths),
        typeof(DebugShapeAssetPaths), typeof(GameplayAssetPaths), typeof(HudAssetPaths),
    ];

    [Fact]
    public void EveryFieldOfEveryAssetPathClassIsSet()
    {
        using var saved = new StaticFieldsSnapshot(assetPathClasses);
        foreach (var type in assetPathClasses)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral))
            {
                field.SetValue(null, null);
            }
        }
        launchShippedApp();
        AssetPaths.initializeValuesFromLua();

        var unset = assetPathClasses
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral)
                .Where(f => string.IsNullOrEmpty(f.GetValue(null) as string)).Select(f => type.Name + "." + f.Name))
            .ToList();
        Assert.Empty(unset);
        Assert.Equal("hud/gameModePlayerHighlightDefault.png", HudAssetPaths.gameModePlayerHighlightDefault);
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
}
