/*
 * Checks the state that decides how a surface is drawn: shaders found by name, a material's queue
 * and properties, a renderer's property block, the global shader values and the ambient light.
 * Materials and blocks are objects of their own, while Shader globals and RenderSettings are
 * static and shared, so they last until EngineLoop.reset puts them back. Properties can be reached
 * by name or by the id that Shader.PropertyToID gives, and several tests write by one and read by
 * the other.
 */
namespace Engine.Tests;

public sealed class MaterialPropertiesTests : EngineTestBase
{
    [Fact]
    public void BuiltInShadersAreChosenByNameWithTheirQueueAndBlend()
    {
        (string name, BuiltinShader kind, ShaderBlend blend, int queue, bool zWrite)[] cases =
        [
            ("Standard", BuiltinShader.Standard, ShaderBlend.Off, 2000, true),
            ("Unlit/Color", BuiltinShader.Unlit, ShaderBlend.Off, 2000, true),
            ("Unlit/Transparent", BuiltinShader.Unlit, ShaderBlend.Alpha, 3000, false),
            ("Legacy Shaders/Transparent/Diffuse", BuiltinShader.Standard, ShaderBlend.Alpha, 3000, false),
            ("Particles/Additive", BuiltinShader.Unlit, ShaderBlend.Additive, 3000, false),
            ("Skybox/Procedural", BuiltinShader.Skybox, ShaderBlend.Off, 1000, false),
        ];
        foreach (var (name, kind, blend, queue, zWrite) in cases)
        {
            Shader s = Shader.Find(name);
            // The name stands on both sides of the comparison only so that a failure message tells
            // which shader was wrong.
            Assert.Equal((name, kind, blend, queue, zWrite), (name, s.builtin, s.passes[0].blend, s.renderQueue, s.passes[0].zWrite));
        }
    }

    [Fact]
    public void AMaterialQueueFollowsItsShaderUntilItSetsItsOwn()
    {
        var m = new Material(Shader.Find("Standard"));
        Assert.Equal(2000, m.renderQueue);
        m.shader = Shader.Find("Unlit/Transparent");
        Assert.Equal(3000, m.renderQueue);
        // From here the material has a queue of its own, so the shader change on the next line no
        // longer moves it, and the copy constructor carries it along.
        m.renderQueue = 2500;
        m.shader = Shader.standard;
        Assert.Equal((2500, 2500), (m.renderQueue, new Material(m).renderQueue));
        // Setting -1 drops the material's own queue, and the shader's 2000 shows through again.
        m.renderQueue = -1;
        Assert.Equal(2000, m.renderQueue);
    }

    [Fact]
    public void PropertiesAnswerToTheirIdsAsToTheirNames()
    {
        int emission = Shader.PropertyToID("_EmissionColor");
        var m = new Material(Color.white);
        m.SetColor(emission, Color.red);
        m.SetFloat(Shader.PropertyToID("_Glow"), 3f);
        Assert.Equal((Color.red, 3f, true), (m.GetColor("_EmissionColor"), m.GetFloat("_Glow"), m.HasProperty(emission)));
        // An id that PropertyToID has not handed out is refused rather than read as an unset
        // property.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetColor(int.MaxValue));
    }

    [Fact]
    public void ARendererKeepsACopyOfItsPropertyBlock()
    {
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.green);
        renderer.SetPropertyBlock(block);
        // The caller's block is changed after it was handed over; the renderer must still answer
        // green, so one block can be refilled for many renderers.
        block.SetColor("_Color", Color.blue);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal((true, Color.green), (renderer.HasPropertyBlock(), read.GetColor("_Color")));
        renderer.SetPropertyBlock(null);
        // The block still holds green from the earlier read, so this also proves that reading from
        // a renderer without a block empties the one passed in.
        renderer.GetPropertyBlock(read);
        Assert.Equal((false, true), (renderer.HasPropertyBlock(), read.isEmpty));
    }

    [Fact]
    public void GlobalsAndRenderSettingsGoBackOnAReset()
    {
        Shader.SetGlobalFloat("_MinimapFullScreenTransition", 0.5f);
        // Written by id and read back by name below; a scale of 2 puts 2 in M11.
        Shader.SetGlobalMatrix(Shader.PropertyToID("_View"), Matrix4x4.CreateScale(2f));
        Shader.SetGlobalColor("_Tint", Color.red);
        Shader.EnableKeyword("HEIGHT_FOG");
        RenderSettings.fog = true;
        RenderSettings.skybox = new Material(Shader.Find("Skybox/Procedural"));
        Assert.Equal((0.5f, 2f, Color.red, true), (Shader.GetGlobalFloat("_MinimapFullScreenTransition"), Shader.GetGlobalMatrix("_View").M11, Shader.GetGlobalColor("_Tint"), Shader.IsKeywordEnabled("HEIGHT_FOG")));

        EngineLoop.reset();
        // After the reset an unset float reads as 0, but an unset matrix reads as the identity,
        // not as all zeros.
        Assert.Equal((0f, Matrix4x4.Identity, false, false, null), (Shader.GetGlobalFloat("_MinimapFullScreenTransition"), Shader.GetGlobalMatrix("_View"), Shader.IsKeywordEnabled("HEIGHT_FOG"), RenderSettings.fog, RenderSettings.skybox));
    }

    [Fact]
    public void TrilightAmbientBlendsByTheSurfacesFacing()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(1, 0, 0, 1);
        RenderSettings.ambientEquatorColor = new Color(0, 1, 0, 1);
        RenderSettings.ambientGroundColor = new Color(0, 0, 1, 1);
        RenderSettings.ambientIntensity = 0.5f;
        // A facing of 0.5 is halfway from equator to sky: (0.5, 0.5, 0), which the intensity of
        // 0.5 halves to (0.25, 0.25, 0). Alpha is scaled as well, from 1 to 0.5.
        Assert.Equal(new Color(0.25f, 0.25f, 0, 0.5f), RenderSettings.ambientFor(0.5f));
        // Facing straight down takes the ground colour alone, halved by the intensity.
        Assert.Equal(new Color(0, 0, 0.5f, 0.5f), RenderSettings.ambientFor(-1f));
        RenderSettings.ambientMode = AmbientMode.Flat;
        // Flat mode ignores the facing: even a surface turned down gets the sky colour.
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), RenderSettings.ambientFor(-1f));
    }
}
