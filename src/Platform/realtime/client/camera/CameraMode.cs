namespace Platform;

/// <summary>
/// One way of placing the camera (chasing a vehicle, orbiting, a scripted shot): every frame it is updated and asked
/// for the state it wants. The <see cref="CameraRig"/> fades modes in and out by weight. Deactivation is final.
/// </summary>
public abstract class CameraMode
{
    public bool isDeactivated { get; private set; }

    /// <summary>
    /// The state the mode wants now, or none to keep the state it gave last. A mode may give the same object each
    /// frame, rewritten (<see cref="ownCameraState"/>): the rig reads it only until it asks again.
    /// </summary>
    public abstract CameraState? generateCameraState();

    /// <summary>The state a mode writes its frame's pose into and gives the rig, one per mode, rather than a new one a frame.</summary>
    protected readonly CameraState ownCameraState = new();

    /// <summary>Advances the mode; <paramref name="isActive"/> is true only for the mode the rig fades in.</summary>
    public virtual void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
    }

    public virtual bool shouldUseOcclusionCulling => true;

    /// <summary>Runs once, when the mode is deactivated.</summary>
    public virtual void onDeactivate()
    {
    }

    /// <summary>How fast the mode fades in, in weight per second.</summary>
    public virtual float getTransitionRate() => 1f;

    public void deactivate()
    {
        if (isDeactivated) return;
        isDeactivated = true;
        onDeactivate();
    }

    public virtual void onMouseScrollDeltaY(float mouseScrollDeltaY)
    {
    }
}
