using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Gives the vehicle's flares another colour, read from a hex text. Read from the Lua class "ChangeFlareColorEffect".</summary>
internal sealed class ChangeFlareColorEffect(Color flareColor) : GameEffect
{
    private readonly Color flareColor = flareColor;

    public ChangeFlareColorEffect(LuaTable lua) : this(lua.getString("colorHexValue").toColorFromHex(1f))
    {
    }

    public override Color? overrideFlareColor() => flareColor;
}
