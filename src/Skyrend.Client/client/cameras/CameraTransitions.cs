namespace Skyrend;

/// <summary>The client's camera modes speak of blend times; the rig blends at a rate in weight per second.</summary>
internal static class CameraTransitions
{
    /// <summary>Above this rate the rig cuts instead of blending.</summary>
    public const float cutTransitionRate = 10000f;

    /// <summary>1 / time for a time above 0.01 s; shorter (or no) times cut.</summary>
    public static float rateForTime(float? transitionTime) =>
        transitionTime is { } time && time > 0.01f ? 1f / time : cutTransitionRate;
}
