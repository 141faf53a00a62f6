/*
 * Writes an afterburner flame's pose, size and brightness into the material of the target's mesh
 * renderer. configureMaterial sets length, scale, direction and intensity, and on its first use
 * has initializeMaterial fetch the material and choose the quality keywords.
 * everyFrameUpdateMaterial writes only the two positions and never fetches the material, so it
 * does nothing until initialisation has succeeded. The methods share the material and
 * hasInitialized fields.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// Feeds an afterburner's volume shader with the flame's length, scale, intensity and pose, with a little flicker
/// of length and brightness so that the flame looks alive.
/// </summary>
public sealed class UpdateAfterburnerVolumeShader : Behaviour, IPresentationComponent
{
    static readonly int forwardId = Shader.PropertyToID("_Forward");
    static readonly int lengthId = Shader.PropertyToID("_Length");
    static readonly int scaleId = Shader.PropertyToID("_Scale");
    static readonly int translationId = Shader.PropertyToID("_Translation");
    static readonly int rotationScaleMatrixId = Shader.PropertyToID("_RotationScaleMatrix");
    static readonly int originId = Shader.PropertyToID("_Origin");
    static readonly int intensityId = Shader.PropertyToID("_Intensity");
    static readonly int noiseOffsetId = Shader.PropertyToID("_NoiseOffset");
    static readonly int zTestId = Shader.PropertyToID("_MyZTest");

    /// <summary>The transform carrying the volume's mesh renderer.</summary>
    [Copied] public Transform? target;

    /// <summary>The transform whose pose defines the volume.</summary>
    [Copied] public Transform? transformTarget;
    [Copied(CopyMode.Value)] public Vector3 noiseOffset;
    [Copied(CopyMode.Value)] public float lengthNoiseAmount = 0.015f;
    [Copied(CopyMode.Value)] public float lengthNoiseSpeed = 100f;
    [Copied(CopyMode.Value)] public float intensityNoiseAmount = 0.03f;
    [Copied(CopyMode.Value)] public float intensityNoiseSpeed = 100f;
    [Copied] public Material? material;
    [Copied(CopyMode.Value)] public bool hasInitialized;

    /// <summary>The target renderer's own material in play, its shared one in the editor.</summary>
    public Material? getTargetMaterial()
    {
        var renderer = target?.gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return null;
        return Application.isEditor ? renderer.sharedMaterial : renderer.material;
    }

    public void initializeMaterial()
    {
        if (target == null) return;
        // Set before the material is looked up, so a target without a mesh renderer is tried only
        // once by configureMaterial; a missing target returns earlier and is tried again on the
        // next call.
        hasInitialized = true;
        material = getTargetMaterial();
        if (material == null) return;
        // The low-quality form draws over everything, so it tests depth itself.
        if (VehiclePresentationSources.current.graphicsSource().afterburnerVolumeLowQuality)
        {
            material.EnableKeyword("LOW_QUALITY");
            material.DisableKeyword("ABOVE_LOW_QUALITY");
            material.SetFloat(zTestId, 4f);
        }
        else
        {
            material.EnableKeyword("ABOVE_LOW_QUALITY");
            material.DisableKeyword("LOW_QUALITY");
            material.SetFloat(zTestId, 0f);
        }

        // Written only here, as are the quality keywords: a later change of noiseOffset or of the
        // graphics setting reaches the material only when initializeMaterial runs again.
        material.SetVector(noiseOffsetId, new Vector4(noiseOffset, 0f));
    }

    public void configureMaterial(Vector3 scale, float intensity, bool shouldApplyNoise)
    {
        if (!hasInitialized) initializeMaterial();
        if (material == null || transformTarget == null) return;
        float length;
        float factor;
        if (shouldApplyNoise)
        {
            float t = Time.time;
            // The sine weights 0.7 and 0.3 add up to 1, so the length strays from scale.Z by at
            // most lengthNoiseAmount: with 0.015 and a scale.Z of 10 it stays between 9.85 and
            // 10.15.
            length = scale.Z * (1f + lengthNoiseAmount * (0.7f * MathF.Sin(t * lengthNoiseSpeed) + 0.3f * MathF.Sin(1.5f * t * lengthNoiseSpeed + 2.5f)));
            // The weights add up to 1 here too, so with an amount of 0.03 the factor stays between
            // 0.97 and 1.03.
            factor = 1f + intensityNoiseAmount * (0.75f * MathF.Sin(t * intensityNoiseSpeed) + 0.25f * MathF.Sin(0.75f * t * lengthNoiseSpeed + 2.5f));
        }
        else
        {
            length = scale.Z;
            factor = 1f;
        }

        material.SetFloat(lengthId, length);
        material.SetMatrix(rotationScaleMatrixId, transformTarget.worldToLocalMatrix);
        material.SetVector(scaleId, new Vector4(scale, 0f));
        material.SetVector(forwardId, new Vector4(transformTarget.forward, 0f));
        material.SetFloat(intensityId, factor * intensity);
    }

    public void everyFrameUpdateMaterial()
    {
        // The origin is this component's own position, while the translation is that of
        // transformTarget; the two may be different transforms.
        if (material == null || transformTarget == null) return;
        material.SetVector(originId, new Vector4(transform.position, 0f));
        material.SetVector(translationId, new Vector4(transformTarget.position, 0f));
    }
}
