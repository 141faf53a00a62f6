using System.Numerics;

namespace Engine;

/// <summary>
/// The device's gyroscope: its switch, its attitude and the gravity it measures, in device coordinates. A desktop has
/// none (the readings stay at rest); a phone's back-end, or a test, writes the readings.
/// </summary>
public sealed class Gyroscope
{
    /// <summary>Whether the device reports; the game switches it on only while it flies by tilt, to spare the battery.</summary>
    public bool enabled;

    /// <summary>The device's attitude in the device's own handedness.</summary>
    public Quaternion attitude = Quaternion.Identity;

    /// <summary>Gravity in device coordinates, in g; straight down the screen when the phone stands upright.</summary>
    public Vector3 gravity = new(0f, -1f, 0f);

    internal void reset()
    {
        enabled = false;
        attitude = Quaternion.Identity;
        gravity = new Vector3(0f, -1f, 0f);
    }
}
