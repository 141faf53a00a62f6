using NLua;
using Platform;

namespace Skyrend;

/// <summary>A mission's configuration.</summary>
public class MissionConfig : Config
{
    /// <summary>The reminder shown during the mission, or none.</summary>
    public readonly MissionReminder? missionReminder;

    public MissionConfig(LuaTable lua) : base(lua)
    {
        missionReminder = lua.getClassInstanceOrNull("missionReminder", table => new MissionReminder(table));
    }
}

/// <summary>A mission's reminder: the prefab that shows it.</summary>
public class MissionReminder
{
    public readonly string prefabPath;

    public MissionReminder(LuaTable lua)
    {
        prefabPath = lua.getString("prefabPath");
    }
}
