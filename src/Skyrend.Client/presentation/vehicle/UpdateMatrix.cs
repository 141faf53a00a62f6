/*
 * Copies the target's pose and this component's cone and noise settings into the material of the
 * target's mesh renderer, scaling the intensity by the air density at the target's altitude. All
 * the work happens in LateUpdate, which keeps nothing between frames, so changed fields or a
 * replaced renderer take effect on the next one.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>Feeds a cone-shaped volume material from its target's pose every frame, fainter in thinner air.</summary>
internal sealed class UpdateMatrix : Behaviour, IPresentationComponent
{
    static readonly int rotationScaleMatrixId = Shader.PropertyToID("_RotationScaleMatrix");
    static readonly int translationId = Shader.PropertyToID("_Translation");
    static readonly int scaleId = Shader.PropertyToID("_Scale");
    static readonly int forwardId = Shader.PropertyToID("_Forward");
    static readonly int coneSolidLengthId = Shader.PropertyToID("_ConeSolidLength");
    static readonly int depthFadeDistanceId = Shader.PropertyToID("_DepthFadeDistance");
    static readonly int noiseScaleId = Shader.PropertyToID("_NoiseScale");
    static readonly int noiseOffsetId = Shader.PropertyToID("_NoiseOffset");
    static readonly int intensityId = Shader.PropertyToID("_Intensity");

    [Copied] public Transform? target;
    [Copied(CopyMode.Value)] public float coneSolidLength;
    [Copied(CopyMode.Value)] public float depthFadeDistance = 6f;
    [Copied(CopyMode.Value)] public float noiseScale = 300f;
    [Copied(CopyMode.Value)] public float intensity = 1f;
    [Copied(CopyMode.Value)] public Vector3 noiseOffset;

    /// <summary>
    /// LateUpdate comes after the frame's Update calls, so a target moved in those is read at its
    /// new pose.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target == null) return;
        var renderer = target.gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // In the editor the shared material is written, and the renderer's own only when there is
        // no shared one.
        Material material = Application.isEditor ? renderer.sharedMaterial ?? renderer.material : renderer.material;
        material.SetMatrix(rotationScaleMatrixId, target.worldToLocalMatrix);
        material.SetVector(translationId, new Vector4(target.position, 0f));
        material.SetVector(scaleId, new Vector4(target.lossyScale, 0f));
        // The shader's forward is the target's local right axis turned into world space, not its
        // forward axis.
        material.SetVector(forwardId, new Vector4(Rotations.Rotate(target.rotation, Vectors.right), 0f));
        material.SetFloat(coneSolidLengthId, coneSolidLength);
        material.SetFloat(depthFadeDistanceId, depthFadeDistance);
        material.SetFloat(noiseScaleId, noiseScale);
        material.SetVector(noiseOffsetId, new Vector4(noiseOffset, 0f));
        // The density ratio is 1 at sea level; where the air is half as dense, an intensity of 1
        // is written as 0.5.
        material.SetFloat(intensityId, intensity * PhysicsGlobals.getAirDensityAtAltitude(target.position.Y) / PhysicsGlobals.seaLevelAirDensity);
    }
}
