using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pilot's normalised skill levels, one public float field per skill named as its Lua key. No skills are
/// sent yet, so it declares none and its full form is empty.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public sealed class NormalizedPilotSkills
{
    public NormalizedPilotSkills()
    {
    }

    /// <summary>Each skill field from the key of its name; a missing key gives 0.</summary>
    public NormalizedPilotSkills(LuaTable lua)
    {
        ApplyLuaFields.applyInstance(this, lua, (_, value) => value == null ? 0f : (float)LuaExtensions.toDouble(value));
    }
}
