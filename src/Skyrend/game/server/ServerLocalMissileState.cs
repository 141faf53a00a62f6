namespace Skyrend;

/// <summary>The server's own record of one missile. Stand-in until server missiles are built.</summary>
public partial class ServerLocalMissileState
{
    public readonly CombinedMissileState combinedMissileState;

    public ServerLocalMissileState(CombinedMissileState combinedMissileState)
    {
        this.combinedMissileState = combinedMissileState;
    }
}
