using System.Globalization;
using Engine;
using NLua;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>
/// The shipped aircraft, ship turret, missile and pilot templates, read strictly through the app's asset loader: the server and
/// client variants of an aircraft cut into the same nodes, the server's draws nothing, and every station and bay the
/// shipped equipment configures has its place in the template under the names the rig builder reads.
/// </summary>
[Collection("Process-wide state")]
public sealed class ShippedVehicleTemplateTests : SkyrendLuaTestBase
{
    static readonly string[] aircraftIds = ["aircraft-falcon", "aircraft-kestrel", "aircraft:f16", "turret:gun-25mm-mk38", "turret:sam-ram"];
    static readonly string[] missileIds = ["missile-ir", "missile-radar", "rocket-unguided"];

    readonly SettingsSnapshot assetPaths = new(GameplayAssetPaths.current);
    readonly ConfigContext context;
    readonly AssetBundleLoader loader;

    public ShippedVehicleTemplateTests()
    {
        launchShippedApp();
        AssetStore.strict = true;
        AssetPaths.initializeValuesFromLua();
        lua("""CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()""");
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
        loader = UnityIntegration.assetLoader;
    }

    public override void Dispose()
    {
        assetPaths.Dispose();
        base.Dispose();
    }

    // A template object's name as the rig builder reads it: up to the first blank, lower case, "-" and ":" as "_",
    // split at "_".
    static string[] components(GameObject o) =>
        o.name.Split(' ')[0].ToLowerInvariant().Replace('-', '_').Replace(':', '_').Split('_');

    static IEnumerable<GameObject> subtree(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.transform.childCount; i++)
        {
            foreach (GameObject o in subtree(root.transform.GetChild(i).gameObject)) yield return o;
        }
    }

    static string path(GameObject o) =>
        o.transform.parent == null ? o.name : path(o.transform.parent.gameObject) + "/" + o.name;

    static bool isUnder(GameObject o, string ancestorName)
    {
        for (Transform? t = o.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.name == ancestorName) return true;
        }
        return false;
    }

    GameObject template(string assetPath)
    {
        using var skip = runtime.GetRegistryFunction("skipDependenciesOfLiveryMaterialAssetBundles");
        return loader.loadAsset<GameObject>(assetPath, loader.createAssetReference("test"), skip);
    }

    VehicleConfig aircraft(string id) => context.getConfig<VehicleConfig>(id);

    [Fact]
    public void EveryShippedTemplateAndMaterialLoadsStrictly()
    {
        foreach (string id in aircraftIds)
        {
            var config = aircraft(id);
            // A template is named as its file: the configuration id with ":" as "-".
            Assert.Equal(id.Replace(':', '-'), template(config.prefabPath).name);
            Assert.Equal(id.Replace(':', '-'), template(config.noVisualPrefabPath!).name);
            Assert.Equal(config.noVisualPrefabPath, config.lowestPrefabPath);
        }
        foreach (string id in missileIds)
        {
            var module = context.getConfig<ModuleConfig>(id);
            Assert.Equal(id, template(module.attachedPrefabPath!).name);
            Assert.Equal(id, template(module.missileConfig!.prefabPath).name);
        }
        Assert.NotEmpty(template(GameplayAssetPaths.current.pilotPrefab).GetComponentsInChildren<MeshRenderer>(true));

        foreach (string material in new[]
        {
            "damage-model/material_collision_generated.mat", "damage-model/material_collision_skin_zwrite.mat",
            "damage-model/material_collision_skin_ztest.mat",
        })
        {
            Assert.Equal(Path.GetFileNameWithoutExtension(material), loader.loadAsset<Material>(material).name);
        }
        foreach (string physicsMaterial in new[] { PhysicsGlobals.vehicleMaterial, PhysicsGlobals.wheelMaterial })
        {
            Assert.NotNull(loader.loadAsset<PhysicsMaterial>(physicsMaterial));
        }
    }

    [Fact]
    public void NoSkinBundleDependencyIsLeftOut()
    {
        Assert.Equal(false, luaValue("REGISTRY.skipDependenciesOfLiveryMaterialAssetBundles('skins/any')"));
    }

    // One line per node: where it sits, its pose and its colliders; renderers are left out, as the server strips them.
    static string describe(GameObject o)
    {
        var t = o.transform;
        string colliders = string.Join(" ", o.GetComponents<Collider>().Select(c => c switch
        {
            BoxCollider box => "box " + box.center + " " + box.size,
            _ => c.GetType().Name,
        }));
        return string.Create(CultureInfo.InvariantCulture,
            $"{path(o)} active={o.activeSelf} layer={o.layer} p={t.localPosition} r={t.localRotation} s={t.localScale} {colliders}");
    }

    [Theory]
    [InlineData("aircraft-falcon")]
    [InlineData("aircraft-kestrel")]
    [InlineData("aircraft:f16")]
    [InlineData("turret:gun-25mm-mk38")]
    [InlineData("turret:sam-ram")]
    public void ServerAndClientTemplatesAgreeNodeForNodeAndOnlyTheClientDraws(string id)
    {
        var config = aircraft(id);
        GameObject client = template(config.prefabPath);
        GameObject server = template(config.noVisualPrefabPath!);

        Assert.Equal(subtree(client).Select(describe), subtree(server).Select(describe));
        Assert.Empty(server.GetComponentsInChildren<Renderer>(true));
        Assert.Empty(server.GetComponentsInChildren<MeshFilter>(true));

        // Every drawn mesh of the client belongs to a level of detail; the fuselage has one for each level the quality
        // rule picks (0 to 2), or an aircraft too small on screen for the middle one would vanish.
        var drawn = client.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.gameObject).ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, o => Assert.StartsWith("lod", components(o)[^1], StringComparison.Ordinal));
        Assert.All(drawn, o => Assert.NotNull(o.GetComponent<MeshRenderer>()!.sharedMaterial));
        var fuselage = subtree(client).Single(o => o.name == "p_fuselage");
        Assert.Equal(new[] { "lod0", "lod1", "lod2" },
            Enumerable.Range(0, fuselage.transform.childCount).Select(i => fuselage.transform.GetChild(i).gameObject)
                .Where(o => o.name.StartsWith("fuselage_lod", StringComparison.Ordinal)).Select(o => components(o)[^1]));
        Assert.NotNull(fuselage.GetComponent<BoxCollider>());
    }

    /// <summary>The part a drawn object shows with: its nearest ancestor named as a part, or the root (the core).</summary>
    static GameObject owningPart(GameObject o)
    {
        Transform t = o.transform;
        while (t.parent != null && components(t.gameObject) is not ["p" or "part", ..]) t = t.parent;
        return t.gameObject;
    }

    [Theory]
    [InlineData("aircraft-falcon")]
    [InlineData("aircraft-kestrel")]
    public void EveryDrawnPartOfTheAircraftShowsAtEachLevelAndTheCockpitEjects(string id)
    {
        GameObject client = template(aircraft(id).prefabPath);
        var objects = subtree(client).ToList();

        // A part that draws at one level draws at every level the quality rule picks, or it vanishes at some distance.
        var levelsByPart = objects.Where(o => o.GetComponent<MeshRenderer>() != null)
            .GroupBy(owningPart, o => components(o)[^1]).ToDictionary(g => g.Key.name, g => g.Distinct().Order().ToArray());
        Assert.All(levelsByPart, entry => Assert.Equal(new[] { "lod0", "lod1", "lod2" }, entry.Value));
        Assert.Contains("p_ejectionseat", levelsByPart.Keys);

        // The seat sits in the fuselage and carries the pilot's place, so the pilot rides it out; the canopy above it opens on
        // its marker and the rudder swings both ways.
        var seat = objects.Single(o => o.name == "p_ejectionseat");
        Assert.Equal("p_fuselage", seat.transform.parent!.gameObject.name);
        Assert.Same(seat.transform, objects.Single(o => o.name == "pilot").transform.parent);
        Assert.Empty(seat.GetComponentsInChildren<Collider>(true));
        static string[] markers(GameObject part) => Enumerable.Range(0, part.transform.childCount).Select(i => part.transform.GetChild(i).gameObject.name)
            .Where(n => n.StartsWith("anim_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "anim_max" }, markers(objects.Single(o => o.name == "p_canopy")));
        Assert.Equal(new[] { "anim_min", "anim_max" }, markers(objects.Single(o => o.name == "p_rudder")));
        // A weapon bay opens its doors on their markers.
        Assert.All(objects.Where(o => components(o) is ["p", "bay", _]),
            bay => Assert.Equal(new[] { "anim_max", "anim_max" }, Enumerable.Range(0, bay.transform.childCount).Select(i => bay.transform.GetChild(i).gameObject)
                .Where(o => o.name.StartsWith("bay_door_", StringComparison.Ordinal)).Select(markers).Select(Assert.Single)));

        // Effect anchors the part elements read: an afterburner behind the engine, a trail at each wing tip, smoke points for
        // damage over time on the engine and both wings (without any the smoke rises from the aircraft's centre), condensation
        // strips along both wings, an engine cone at each level; and a stand-in that only the water's reflection draws.
        Assert.Contains(objects, o => components(o) is ["fx", "afterburner", ..] && o.transform.parent!.name == "p_engine");
        Assert.Equal(new[] { "p_engine", "p_wing_l", "p_wing_r" },
            objects.Where(o => components(o) is ["fx", "dmgovertime"]).Select(o => o.transform.parent!.name).Order());
        Assert.Equal(new[] { "p_wingtip_l", "p_wingtip_r" },
            objects.Where(o => components(o) is ["fx", "wingtiptrail", _]).Select(o => o.transform.parent!.name).Order());
        Assert.Equal(new[] { "p_wing_l", "p_wing_r" }, objects.Where(o => components(o) is ["cond", "0", "front"]).Select(o => o.transform.parent!.name).Order());
        Assert.Equal(3, objects.Count(o => o.GetComponent<MeshRenderer>()?.sharedMaterial?.shader.name == "engine_cone"));
        Assert.Contains(objects, o => o.name.Contains("reflection", StringComparison.Ordinal) && o.GetComponent<MeshRenderer>() != null);
    }

    [Theory]
    [InlineData("aircraft-falcon")]
    [InlineData("aircraft-kestrel")]
    [InlineData("aircraft:f16")]
    [InlineData("turret:gun-25mm-mk38")]
    [InlineData("turret:sam-ram")]
    public void EveryConfiguredStationAndBayHasItsPlaceInTheTemplate(string id)
    {
        var config = aircraft(id);
        var objects = subtree(template(config.noVisualPrefabPath!)).ToList();

        var stationIds = objects.Select(components).Where(c => c.Length >= 2 && c[0] == "station").Select(c => c[1]).ToHashSet();
        Assert.Equal(config.stationConfigs.Select(s => s.identifier).Order(), stationIds.Order());

        var baySubNames = objects.Select(components).Where(c => c.Length >= 3 && c[0] is "p" or "part" && c[1] is "bay" or "modulebay")
            .Select(c => c[2]).Order();
        Assert.Equal(config.moduleBayConfigs.Select(b => b.identifier.ToLowerInvariant().Replace('-', '_').Replace(":", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal)).Order(),
            baySubNames);

        // An internal station inside a bay has its mounts there, so the bay part holds the station.
        foreach (var bay in objects.Where(o => components(o) is ["p" or "part", "bay" or "modulebay", ..]))
        {
            var held = objects.Where(o => components(o)[0] == "station" && isUnder(o, bay.name)).Select(o => components(o)[1]).Distinct();
            Assert.All(held, station => Assert.True(config.getStationConfig(station).isInternal, station));
            Assert.NotEmpty(held);
        }
    }

    [Fact]
    public void TheRootCarriesTheCameraAndGroundContactAndNoTopIcon()
    {
        foreach (string id in aircraftIds)
        {
            GameObject root = template(aircraft(id).prefabPath);
            var direct = Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name).ToList();
            Assert.Contains("loc_camera", direct);
            Assert.Contains("groundcontact", direct);

            // Inside a fuselage part, a name with "loc_" is a decal place; the camera locator must not be one.
            Assert.DoesNotContain(subtree(root), o => o.name.Contains("loc_", StringComparison.Ordinal) && isUnder(o, "p_fuselage"));
            Assert.DoesNotContain(subtree(root), o => string.Join("_", components(o)).StartsWith("top_icon_placement", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OnlyTheSwingWingSweepsWingsAndItsMarkersTurnThePivots()
    {
        var sweeps = subtree(template(aircraft("aircraft-kestrel").prefabPath)).Where(o => components(o) is ["p", "wingsweep", _]).ToList();
        Assert.Equal(new[] { "p_wingsweep_l", "p_wingsweep_r" }, sweeps.Select(o => o.name));
        foreach (var pivot in sweeps)
        {
            // The marker's parent is the transform the animation turns: the pivot, which carries the wing.
            var children = Enumerable.Range(0, pivot.transform.childCount).Select(i => pivot.transform.GetChild(i).gameObject).ToList();
            Assert.Contains(children, c => c.name == "anim_max");
            Assert.Contains(children, c => components(c) is ["p", "wing", _]);
        }
        Assert.DoesNotContain(subtree(template(aircraft("aircraft-falcon").prefabPath)), o => components(o) is ["p", "wingsweep", ..]);
    }

    [Fact]
    public void EachMissileModuleHangsByAnAttachPointOnItsRoot()
    {
        foreach (string id in missileIds)
        {
            var module = context.getConfig<ModuleConfig>(id);
            GameObject attached = template(module.attachedPrefabPath!);
            var attach = Assert.Single(subtree(attached), o => o.name == "attach");
            Assert.Same(attached.transform, attach.transform.parent);
            Assert.DoesNotContain(subtree(template(module.missileConfig!.prefabPath)), o => o.name == "attach");
        }
    }

    [Fact]
    public void ThePracticeTargetEquipsStationsItsAircraftHas()
    {
        lua("""TARGET = require("apps.skyrend.shared.SkyrendTutorialContent").practiceTargetPlacement()""");
        var placement = new VehiclePlacement((LuaTable)bridge.getGlobal("TARGET")!, context);
        var equipment = placement.vehicleEquipmentSet;
        var config = aircraft(equipment.equippedVehicleInstance.configId);
        foreach (var station in equipment.equippedModuleInstancesByStationId.Keys)
        {
            Assert.NotNull(config.getStationConfig(station));
        }
    }
}
