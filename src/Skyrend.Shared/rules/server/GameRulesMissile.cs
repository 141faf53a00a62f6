namespace Skyrend;

/// <summary>The server's own record of one missile as the rules see it.</summary>
public interface GameRulesMissile
{
    CombinedMissileState combinedMissileState { get; }

    bool isDefeated { get; }

    /// <summary>Defeats the missile and tells the server that holds it.</summary>
    void defeat();
}
