namespace Skyrend;

/// <summary>A pilot's normalised skill levels, one public float field per skill named as its Lua key. No skills are
/// sent yet, so it declares none.</summary>
public sealed class NormalizedPilotSkills
{
}
