using System.Globalization;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>One firing sound of a cannon with the pitch range and volume it plays at.</summary>
public sealed class CannonAudioSourceVariant
{
    public AudioSource? audioSource;
    public bool wasPlayingSound;
    public float minAudioPitch;
    public float maxAudioPitch;
    public float volume;
}

/// <summary>One particle system of a muzzle flash: a continuous flash without a burst, else a burst of a random count at a chance.</summary>
public sealed class MuzzleFlashConfig
{
    public float randomChance;
    public ParticleSystem? particleSystem;
    public (int min, int max)? burst;
}

/// <summary>
/// A cannon of a shown vehicle: when its shots fall due at its rate and which shot index seeds each tracer's scatter. The index
/// follows the server's while the cannon is idle and is advanced by the client while it fires, as the server does.
/// </summary>
public sealed class CannonClientState
{
    public readonly EquippedModuleInfo equippedModuleInfo;
    public int cannonShotsSinceEmit;
    public float lastFireTime = float.NegativeInfinity;
    public bool wasFiring;
    public bool wasEmittingMuzzleFlash;
    public byte randomSeedShotIndex;
    public float randomSeedShotIndexUpdatedSimulationTime = float.NegativeInfinity;
    public readonly List<MuzzleFlashConfig> muzzleFlashConfigs = new();
    public readonly CannonAudioSourceVariant shootAudioSource = new();
    public CannonAudioSourceVariant? shootAudioSource_medium;
    public CannonAudioSourceVariant? shootAudioSource_slow;
    public readonly CannonAudioSourceVariant heatDamageAudioSource = new();
    public readonly List<ParticleSystem> bulletsParticleSystems = new();

    /// <summary>A replay seek or a stall can make thousands of shots due at once: the index still counts them all, but at most a quarter
    /// second of shots is drawn per frame.</summary>
    public const float maxDrawnShotsSeconds = 0.25f;

    public CannonClientState(EquippedModuleInfo equippedModuleInfo)
    {
        this.equippedModuleInfo = equippedModuleInfo;
    }

    /// <summary>
    /// The first frame of a burst: the shot clock starts one interval back, later by this gun's share of an interval among the
    /// guns of its configuration, so that guns of one kind fire out of phase.
    /// </summary>
    public void startFiring(float simulationTime, float rate, int gunsOfConfiguration, int gunIndex)
    {
        float interval = 1f / rate;
        lastFireTime = MathF.Max(lastFireTime, simulationTime - interval + interval / Math.Max(gunsOfConfiguration, 1) * gunIndex);
    }

    /// <summary>
    /// The whole shots due at <paramref name="simulationTime"/>; the remainder stays on the clock. A thousandth of a shot short counts
    /// as due: a burst's clock set one interval back reads back a hair short of one shot, which would lose the first round the server fires.
    /// </summary>
    public int takeShotsDue(float simulationTime, float rate)
    {
        float due = rate * (simulationTime - lastFireTime) + 0.001f;
        if (!(due >= 1f)) return 0;
        int count = due >= int.MaxValue ? int.MaxValue : (int)due;
        lastFireTime = simulationTime - MathF.Max(due - 0.001f - count, 0f) / rate;
        return count;
    }

    /// <summary>
    /// The index the next shots count from: the server's when it has updated the vehicle more than a second after this client last
    /// counted shots itself, else the client's own.
    /// </summary>
    public byte startingShotIndex(byte serverShotIndex, float lastServerUpdateTime, bool debugGuns, Action<string>? log)
    {
        bool useServer = lastServerUpdateTime > randomSeedShotIndexUpdatedSimulationTime + 1f;
        byte index = useServer ? serverShotIndex : randomSeedShotIndex;
        if (debugGuns) log?.Invoke((useServer ? "Using server value: " : "Using client value: ") + index.ToString(CultureInfo.InvariantCulture));
        return index;
    }

    /// <summary>How many of <paramref name="count"/> due shots get a tracer of their own this frame.</summary>
    public static int drawnShots(int count, float rate) => Math.Min(count, Math.Max(1, (int)MathF.Ceiling(rate * maxDrawnShotsSeconds)));

    /// <summary>
    /// Counts <paramref name="count"/> shots from <paramref name="startIndex"/> and calls <paramref name="emit"/> for the shots drawn, the
    /// generator seeded for each as the server seeds it. With per-shot tracers the last shots of the frame are drawn (the ones the server's
    /// index ends on), each at its share of the frame; otherwise one tracer at the final index stands for all of them.
    /// </summary>
    public void countShots(int vehicleId, byte startIndex, int count, float rate, bool perShotTracers, float simulationTime, RandomGenerator generator,
        Action<float> emit)
    {
        if (count <= 0) return;
        cannonShotsSinceEmit = 0;
        byte index = startIndex;
        if (perShotTracers)
        {
            int drawn = drawnShots(count, rate);
            int skipped = count - drawn;
            index = unchecked((byte)(index + skipped));
            for (int i = skipped; i < count; i++)
            {
                index = unchecked((byte)(index + 1));
                CannonShotSpread.seed(generator, vehicleId, index);
                emit((float)i / count);
            }
        }
        else
        {
            index = unchecked((byte)(index + count));
            CannonShotSpread.seed(generator, vehicleId, index);
            emit(0f);
        }

        randomSeedShotIndex = index;
        randomSeedShotIndexUpdatedSimulationTime = simulationTime;
    }
}
