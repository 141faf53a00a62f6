/*
 * Loads shader and material files through AssetStore and checks what their JSON turns into. Each
 * test writes its files into a temporary directory that the constructor makes the content root,
 * then loads them by relative path. A readable file must give its passes, queue, keywords and
 * properties. A damaged one must log an error and give a placeholder that can still be drawn, or
 * throw when the store is strict.
 */
namespace Engine.Tests;

/// <summary>Shader and material files, and the placeholder that stands in for one that cannot be read.</summary>
public sealed class ShaderAssetTests : EngineTestBase, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("shaders").FullName;

    /// <summary>
    /// Runs before each test body, so the relative paths given to write and to AssetStore.load meet
    /// in the same directory.
    /// </summary>
    public ShaderAssetTests() => AssetStore.contentRoot = root;

    public override void Dispose()
    {
        // The base class cleans up first; the directory its content root pointed to goes last,
        // with all its contents.
        base.Dispose();
        Directory.Delete(root, true);
    }

    void write(string path, string text)
    {
        string file = Path.Combine(root, path);
        // Paths such as "fx/glow.shader" name a folder the fresh root does not have yet, and
        // WriteAllText would throw without it.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Each pass leaves out settings so that the defaults show: the first has no zTest or vertex
    /// stage, the second no blend, zWrite or cull.
    /// </summary>
    const string glowShader = """
        { "name": "Custom/Glow", "queue": 3100, "keywords": ["GLOW_ON", "PULSE"],
          "passes": [
            { "blend": "Additive", "zWrite": false, "cull": "Off", "fragment": "out vec4 finalColor; void main() { finalColor = vec4(1.0); }" },
            { "zTest": "Always", "lighting": true, "vertex": "#version 330\nvoid main() {}", "fragment": "void main() {}" } ] }
        """;

    [Fact]
    public void AShaderFileGivesItsPassesQueueAndKeywordsAndIsFoundByName()
    {
        write("fx/glow.shader", glowShader);
        Shader shader = AssetStore.load<Shader>("fx/glow.shader");

        Assert.Equal(("Custom/Glow", BuiltinShader.None, 3100, true), (shader.name, shader.builtin, shader.renderQueue, shader.isSupported));
        Assert.Equal(["GLOW_ON", "PULSE"], shader.keywords);
        // The left-out settings come back as LessEqual and no vertex source for the first pass,
        // and as Off, true and Back for the second.
        Assert.Equal(
            [(ShaderBlend.Additive, false, ShaderDepthTest.LessEqual, CullMode.Off, false, false), (ShaderBlend.Off, true, ShaderDepthTest.Always, CullMode.Back, true, true)],
            shader.passes.Select(p => (p.blend, p.zWrite, p.zTest, p.cull, p.vertexSource != null, p.lighting)));
        // Loading by path also registers the shader under the name in its JSON, and Find returns
        // that same instance.
        Assert.Same(shader, Shader.Find("Custom/Glow"));

        // A variant is a bit per declared keyword, from the material or the globals; undeclared keywords do nothing.
        var material = new Material(shader);
        material.EnableKeyword("PULSE");
        material.EnableKeyword("UNDECLARED");
        // Bits follow the declared order: GLOW_ON is bit 0 and PULSE bit 1, so PULSE alone gives
        // 0b10, and the global GLOW_ON below makes it 0b11.
        Assert.Equal(0b10, shader.keywordMask(material));
        Shader.EnableKeyword("GLOW_ON");
        Assert.Equal(0b11, shader.keywordMask(material));
        Assert.Equal(3100, material.renderQueue);
    }

    [Fact]
    public void AMaterialFileCarriesTexturesVectorsColoursAndKeywords()
    {
        write("fx/glow.shader", glowShader);
        // The empty file is written only to create the tex folder, which WriteAllBytes does not
        // do; the image bytes then replace it.
        write("tex/noise.png", "");
        File.WriteAllBytes(Path.Combine(root, "tex/noise.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        write("m/hull.mat", """
            { "shader": "fx/glow.shader", "color": [1, 0.5, 0], "textures": { "_MainTex": "tex/noise.png" },
              "vectors": { "_MainTex_ST": [2, 3, 0.5, 0] }, "colors": { "_EmissionColor": [0, 0, 1, 1] },
              "floats": { "_Glow": 2 }, "keywords": ["PULSE"] }
            """);
        Material hull = AssetStore.load<Material>("m/hull.mat");

        Assert.Equal("Custom/Glow", hull.shader.name);
        Assert.Equal((1, 1), (hull.mainTexture!.width, hull.mainTexture.height));
        // The four numbers of _MainTex_ST split into scale (2, 3) and offset (0.5, 0).
        Assert.Equal((new Vector2(2, 3), new Vector2(0.5f, 0)), (hull.GetTextureScale("_MainTex"), hull.GetTextureOffset("_MainTex")));
        Assert.Equal((new Color(0, 0, 1, 1), 2f), (hull.GetColor("_EmissionColor"), hull.GetFloat("_Glow")));
        Assert.Equal(["PULSE"], hull.shaderKeywords);
        Assert.Equal(["PULSE"], new Material(hull).shaderKeywords);
    }

    [Theory]
    [InlineData("broken json", "{ \"passes\": [")]
    [InlineData("no passes", "{ \"name\": \"x\" }")]
    [InlineData("a pass without fragment", "{ \"passes\": [ { \"vertex\": \"void main() {}\" } ] }")]
    [InlineData("an unknown blend", "{ \"passes\": [ { \"blend\": \"Multiply\", \"fragment\": \"x\" } ] }")]
    [InlineData("a keyword that is no name", "{ \"keywords\": [\"A B\"], \"passes\": [ { \"fragment\": \"x\" } ] }")]
    [InlineData("a queue out of range", "{ \"queue\": 9000, \"passes\": [ { \"fragment\": \"x\" } ] }")]
    public void AShaderThatCannotBeReadIsLoggedOnceAndDrawsAsThePlaceholder(string what, string text)
    {
        // The errors are expected here, so they must not fail the test; it inspects them in errors
        // instead.
        failOnErrors = false;
        write("fx/bad.shader", text);
        write("m/uses-bad.mat", """{ "shader": "fx/bad.shader", "color": [0, 1, 0] }""");
        write("m/bad.mat", "{ \"color\": ");

        // The order of loads sets the order of errors: this material is readable itself but pulls
        // in the bad shader, which logs first.
        Material user = AssetStore.load<Material>("m/uses-bad.mat");
        Material direct = AssetStore.load<Material>("m/bad.mat");
        Shader shader = AssetStore.load<Shader>("fx/bad.shader");
        AssetStore.load<Material>("m/bad.mat");

        Assert.False(shader.isSupported, what);
        Assert.Equal(BuiltinShader.Placeholder, user.shader.builtin);
        Assert.Equal(BuiltinShader.Placeholder, direct.shader.builtin);
        // Four loads, two errors: the shader and m/bad.mat are each asked for twice but logged
        // once.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("AssetStore: cannot read 'fx/bad.shader': Shader fx/bad.shader: ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("AssetStore: cannot read 'm/bad.mat': Material m/bad.mat: ", errors[1], StringComparison.Ordinal);

        // Drawing goes on with it.
        var go = new GameObject("hull");
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.unitMesh(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().sharedMaterial = user;
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -5);
        frames();
    }

    [Fact]
    public void StrictRunsStillFailOnADamagedShader()
    {
        AssetStore.strict = true;
        write("fx/bad.shader", "{");
        // With strict set the damage reaches the caller as an exception, and no placeholder is
        // returned.
        Assert.Throws<InvalidDataException>(() => AssetStore.load<Shader>("fx/bad.shader"));
    }
}
