using Engine;

namespace Skyrend;

/// <summary>Registers each map's scene under its map name: the server or client variant of the map's template, instantiated.</summary>
public static class MapScenes
{
    /// <summary>The template of a map variant under the content root: "maps/{templateName}-server.prefab" or "-client.prefab".</summary>
    public static string templatePath(string templateName, bool isServer) =>
        "maps/" + templateName + (isServer ? "-server" : "-client") + ".prefab";

    /// <summary>Lets scene templates carry the game's scene markers, then registers the map's scene.</summary>
    public static void register(string mapName, string templateName, bool isServer)
    {
        SkyrendUnityGlobals.registerTemplateComponents();
        string path = templatePath(templateName, isServer);
        SceneManager.RegisterScene(mapName, _ => EngineObject.Instantiate(AssetStore.load<GameObject>(path)));
    }

    /// <summary>
    /// Puts the map variant into the scene that is running now. A server host keeps its launch scene, whose runtime
    /// driver calls the app every frame, so its map joins that scene instead of replacing it.
    /// </summary>
    public static GameObject addToActiveScene(string templateName, bool isServer)
    {
        SkyrendUnityGlobals.registerTemplateComponents();
        return EngineObject.Instantiate(AssetStore.load<GameObject>(templatePath(templateName, isServer)));
    }
}
