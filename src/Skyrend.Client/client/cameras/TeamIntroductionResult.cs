/*
 * Turns the table the Lua choreography returns into plain C# values: the camera, the fade, the
 * emote flag and a list of aircraft placements. The outer conversion maps the list entry by entry
 * through the vehicle conversion, and an entry that is not a table makes the whole conversion
 * throw. Placements are then looked up by account ID; with duplicates the first in list order
 * wins, and no match gives null.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>One frame of the team introduction as the Lua choreography answers it.</summary>
public sealed class TeamIntroductionResult
{
    public List<TeamIntroductionVehicleResult> vehicleResults = new();
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float fadeToBlackPercent;
    public float cameraFieldOfView;
    public bool allowEmoteButton;

    /// <summary>
    /// The caller keeps ownership of this table and disposes it; the list table fetched below is
    /// released on return.
    /// </summary>
    public static TeamIntroductionResult fromLua(LuaTable lua)
    {
        using var vehicles = lua.getTable("vehicleResults");
        return new TeamIntroductionResult
        {
            vehicleResults = vehicles.luaArrayMap(entry => TeamIntroductionVehicleResult.fromLua(
                entry as LuaTable ?? throw new InvalidOperationException("TeamIntroState_calculateTeamIntro: a vehicle result is not a table"))),
            cameraSimulationLocation = lua.getVector3("cameraSimulationLocation"),
            cameraRotation = lua.getQuaternion("cameraRotation"),
            fadeToBlackPercent = lua.getFloat("fadeToBlackPercent"),
            cameraFieldOfView = lua.getFloat("cameraFieldOfView"),
            allowEmoteButton = lua.getBool("allowEmoteButton"),
        };
    }

    /// <summary>Where the introduction places the aircraft of the account, or none.</summary>
    public TeamIntroductionVehicleResult? vehicleResultFor(string? accountId) =>
        accountId == null ? null : vehicleResults.Find(result => string.Equals(result.accountId, accountId, StringComparison.Ordinal));
}

/// <summary>Where the introduction places one pilot's aircraft.</summary>
public sealed class TeamIntroductionVehicleResult
{
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;
    public string accountId = "";

    public static TeamIntroductionVehicleResult fromLua(LuaTable lua)
    {
        // Takes ownership of the entry's table: it is released once the values have been read,
        // also when a read throws, so the caller must not use it afterwards.
        using (lua)
        {
            return new TeamIntroductionVehicleResult
            {
                location = lua.getVector3("location"), rotation = lua.getQuaternion("rotation"), accountId = lua.getString("accountId"),
            };
        }
    }
}
