using NLua;
using Platform;

namespace Skyrend;

/// <summary>Match-wide hit-point multipliers; a table names only the multipliers it changes.</summary>
public sealed class GameModeMutator
{
    public float coreHpMultiplier = 1f;
    public float partHpMultiplier = 1f;
    public float groundCoreHpMultiplier = 1f;
    public float groundTurretCoreHpMultiplier = 1f;
    public bool persistReloadThroughDeath;

    /// <summary>The neutral mutator.</summary>
    public GameModeMutator()
    {
    }

    public GameModeMutator(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("Lua mutator is null");
        }

        // Keys the table leaves out keep their defaults.
        var defaults = new GameModeMutator();
        ApplyLuaFields.applyInstance(this, lua, (name, value) => value ?? typeof(GameModeMutator).GetField(name)!.GetValue(defaults) switch
        {
            float number => (double)number,
            var flag => flag,
        });
    }
}
