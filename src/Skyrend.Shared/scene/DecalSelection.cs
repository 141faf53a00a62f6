using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>How a decal's colour is applied to it; with <see cref="NONE"/> only the colour's alpha is used.</summary>
public enum DecalColorBlend : byte
{
    NONE = 0,
    MULTIPLY = 1,
    HUE_SHIFT = 2,
}

/// <summary>The decal chosen for one decal slot of a vehicle, with its placement and colour.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DecalSelection
{
    public string configId = null!;
    public DecalColorBlend decalColorBlend;

    /// <summary>Placement on the slot: x and y the offset, z the scale, w the spin.</summary>
    public Vector4 props = Vector4.Zero;
    public Color color;

    public DecalSelection()
    {
    }

    public DecalSelection(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("DecalSelectionInstance: lua is null");
        }

        using var decalConfig = lua.getTable("decalConfig");
        configId = lua.getConfigId("decalConfig");
        props = new Vector4(lua.getFloat("offsetX"), lua.getFloat("offsetY"), lua.getFloat("scale"), lua.getFloat("spin"));
        color = lua.getColor("color");
        decalColorBlend = decalConfig.getEnumNameOrNull("decalColorBlend") is { } name
            ? Enum.Parse<DecalColorBlend>(name, false)
            : DecalColorBlend.NONE;
    }
}
