using Engine;

namespace Skyrend;

/// <summary>
/// The game's components that templates name, registered with the template reader by every host before it loads
/// one, so a client-only process reads a missile's warhead as the server does. A host adds the components only its
/// own templates carry.
/// </summary>
public static class SkyrendTemplateComponents
{
    /// <summary>The components of the shared templates: maps, aircraft, missiles, flares and effects.</summary>
    public static readonly Type[] shared =
    [
        typeof(SurfaceProperties), typeof(WarheadProperties), typeof(MissileProperties), typeof(EffectProperties), typeof(EffectList),
        typeof(FlareProperties), typeof(DamageModelEffects),
    ];

    /// <summary>Registers the shared components and the host's own; registering again changes nothing.</summary>
    public static void register(params Type[] hostComponents)
    {
        foreach (Type type in shared) TemplateReader.registerComponentType(type);
        foreach (Type type in hostComponents) TemplateReader.registerComponentType(type);
    }
}
