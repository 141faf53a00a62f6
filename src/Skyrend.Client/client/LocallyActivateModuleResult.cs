namespace Skyrend;

/// <summary>The outcome of a launch the client makes before the server confirms it.</summary>
public abstract class LocallyActivateModuleResult
{
    /// <summary>The request sent to the server, and the first missile the client spawned for it, if any.</summary>
    public sealed class Success(LaunchModuleRequest request, MissileControllerElement? firstLocalMissileElement) : LocallyActivateModuleResult
    {
        public readonly LaunchModuleRequest request = request;
        public readonly MissileControllerElement? firstLocalMissileElement = firstLocalMissileElement;
    }

    public sealed class Failed(ActivateModuleResultStatus result) : LocallyActivateModuleResult
    {
        public readonly ActivateModuleResultStatus result = result;
    }
}
