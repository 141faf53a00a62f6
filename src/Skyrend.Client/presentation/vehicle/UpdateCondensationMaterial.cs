using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// A vapour sheet along a wing edge between four locators: the vehicle element sets its intensity each frame and
/// calls <see cref="updateMaterial"/>, which places the emitter along the front edge and feeds its particles and
/// its material so that the vapour streams back to the rear edge.
/// </summary>
public sealed class UpdateCondensationMaterial : Behaviour, IPresentationComponent
{
    static readonly int densityId = Shader.PropertyToID("_Density");
    static readonly int upFadeDistanceId = Shader.PropertyToID("_UpFadeDistance");
    static readonly int backFadeOffsetId = Shader.PropertyToID("_BackFadeOffset");
    static readonly int backFadeDistanceId = Shader.PropertyToID("_BackFadeDistance");
    static readonly int upId = Shader.PropertyToID("_Up");
    static readonly int forwardId = Shader.PropertyToID("_Forward");
    static readonly int translationId = Shader.PropertyToID("_Translation");

    [Copied(CopyMode.Value)] public float size = 1f;
    [Copied(CopyMode.Value)] public float density = 1f;
    [Copied(CopyMode.Value)] public float speed = 10f;
    [Copied(CopyMode.Value)] public float emitRate = 300f;
    [Copied] public Transform? startFront;
    [Copied] public Transform? startBack;
    [Copied] public Transform? endFront;
    [Copied] public Transform? endBack;
    /// <summary>The object's own particle system, renderer and material, taken when the component wakes.</summary>
    public ParticleSystem? particleSystem { get; private set; }
    public Renderer? particleSystemRenderer { get; private set; }

    /// <summary>The fade values last written to the material (NaN before the first), so that unchanged ones are not written again.</summary>
    public double cachedBackFadeMultiplier { get; private set; } = double.NaN;
    public double cachedBackFadeOffset { get; private set; } = double.NaN;
    [Copied(CopyMode.Value)] public bool setUpFadeDistance;
    public Material? material { get; private set; }

    // The particle values this emitter owns and changes in place; the system's own may be shared with its template.
    readonly MinMaxCurve startLifetime = new(1f, 1f);
    readonly MinMaxCurve startSize = new(1f, 1.5f);
    readonly MinMaxCurve velocityX = new(0f);
    readonly MinMaxCurve velocityY = new(0f);
    readonly MinMaxCurve velocityZ = new(0f);

    protected override void Awake()
    {
        particleSystem = GetComponent<ParticleSystem>();
        particleSystemRenderer = GetComponent<Renderer>();
        // In play each emitter tints its own copy; outside play the shared material is edited.
        material = particleSystemRenderer == null ? null : Application.isEditor ? particleSystemRenderer.sharedMaterial : particleSystemRenderer.material;
    }

    public void updateMaterial(Transform rootTransform, Quaternion rootRotation, Vector3 rootForward, Vector3 rootUp)
    {
        float rate = emitRate * (1f - 0.65f * ((size - 1f) / 5f).clampZeroOne());
        if (particleSystem != null) particleSystem.emission.rateOverTimeMultiplier = rate;
        if (rate <= 0.01f) return;
        if (startFront == null || endFront == null || startBack == null || endBack == null) return;

        Vector3 sf = startFront.position, ef = endFront.position, sb = startBack.position, eb = endBack.position;
        Vector3 frontDirection = Vectors.normalized(ef - sf);
        float frontLength = Vector3.Distance(ef, sf);
        float width = MathF.Max(Vector3.Distance(sb, sf), Vector3.Distance(eb, ef));
        float s = speed.safeDivisor();

        Vector3 backDirection = Vectors.normalized(eb - sb);
        Quaternion back = Rotations.LookRotation(backDirection, rootUp);
        Vector3 sideways = Rotations.Rotate(back, Vectors.right);
        // The sheet streams towards the rear: its sideways axis always points within 90 degrees of the vehicle's nose.
        if (Vectors.Angle(sideways, rootForward) > 90f) sideways = -sideways;

        Quaternion placement = Rotations.LookRotation(frontDirection, rootUp);
        transform.SetPositionAndRotation((sf + ef) * 0.5f, placement);

        if (particleSystem != null)
        {
            float lifetime = width / s + 0.25f;
            startLifetime.constantMin = 0.9f * lifetime;
            startLifetime.constantMax = 1.1f * lifetime;
            particleSystem.main.startLifetime = startLifetime;
            Vector3 localVelocity = Rotations.Rotate(Quaternion.Inverse(placement), rootForward * -speed);
            velocityX.constant = localVelocity.X;
            velocityY.constant = localVelocity.Y;
            velocityZ.constant = localVelocity.Z;
            var velocity = particleSystem.velocityOverLifetime;
            (velocity.x, velocity.y, velocity.z) = (velocityX, velocityY, velocityZ);
            particleSystem.shape.scale = new Vector3(0.1f, 0.1f, frontLength);
            startSize.constantMin = size;
            startSize.constantMax = 1.5f * size;
            particleSystem.main.startSize = startSize;
        }

        if (material == null) return;
        material.SetVector(translationId, new Vector4((sb + eb) * 0.5f, 0f));
        material.SetVector(forwardId, new Vector4(sideways, 0f));
        material.SetVector(upId, new Vector4(rootUp, 0f));
        double backFadeDistance = size / 3f + 0.5f;
        if (!(Math.Abs(backFadeDistance - cachedBackFadeMultiplier) <= float.Epsilon))
        {
            material.SetFloat(backFadeDistanceId, (float)backFadeDistance);
            cachedBackFadeMultiplier = backFadeDistance;
        }

        double backFadeOffset = MathF.Max(size - 1.5f, 0f) / 5f;
        if (!(Math.Abs(backFadeOffset - cachedBackFadeOffset) <= float.Epsilon))
        {
            material.SetFloat(backFadeOffsetId, (float)backFadeOffset);
            cachedBackFadeOffset = backFadeOffset;
        }

        if (!setUpFadeDistance)
        {
            material.SetFloat(upFadeDistanceId, 0.5f);
            setUpFadeDistance = true;
        }

        material.SetFloat(densityId, density);
    }
}
