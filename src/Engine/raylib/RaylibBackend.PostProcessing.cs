using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// The post-processing a camera's layer blended: bloom (what is brighter than the threshold, cut to half size,
/// blurred down a chain of halving textures and added back up it), depth of field (the picture mixed with a
/// blurred copy by how far each pixel's depth lies from the focus) and colour grading, combined in one last pass
/// into the destination. Motion blur is not drawn.
/// </summary>
public sealed partial class RaylibBackend
{
    const int maxBloomLevels = 6;

    RShader bloomPrefilterShader;
    RShader downsampleShader;
    /// <summary>The combine's programs by variant: depth of field + 2 × bloom (<see cref="RaylibPostProcessingShaders.combineVariant"/>).</summary>
    readonly RShader[] combineShaders = new RShader[4];
    readonly int[][] combineLocs = new int[4][];
    int prefilterThresholdLoc;
    int downsampleTexelLoc;
    readonly List<RenderTexture> bloomChain = new(maxBloomLevels);
    readonly List<RenderTexture> blurChain = new(maxBloomLevels);

    // Each program is compiled the first time a frame draws with it: a software match draws the combine alone (no
    // bloom, no depth of field), and every linked program holds about a megabyte of the driver's memory.
    readonly string[] combineUniforms =
    [
        "bloomTexture", "bloomAmount", "blurTexture", "depthTexture", "dofParams", "clipPlanes",
        "gradingOn", "gradingRow0", "gradingRow1", "gradingRow2", "gradingOffset",
    ];

    RShader prefilterProgram()
    {
        if (bloomPrefilterShader.Id == 0)
        {
            bloomPrefilterShader = loadFragmentShader(RaylibPostProcessingShaders.prefilterFragment);
            prefilterThresholdLoc = RL.GetShaderLocation(bloomPrefilterShader, "threshold");
        }

        return bloomPrefilterShader;
    }

    RShader downsampleProgram()
    {
        if (downsampleShader.Id == 0)
        {
            downsampleShader = loadFragmentShader(RaylibPostProcessingShaders.downsampleFragment);
            downsampleTexelLoc = RL.GetShaderLocation(downsampleShader, "texel");
        }

        return downsampleShader;
    }

    RShader combineProgram(int variant)
    {
        if (combineShaders[variant].Id == 0)
        {
            RShader program = loadFragmentShader(RaylibPostProcessingShaders.combineVariant(variant));
            combineShaders[variant] = program;
            // A variant has only its own effects' uniforms; asking for another's would be logged as missing.
            bool dof = (variant & 1) != 0, bloom = (variant & 2) != 0;
            int[] locs = new int[combineUniforms.Length];
            for (int i = 0; i < locs.Length; i++)
                locs[i] = (i < 2 && !bloom) || (i is >= 2 and < 6 && !dof) ? -1 : RL.GetShaderLocation(program, combineUniforms[i]);
            combineLocs[variant] = locs;
        }

        return combineShaders[variant];
    }

    /// <summary>Whether the bloom chain's programs (its threshold pass and its halving/doubling copy) have been compiled.</summary>
    internal bool bloomProgramsCompiled => bloomPrefilterShader.Id != 0 && downsampleShader.Id != 0;

    /// <summary>Whether the combine's program for this effect set (<see cref="RaylibPostProcessingShaders.combineVariant"/>) has been compiled.</summary>
    internal bool combineProgramCompiled(int variant) => combineShaders[variant].Id != 0;

    /// <summary>A shader of raylib's default vertex stage and this fragment stage.</summary>
    static unsafe RShader loadFragmentShader(string fragment)
    {
        byte[] code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* text = code) return RL.LoadShaderFromMemory(null, (sbyte*)text);
    }

    void unloadPostProcessingShaders()
    {
        unload(ref bloomPrefilterShader);
        unload(ref downsampleShader);
        for (int i = 0; i < combineShaders.Length; i++) unload(ref combineShaders[i]);

        static void unload(ref RShader program)
        {
            if (program.Id != 0) RL.UnloadShader(program);
            program = default;
        }
    }

    public void drawPostProcessing(PostProcessLayer layer, RenderTexture source, RenderTexture? destination)
    {
        if (!opened || !targets.TryGetValue(source, out GpuTarget? frame)) return;
        settleForReading(frame);
        Bloom bloom = layer.bloom;
        DepthOfField dof = layer.depthOfField;
        ColorGrading grading = layer.colorGrading;
        bool bloomOn = bloom.enabled.value && bloom.intensity.value > 0f;
        bool dofOn = dof.enabled.value && frame.Depth.Id != 0;
        List<RenderTexture> chain = bloomChain;
        RenderTexture? blurred = null;
        try
        {
            RTexture bloomTexture = whiteTexture();
            if (bloomOn)
            {
                int levels = Math.Clamp((int)MathF.Round(bloom.diffusion.value * 0.5f + (bloom.fastMode.value ? 0f : 1f)), 1, maxBloomLevels);
                buildChain(chain, source.width / 2, source.height / 2, levels);
                applySampling(frame, FilterMode.Bilinear, TextureWrapMode.Clamp);
                float knee = MathF.Max(bloom.threshold.value * bloom.softKnee.value, 1e-5f);
                RL.SetShaderValue(prefilterProgram(), prefilterThresholdLoc, new Vector4(bloom.threshold.value, knee, 0.25f / knee, 0f), ShaderUniformDataType.Vec4);
                pass(prefilterProgram(), frame.Texture, chain[0]);
                for (int i = 1; i < chain.Count; i++) downsample(chain[i - 1], chain[i]);
                // Back up the chain, each level adding its blur to the larger one.
                for (int i = chain.Count - 1; i > 0; i--) addInto(chain[i], chain[i - 1]);
                bloomTexture = targets[chain[0]].Texture;
            }

            RTexture blurTexture = whiteTexture();
            if (dofOn)
            {
                int radius = dof.kernelSize.value switch { KernelSize.Small => 2, KernelSize.Medium => 3, KernelSize.Large => 4, _ => 5 };
                blurred = blurCopy(source, frame, radius);
                blurTexture = targets[blurred].Texture;
            }

            combine(layer, frame, bloomTexture, bloomOn, blurTexture, dofOn, destination, grading.enabled.value);
        }
        finally
        {
            foreach (RenderTexture t in chain) RenderTexture.ReleaseTemporary(t);
            chain.Clear();
            RenderTexture.ReleaseTemporary(blurred);
        }
    }

    static void buildChain(List<RenderTexture> chain, int width, int height, int levels)
    {
        for (int i = 0; i < levels && width >= 1 && height >= 1; i++)
        {
            RenderTexture level = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.DefaultHDR);
            level.filterMode = FilterMode.Bilinear;
            chain.Add(level);
            width /= 2;
            height /= 2;
        }
    }

    /// <summary>A copy halved <paramref name="halvings"/> times and drawn back up: a soft blur of the whole picture.</summary>
    RenderTexture blurCopy(RenderTexture source, GpuTarget frame, int halvings)
    {
        List<RenderTexture> levels = blurChain;
        buildChain(levels, source.width / 2, source.height / 2, halvings);
        applySampling(frame, FilterMode.Bilinear, TextureWrapMode.Clamp);
        setTexel(frame.Texture);
        pass(downsampleProgram(), frame.Texture, levels[0]);
        for (int i = 1; i < levels.Count; i++) downsample(levels[i - 1], levels[i]);
        for (int i = levels.Count - 1; i > 0; i--) copyInto(levels[i], levels[i - 1]);
        for (int i = 1; i < levels.Count; i++) RenderTexture.ReleaseTemporary(levels[i]);
        RenderTexture result = levels[0];
        levels.Clear();
        return result;
    }

    void setTexel(RTexture texture) =>
        RL.SetShaderValue(downsampleProgram(), downsampleTexelLoc, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);

    void downsample(RenderTexture from, RenderTexture to)
    {
        GpuTarget source = targets[from];
        RTexture texture = source.Texture;
        applySampling(source, FilterMode.Bilinear, TextureWrapMode.Clamp);
        setTexel(texture);
        pass(downsampleProgram(), texture, to);
    }

    void addInto(RenderTexture from, RenderTexture to) => upsample(from, to, additive: true);

    void copyInto(RenderTexture from, RenderTexture to) => upsample(from, to, additive: false);

    void upsample(RenderTexture from, RenderTexture to, bool additive)
    {
        GpuTarget source = targets[from];
        RTexture texture = source.Texture;
        applySampling(source, FilterMode.Bilinear, TextureWrapMode.Clamp);
        Rlgl.DrawRenderBatchActive();
        beginTarget(to, coversColor: !additive);
        if (additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        setTexel(texture);
        RL.BeginShaderMode(downsampleProgram());
        drawFullScreen(texture, to.width, to.height, new RColor(255, 255, 255, 255));
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (additive) RL.EndBlendMode();
        else Rlgl.EnableColorBlend();
        endTarget(to);
    }

    /// <summary>One full-screen pass of a shader (its uniforms set) from a texture into a target, replacing its contents.</summary>
    void pass(RShader shader, RTexture from, RenderTexture to)
    {
        Rlgl.DrawRenderBatchActive();
        beginTarget(to, coversColor: true);
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        drawFullScreen(from, to.width, to.height, new RColor(255, 255, 255, 255));
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive(); // the draw must happen while blending is still off
        Rlgl.EnableColorBlend();
        endTarget(to);
    }

    void combine(PostProcessLayer layer, GpuTarget frame, RTexture bloomTexture, bool bloomOn, RTexture blurTexture, bool dofOn,
        RenderTexture? destination, bool gradingOn)
    {
        if (destination == null && !drawing) return;
        Rlgl.DrawRenderBatchActive();
        if (!beginTarget(destination, coversColor: true)) return;
        (int width, int height) = sizeOf(destination);
        Rlgl.DisableColorBlend();
        int variant = (dofOn ? 1 : 0) + (bloomOn ? 2 : 0);
        RShader combineShader = combineProgram(variant);
        int[] locs = combineLocs[variant];
        RL.BeginShaderMode(combineShader);
        Bloom bloom = layer.bloom;
        DepthOfField dof = layer.depthOfField;
        ColorGrading grading = layer.colorGrading;
        Camera? camera = layer.GetComponent<Camera>();
        Engine.Color bloomColor = bloom.color.value;
        float intensity = bloomOn ? bloom.intensity.value : 0f;
        if (bloomOn)
        {
            RL.SetShaderValueTexture(combineShader, locs[0], bloomTexture);
            RL.SetShaderValue(combineShader, locs[1], new Vector3(bloomColor.r, bloomColor.g, bloomColor.b) * intensity, ShaderUniformDataType.Vec3);
        }

        if (dofOn)
        {
            RL.SetShaderValueTexture(combineShader, locs[2], blurTexture);
            RL.SetShaderValueTexture(combineShader, locs[3], frame.Depth);
            // Thin lens: the blur circle on a 36 mm wide film, as a share of the picture's width, per unit of |d - focus| / d.
            float focalMetres = dof.focalLength.value / 1000f;
            float focus = MathF.Max(dof.focusDistance.value, 0.01f);
            float circle = focalMetres * focalMetres / (MathF.Max(dof.aperture.value, 0.1f) * MathF.Max(focus - focalMetres, 0.001f)) / 0.036f;
            float maxShare = dof.kernelSize.value switch { KernelSize.Small => 0.005f, KernelSize.Medium => 0.01f, KernelSize.Large => 0.015f, _ => 0.02f };
            RL.SetShaderValue(combineShader, locs[4], new Vector3(focus, circle, maxShare), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(combineShader, locs[5], new Vector2(camera?.nearClipPlane ?? 0.3f, camera?.farClipPlane ?? 1000f), ShaderUniformDataType.Vec2);
        }

        RL.SetShaderValue(combineShader, locs[6], gradingOn ? 1 : 0, ShaderUniformDataType.Int);
        if (gradingOn)
        {
            ColorGradingTransform transform = ColorGradingTransform.of(grading);
            RL.SetShaderValue(combineShader, locs[7], transform.row0, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(combineShader, locs[8], transform.row1, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(combineShader, locs[9], transform.row2, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(combineShader, locs[10], transform.offset, ShaderUniformDataType.Vec3);
        }

        applySampling(frame, FilterMode.Bilinear, TextureWrapMode.Clamp);
        drawFullScreen(frame.Texture, width, height, new RColor(255, 255, 255, 255));
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive(); // the draw must happen while blending is still off
        Rlgl.EnableColorBlend();
        endTarget(destination);
    }
}
