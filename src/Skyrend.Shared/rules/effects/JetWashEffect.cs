using NLua;
using Platform;

namespace Skyrend;

/// <summary>Gives the vehicle a jet wash that jolts vehicles flying through it. Read from the Lua class "JetWashEffect".</summary>
internal sealed class JetWashEffect(JetWashImpulseInfo impulseInfo) : GameEffect
{
    private readonly JetWashImpulseInfo impulseInfo = impulseInfo;

    public JetWashEffect(LuaTable lua)
        : this(new JetWashImpulseInfo
        {
            jetWashRange = lua.getFloat("jetWashRange"),
            angularImpulseMagnitude = lua.getFloat("angularImpulseMagnitude"),
            linearImpulseMagnitude = lua.getFloat("linearImpulseMagnitude"),
        })
    {
    }

    public override JetWashImpulseInfo getJetWashImpulseInfo() => impulseInfo;
}
