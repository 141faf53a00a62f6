namespace Engine;

/// <summary>A low-pass filter on the sound of its object's source; its cutoff may follow a curve over normalised distance.</summary>
public sealed class AudioLowPassFilter : Behaviour, IPresentationComponent
{
    [Copied] public float cutoffFrequency = 5000f;

    /// <summary>Cutoff over distance / max distance, as a fraction of the full band; null keeps <see cref="cutoffFrequency"/>.</summary>
    [Copied] public AnimationCurve? customCutoffCurve;

    /// <summary>Puts every setting back as a new filter has them (for a filter kept to be used again).</summary>
    public void resetToNew()
    {
        cutoffFrequency = 5000f;
        customCutoffCurve = null;
        enabled = true;
    }
}
