using Engine;

namespace App;

/// <summary>
/// Fixture scenes a developer or a test opens by name ("--presentation-test NAME"), without the Lua app: each shows
/// one subject of the presentation, at a fixed frame time and a fixed seed of the engine's generator, so that a
/// screenshot or a scene dump of its n-th frame is the same on every machine.
/// </summary>
public static class PresentationTests
{
    /// <summary>The scene a presentation test runs in, in place of the launch scene.</summary>
    public const string sceneName = "presentation-test";

    /// <summary>Seconds each frame of a presentation test advances.</summary>
    public const float frameTime = 1f / 60f;

    /// <summary>The engine generator's seed at the start of a presentation test.</summary>
    public const int seed = 1;

    static readonly SortedDictionary<string, Action<Scene>> fixtures = new(StringComparer.Ordinal)
    {
        ["aircraft"] = AircraftFixtureScene.build,
        ["camera-chase"] = CameraFixtureScenes.buildChase,
        ["camera-idle"] = CameraFixtureScenes.buildIdle,
        ["camera-spectate"] = CameraFixtureScenes.buildSpectate,
        ["engine"] = EngineFixtureScene.build,
        ["environment"] = EnvironmentFixtureScene.build,
        ["explosions"] = ExplosionsFixtureScene.build,
        [HudFixtureScenes.presentationPrefix + "core"] = HudFixtureScenes.buildCore,
        [HudFixtureScenes.presentationPrefix + "buttons"] = HudFixtureScenes.buildButtons,
        [HudFixtureScenes.presentationPrefix + "touch"] = HudFixtureScenes.buildTouch,
        [HudFixtureScenes.presentationPrefix + "feeds"] = HudFixtureScenes.buildFeeds,
        [HudFixtureScenes.presentationPrefix + "kill"] = HudFixtureScenes.buildKill,
        [HudFixtureScenes.presentationPrefix + "killed-by"] = HudFixtureScenes.buildKilledBy,
        [HudFixtureScenes.presentationPrefix + "spectate"] = HudFixtureScenes.buildSpectate,
        [HudFixtureScenes.presentationPrefix + "emotes"] = HudFixtureScenes.buildEmotes,
        [HudFixtureScenes.presentationPrefix + "map"] = HudFixtureScenes.buildMap,
        [HudFixtureScenes.presentationPrefix + "targeting"] = HudFixtureScenes.buildTargeting,
        [HudFixtureScenes.presentationPrefix + "tray"] = HudFixtureScenes.buildTray,
        [HudFixtureScenes.presentationPrefix + "widgets"] = HudFixtureScenes.buildWidgets,
        [HudFixtureScenes.presentationPrefix + "inspection"] = HudFixtureScenes.buildInspection,
        [HudFixtureScenes.presentationPrefix + "inspection-ai"] = HudFixtureScenes.buildInspectionAi,
        [HudFixtureScenes.presentationPrefix + "tutorial"] = HudFixtureScenes.buildTutorial,
        [HudFixtureScenes.presentationPrefix + "match-status"] = HudFixtureScenes.buildMatchStatus,
        [HudFixtureScenes.presentationPrefix + "menu"] = HudFixtureScenes.buildMenu,
        ["local-match"] = LocalMatchFixtureScene.build,
        ["local-match-kill"] = LocalMatchFixtureScene.buildKill,
        ["local-match-target"] = LocalMatchTargetScene.build,
        ["materials"] = MaterialsFixtureScene.build,
        ["team-intro"] = CameraFixtureScenes.buildTeamIntro,
        ["water"] = WaterFixtureScene.build,
    };

    /// <summary>The registered fixtures, in order.</summary>
    public static IReadOnlyCollection<string> names => fixtures.Keys;

    /// <summary>
    /// Fixtures whose frames depend on more than the frame time and the seed (a real loopback between two hosts): they
    /// have no reference picture or dump; tests read what their dumps show instead.
    /// </summary>
    static readonly HashSet<string> withoutReference = new(StringComparer.Ordinal) { "local-match", "local-match-kill", "local-match-target" };

    /// <summary>The fixtures that draw a reference picture and dump a reference scene, in order.</summary>
    public static IEnumerable<string> namesWithReference => fixtures.Keys.Where(name => !withoutReference.Contains(name));

    public static bool isRegistered(string name) => fixtures.ContainsKey(name);

    /// <summary>
    /// Where the run writes its scene dump at quit ("--scene-dump"), or null. A fixture that shows several moments
    /// writes the dump of each beside it, at <see cref="momentDumpPath"/>.
    /// </summary>
    [ProcessWide("a launch option of the process")]
    public static string? sceneDumpPath;

    /// <summary>The path of the scene dump of a named moment of a fixture's run, or null when the run keeps no dump.</summary>
    public static string? momentDumpPath(string moment) => sceneDumpPath == null ? null : sceneDumpPath + "." + moment + ".txt";

    /// <summary>Fixes the frame time and the seed and registers the fixture's scene under <see cref="sceneName"/>.</summary>
    public static void prepare(string name)
    {
        var build = fixtures.TryGetValue(name, out var found) ? found
            : throw new ArgumentException("--presentation-test takes one of " + string.Join(", ", names) + ", not '" + name + "'");
        Time.captureDeltaTime = frameTime;
        Engine.Random.InitState(seed);
        SceneManager.RegisterScene(sceneName, build);
    }
}
