using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Makes one aircraft audible from outside: its fly-by sound pack, driven by the angle and closing rate between
/// the camera and the aircraft, and a sonic boom when a supersonic aircraft has just passed the camera.
/// </summary>
public sealed class FlybySoundElement : Element
{
    /// <summary>Closing rates (m/s) on either side of a pass that count as a fast pass.</summary>
    public const float sonicBoomClosingRate = 100f;

    /// <summary>Engine seconds between two booms of one aircraft.</summary>
    public const float sonicBoomInterval = 2f;

    public readonly AircraftFlybySoundPack? flybySoundPack;
    public readonly GameObjectElement flybySoundPackSceneObjectElement;
    public float volumeMultiplier = 1f;
    public readonly AudioSource sonicBoomAudioSource;
    public float lastSonicBoomPlayTime = float.NegativeInfinity;
    public float previousClosingRate;

    /// <summary>The engine's scaled time in seconds, which spaces the booms.</summary>
    public Func<float> engineTime = static () => Time.time;

    public FlybySoundElement(Element parent, Element? mountParent, string flybySoundPackPrefabPath) : base(parent, mountParent, "FlybySoundElement")
    {
        flybySoundPackSceneObjectElement = new GameObjectElement(this, prefabPath: flybySoundPackPrefabPath, name: "flyby-sound-pack");
        flybySoundPack = flybySoundPackSceneObjectElement.gameObject?.GetComponent<AircraftFlybySoundPack>();
        if (flybySoundPack == null) Debug.LogError("AircraftFlybySoundPack missing on template: " + flybySoundPackPrefabPath);
        // The boom hangs under the pack, so that both are heard where the aircraft is.
        sonicBoomAudioSource = Audio.create3dAudioSource(ClientGameplayAssetPaths.current.sonicBoomSound, this, new Sound3dSettings(false, 10f, 2000f), play: false,
            parentTransformOverride: new ValueContainer<Transform?>(flybySoundPackSceneObjectElement.transform), relativePriority: -2,
            rolloffMode: AudioRolloffMode.Custom);
    }

    public void update(float deltaTimeSeconds, bool isHalted, bool isPerspectiveVehicle, in FlybySource source, Vector3 cameraSceneLocation, Vector3 cameraVelocity)
    {
        var (vehicleSimulationLocation, vehicleSceneLocation, vehicleForward, vehicleState) = source;
        Vector3 velocity = vehicleState.velocity;
        float aspect = angleDegrees(vehicleForward, vehicleSceneLocation - cameraSceneLocation);
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(cameraSceneLocation, cameraVelocity, vehicleSceneLocation, velocity, 0.01f);
        float speed = velocity.Length();

        if (isHalted)
        {
            sonicBoomAudioSource.Stop();
        }
        else if (closingRate < -sonicBoomClosingRate && previousClosingRate > sonicBoomClosingRate)
        {
            float mach = PhysicsGlobals.getMachAtAltitude(vehicleSimulationLocation.Y);
            float now = engineTime();
            if (speed > 0.95f * mach && now - lastSonicBoomPlayTime > sonicBoomInterval)
            {
                lastSonicBoomPlayTime = now;
                sonicBoomAudioSource.Stop();
                sonicBoomAudioSource.volume = 0.75f + 0.25f * Math.Clamp(0.5f * (speed - 0.95f * mach) / mach, 0f, 1f);
                sonicBoomAudioSource.Play();
            }
        }

        previousClosingRate = closingRate;
        if (flybySoundPackSceneObjectElement.transform is { } follow) follow.position = vehicleSceneLocation;
        if (flybySoundPack != null && flybySoundPackSceneObjectElement.transform is { } packTransform)
        {
            var heard = new FlybyHearing(aspect, vehicleState.engineThrustPercent, vehicleState.afterburnerPercent, Vector3.Distance(cameraSceneLocation, vehicleSceneLocation),
                speed, closingRate);
            flybySoundPack.update(packTransform, deltaTimeSeconds, isHalted, heard, isPerspectiveVehicle, volumeMultiplier);
        }
    }

    /// <summary>Degrees between two directions; 0 when either has no length.</summary>
    static float angleDegrees(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-10f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
