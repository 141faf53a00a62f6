using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A log message the server sends by configuration id: its text key, colour and sound.</summary>
public class LogMessageConfig : Config
{
    public readonly string locKey;
    public readonly Color color;
    public readonly string? audioClipPath;
    public readonly float audioClipVolume;
    public readonly float audioClipPitch;

    public LogMessageConfig(LuaTable lua) : base(lua)
    {
        locKey = lua.getString("locKey");
        color = lua.getColor("color");
        audioClipPath = lua.getStringOrNull("audioClipPath");
        audioClipVolume = lua.getFloat("audioClipVolume");
        audioClipPitch = lua.getFloat("audioClipPitch");
    }
}
