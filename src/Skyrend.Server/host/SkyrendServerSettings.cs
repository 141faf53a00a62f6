namespace Skyrend;

/// <summary>
/// The developer switches the match server obeys, read from the setting objects of the shipped Lua settings under
/// the names they have there (the singleton of "apps.skyrend.client.SkyrendClientSettings", where a developer sets
/// them for a local match): whether the AI pilots think every step so that their inspection arrows can be shown,
/// whether explosions draw their debug shapes, and whether a local server skips the teams' introduction.
/// Each world holds its own instance; filling from Lua writes the current world's.
/// </summary>
public sealed class SkyrendServerSettings
{
    public const string luaClassName = "apps.skyrend.client.SkyrendClientSettings";

    /// <summary>The values of the world this thread runs in.</summary>
    public static SkyrendServerSettings current => Engine.GameWorld.current.part<SkyrendServerSettings>();

    /// <summary>The values of a world.</summary>
    public static SkyrendServerSettings of(Engine.GameWorld world) => world.part<SkyrendServerSettings>();

    public bool showAiInspectionArrows;
    public bool editorShowDebugExplosionsShapes;
    public bool combinedEditorServer_skipTeamIntro;
}
