using NLua;
using Platform;

namespace Skyrend;

/// <summary>Shows on the minimap the sector behind the vehicle. Read from the Lua class "ShowRearAngleIndicatorEffect".</summary>
internal sealed class ShowRearAngleIndicatorEffect(RearAngleIndicationInfo rearIndicatorInfo) : GameEffect
{
    private readonly RearAngleIndicationInfo rearIndicatorInfo = rearIndicatorInfo;

    public ShowRearAngleIndicatorEffect(LuaTable lua) : this(new RearAngleIndicationInfo(lua.getFloat("angle"), lua.getFloat("range")))
    {
    }

    public override RearAngleIndicationInfo getRearAngleMinimapInfo() => rearIndicatorInfo;
}
