using System.Numerics;
using Engine;
using NLua;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>
/// Rig builds against the shipped app: its config context (with fixture configurations added to it), its asset loader
/// over a strict asset store, and fixture templates registered as assets; equipment from the stations' "default"
/// loadouts.
/// </summary>
public abstract class VehicleRigTestBase : SkyrendLuaTestBase
{
    readonly SettingsSnapshot assetPaths = new(GameplayAssetPaths.current);
    protected readonly ConfigContext context;
    protected readonly AssetBundleLoader loader;

    protected VehicleRigTestBase()
    {
        launchShippedApp();
        AssetStore.strict = true;
        AssetPaths.initializeValuesFromLua();
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            function VARIANT_OF_FALCON(configId, changes)
              local variant = {}
              for key, value in pairs(CONTEXT:getConfigOrNullUntyped("aircraft-falcon")) do variant[key] = value end
              variant._config_id = configId
              for key, value in pairs(changes) do variant[key] = value end
              CONTEXT:add(variant)
            end
            function STATION(identifier, moduleId, count, options)
              local result = { identifier = identifier, pylonsPerStation = 1, allowModification = true,
                moduleEntriesByLoadoutId = { default = { moduleConfig = CONTEXT:getConfigOrNullUntyped(moduleId), count = count } } }
              for key, value in pairs(options or {}) do
                if key == "attachmentConfiguration" then result.moduleEntriesByLoadoutId.default.attachmentConfiguration = value
                else result[key] = value end
              end
              return result
            end
            """);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
        loader = UnityIntegration.assetLoader;
    }

    public override void Dispose()
    {
        assetPaths.Dispose();
        base.Dispose();
    }

    /// <summary>A variant of the Falcon under <paramref name="configId"/> with the Lua fields changed, e.g.
    /// "stationConfigs = { STATION('left', 'missile-ir', 1) }".</summary>
    protected VehicleConfig vehicleConfig(string configId, string changes)
    {
        lua($"VARIANT_OF_FALCON('{configId}', {{ {changes} }})");
        return context.getConfig<VehicleConfig>(configId);
    }

    protected void addConfig(string luaTable) => lua($"CONTEXT:add({luaTable})");

    /// <summary>Registers a template built in code as the asset at <paramref name="path"/>.</summary>
    protected static string template(string path, GameObject root)
    {
        AssetStore.registerGenerator(path, _ => root);
        return path;
    }

    protected VehicleInfo vehicleInfo(VehicleConfig config, int vehicleId = 7, bool withAbility = false,
        IReadOnlyList<RigVehicleInfos.ModulePlace>? places = null) => RigVehicleInfos.fixture(config, context, vehicleId, withAbility, places);

    protected VehicleLocators build(VehicleInfo info, string? prefabOverridePath = null, bool forServer = true, bool noModuleObjects = false,
        bool shouldSpawnPilots = true, bool useNoVisualPrefab = true, GameModeMutator? mutator = null, int layer = 0)
    {
        var rig = VehicleLocators.build(info, mutator ?? new GameModeMutator(), loader, context, new RigBuildOptions
        {
            forServer = forServer, prefabOverridePath = prefabOverridePath, shouldSpawnPilots = shouldSpawnPilots, useNoVisualPrefab = useNoVisualPrefab,
            noModuleObjects = noModuleObjects, layer = layer,
        });
        // A client's rig gets what it draws in a step of its own, as the client's spawn does.
        if (!forServer) VehicleRigVisuals.add(rig, context, "", false, null);
        return rig;
    }

    protected static GameObject node(string name, GameObject? parent = null, float x = 0f, float y = 0f, float z = 0f) =>
        PartFixtures.node(name, parent, new Vector3(x, y, z));

    protected static Collider box(GameObject sceneObject)
    {
        var collider = sceneObject.AddComponent<BoxCollider>();
        collider.size = Vector3.One;
        return collider;
    }

    protected static IEnumerable<GameObject> subtree(GameObject root) => PartFixtures.subtree(root);

    /// <summary>Every root object of every loaded scene.</summary>
    protected static List<GameObject> sceneRoots() => SceneManager.loadedScenes.SelectMany(s => s.GetRootGameObjects()).ToList();
}
