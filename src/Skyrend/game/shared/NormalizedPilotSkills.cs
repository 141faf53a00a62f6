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

    /// <summary>Applies the table's entries by field name; with no fields declared, none applies.</summary>
    public NormalizedPilotSkills(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
    }
}
