namespace Skyrend;

/// <summary>
/// What the vehicle rigs of one world present themselves with: the client that runs in the world installs its graphics
/// options, its scene's damage effect library and its decal atlases; a world without a client (a match server's) keeps
/// the plain defaults, so its rigs draw no effects and paint no decals.
/// </summary>
internal sealed class VehiclePresentationSources
{
    /// <summary>The sources of the world this thread runs in.</summary>
    public static VehiclePresentationSources current => Engine.GameWorld.current.part<VehiclePresentationSources>();

    /// <summary>The sources of a world.</summary>
    public static VehiclePresentationSources of(Engine.GameWorld world) => world.part<VehiclePresentationSources>();

    /// <summary>The graphics options the elements read, resolved for the match or the hangar.</summary>
    public Func<VehicleElementGraphics> graphicsSource = static () => default;

    /// <summary>The scene's damage effect library the parts build their smoke and fire from; none where the scene has none.</summary>
    public Func<DamageModelEffects?> damageModelEffectsSource = static () => null;

}
