using NLua;
using Platform;

namespace Skyrend;

/// <summary>How well a bot flies and fights, and how gently it treats beginners.</summary>
public sealed class AiProfile(float difficulty, float kiddiePoolPercent)
{
    /// <summary>Skill from 0 to 1: weapon use, missile awareness, flare accuracy, evasion and capture eagerness.</summary>
    public readonly float difficulty = difficulty;

    /// <summary>
    /// From 0 to 1, the strength of the beginner-friendly mode: bots on the human player's side fight harder, bots
    /// against the player hold back and spare fresh players. Above 0.01 it replaces the difficulty in the skill mixing.
    /// </summary>
    public readonly float kiddiePoolPercent = kiddiePoolPercent;
}

public static class AiProfiles
{
    /// <summary>The profile of every bot that has no overrides of its own.</summary>
    public static readonly AiProfile npc = new(0f, 0f);
}

internal static class AiProfileExtensions
{
    /// <summary>The app turns its profile class instance into a plain table with this registry function.</summary>
    public const string convertToTableRegistryFunctionName = "AiProfile_convertFieldArrayClassInstanceToTableForNative";

    /// <summary>The profile under <paramref name="key"/>, or none when the table has no entry there.</summary>
    private static AiProfile? getAiProfileOrNull(this LuaTable lua, string key)
    {
        var profileTable = lua.getTableOrNull(key);
        if (profileTable == null)
        {
            return null;
        }

        using (profileTable)
        {
            using var converter = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(convertToTableRegistryFunctionName);
            using var plain = converter.invokeForResult(profileTable) as LuaTable
                ?? throw new InvalidOperationException(convertToTableRegistryFunctionName + " returned no table for key: " + key);
            return new AiProfile(plain.getFloat("difficulty", 0f), plain.getFloat("kiddiePoolPercent", 0f));
        }
    }

    public static AiProfile getAiProfile(this LuaTable lua, string key) =>
        lua.getAiProfileOrNull(key) ?? throw new InvalidOperationException("getAiProfile got null result: " + key);
}
