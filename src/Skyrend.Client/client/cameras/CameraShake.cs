namespace Skyrend;

/// <summary>A shake of the chase camera: how far it throws the camera, how fast, and for how long.</summary>
public sealed class CameraShake
{
    public float magnitude;
    public float frequency;
    public float duration;

    public CameraShake(float magnitude, float frequency, float duration)
    {
        this.magnitude = magnitude;
        this.frequency = frequency;
        this.duration = duration;
    }
}

/// <summary>A running shake: what is left of it and its wave phase.</summary>
public sealed class ActiveCameraShake
{
    public readonly CameraShake cameraShake;
    public float remainingDuration;
    public float time;

    public ActiveCameraShake(CameraShake cameraShake, float remainingDuration, float time)
    {
        this.cameraShake = cameraShake;
        this.remainingDuration = remainingDuration;
        this.time = time;
    }
}
