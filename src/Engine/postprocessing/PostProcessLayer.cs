namespace Engine;

/// <summary>
/// Post-processing on a camera: each time the camera renders, the layer blends the settings of the running
/// volumes in <see cref="volumeLayer"/> at <see cref="volumeTrigger"/> (the camera's own transform when unset)
/// and, on a back-end that draws post-processing, draws bloom, depth of field and colour grading over the picture.
/// Motion blur is blended and kept, never drawn. The blended settings stay readable through
/// <see cref="GetSettings{T}"/> until the next render.
/// </summary>
public sealed class PostProcessLayer : Behaviour
{
    /// <summary>Layers whose volumes this camera takes, one bit per layer.</summary>
    [Copied] public int volumeLayer = -1;

    /// <summary>Where the box volumes are measured from; the camera when null.</summary>
    [Copied] public Transform? volumeTrigger;

    /// <summary>
    /// Asked each time the layer is about to draw its effects without depth of field: true sends the result straight
    /// to the screen, scaled to the window, instead of into the camera's target, whose contents then stay as they
    /// were. For a target that would only be copied to the screen whole: the effects then shade the window's pixels
    /// once, where drawing the target and copying it would hand the renderer two full pictures.
    /// </summary>
    public Func<bool>? drawsOnScreenInstead;

    readonly PostProcessEffectSettings[] blended = [new Bloom(), new DepthOfField(), new MotionBlur(), new ColorGrading()];
    readonly PostProcessEffectSettings[] defaults = [new Bloom(), new DepthOfField(), new MotionBlur(), new ColorGrading()];
    readonly List<PostProcessVolume> ordered = new();

    public Bloom bloom => (Bloom)blended[0];

    public DepthOfField depthOfField => (DepthOfField)blended[1];

    public MotionBlur motionBlur => (MotionBlur)blended[2];

    public ColorGrading colorGrading => (ColorGrading)blended[3];

    /// <summary>The blended settings of one kind, as of the last blend.</summary>
    public T GetSettings<T>() where T : PostProcessEffectSettings
    {
        foreach (PostProcessEffectSettings s in blended)
        {
            if (s is T found) return found;
        }

        throw new ArgumentException(typeof(T).Name + " is not an effect of the post-processing layer");
    }

    /// <summary>Whether the last blend left an effect to draw: bloom with some intensity, depth of field or colour grading.</summary>
    public bool hasDrawnEffects => (bloom.enabled.value && bloom.intensity.value > 0f) || depthOfField.enabled.value || colorGrading.enabled.value;

    /// <summary>Blends the running volumes now (rendering does it each time).</summary>
    public void blend()
    {
        for (int i = 0; i < blended.Length; i++) blended[i].resetTo(defaults[i]);
        ordered.Clear();
        foreach (PostProcessVolume v in PostProcessVolume.runningVolumes)
        {
            if (v.profile == null || (volumeLayer & (1 << v.gameObject.layer)) == 0) continue;
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].priority > v.priority) at--;
            ordered.Insert(at, v);
        }

        Vector3 position = (volumeTrigger != null && !volumeTrigger.isDestroyed ? volumeTrigger : transform).position;
        foreach (PostProcessVolume v in ordered)
        {
            float share = v.shareAt(position);
            if (share <= 0f) continue;
            foreach (PostProcessEffectSettings source in v.profile!.settings)
            {
                if (!source.active) continue;
                PostProcessEffectSettings? target = blendedOfKind(source);
                if (target == null) continue;
                for (int i = 0; i < source.parameterCount; i++)
                {
                    ParameterOverride from = source.parameter(i).parameter;
                    if (!from.overrideState) continue;
                    ParameterOverride to = target.parameter(i).parameter;
                    to.blendTowards(from, share);
                    to.overrideState = true;
                }
            }
        }

        ordered.Clear();
    }

    PostProcessEffectSettings? blendedOfKind(PostProcessEffectSettings source)
    {
        foreach (PostProcessEffectSettings s in blended)
        {
            if (s.GetType() == source.GetType()) return s;
        }

        return null;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        FramePhase outer = FramePhases.enter(FramePhase.postProcessing);
        try
        {
            blend();
            IEngineBackend? backend = EngineLoop.backend;
            if (backend == null) return;
            if (!backend.drawsPostProcessing || !hasDrawnEffects)
            {
                backend.blit(source, destination, null, -1);
                return;
            }

            // Depth of field reads the depth under each pixel: scaled up, its mix would change at every edge.
            bool toScreen = destination != null && !depthOfField.enabled.value && drawsOnScreenInstead?.Invoke() == true;
            backend.drawPostProcessing(this, source, toScreen ? null : destination);
        }
        finally
        {
            FramePhases.exit(outer);
        }
    }
}
