/*
 * Exercises AssetStore, which turns a path under its content root into a template, texture, font,
 * material or other asset. The tests load shipped content, or point contentRoot at a temporary
 * folder with small JSON files written on the spot, or register a generator that makes the asset
 * in code. They pin down what happens to missing, damaged and out-of-bounds paths, and when a
 * loaded asset is kept or made again. Errors are caught by the base class, while a second log
 * handler here collects warnings for the tests that compare them.
 */
namespace Engine.Tests;

public sealed class AssetStoreTests : EngineTestBase
{
    readonly List<string> warnings = new();

    /// <summary>
    /// The base constructor runs first, so the engine has already been reset when this handler is
    /// added.
    /// </summary>
    public AssetStoreTests() => Debug.logMessageReceived += onWarning;

    void onWarning(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    /// <summary>
    /// The handler goes before base.Dispose, which throws when errors were logged and would
    /// otherwise leave it attached to the static event.
    /// </summary>
    public override void Dispose()
    {
        Debug.logMessageReceived -= onWarning;
        base.Dispose();
    }

    /// <summary>
    /// Yields the object itself, then the whole subtree of its first child before the second child:
    /// the tree order the id check below relies on.
    /// </summary>
    static IEnumerable<GameObject> depthFirst(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            foreach (GameObject d in depthFirst(go.transform.GetChild(i).gameObject)) yield return d;
        }
    }

    [Fact]
    public void A_template_loads_nested_children_with_components_and_copies_keep_ids_in_tree_order()
    {
        AssetStore.strict = true;
        var template = AssetStore.load<GameObject>("templates/test-box.prefab");
        // A loaded template is only a pattern to copy from: it is inactive, and a search finds
        // nothing even when it includes inactive objects.
        Assert.False(template.activeInHierarchy);
        Assert.Empty(EngineObject.FindObjectsOfType<GameObject>(includeInactive: true));

        GameObject copy = EngineObject.Instantiate(template);
        // The handle comes before the marker because it is the lid's child, and the lid's subtree
        // is finished first.
        Assert.Equal(["test-box", "lid", "handle", "marker"], depthFirst(copy).Select(g => g.name));
        foreach (GameObject root in new[] { template, copy })
        {
            // Lists the object's own id, then those of its components by index, going through the
            // tree depth first. The list must equal its sorted copy, so ids rise in tree order in
            // the template and in the copy alike.
            int[] ids = depthFirst(root).SelectMany(g => Enumerable.Range(0, g.componentCount).Select(i => g.GetComponentAt(i).GetInstanceID()).Prepend(g.GetInstanceID())).ToArray();
            Assert.Equal(ids.Order(), ids);
        }

        Assert.Equal(new Color(0.8f, 0.1f, 0.1f, 1f), copy.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(new Vector3(1, 1, 1), copy.GetComponent<BoxCollider>()!.size);
        Transform lid = copy.transform.Find("lid")!;
        AssertVector.Near(new Vector3(0, 0.55f, 0), lid.localPosition);
        AssertVector.Near(new Vector3(0.8f, 0.1f, 0.8f), lid.localScale);
        Transform handle = lid.Find("handle")!;
        AssertVector.SameRotation(Rotations.Euler(new Vector3(0, 45, 0)), handle.localRotation);
        // Same, not Equal: the built-in cylinder mesh is shared, not built again for the template.
        Assert.Same(Primitives.unitMesh(PrimitiveType.Cylinder), handle.GetComponent<MeshFilter>()!.sharedMesh);
        GameObject marker = copy.transform.Find("marker")!.gameObject;
        // The marker's own inactive flag and its layer survive copying, although the copy as a
        // whole is active.
        Assert.Equal((false, 5), (marker.activeSelf, marker.layer));
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void The_shipped_sphere_and_panel_templates_carry_their_components()
    {
        AssetStore.strict = true;
        GameObject sphere = EngineObject.Instantiate(AssetStore.load<GameObject>("templates/test-sphere.prefab"));
        Assert.Equal(0.5f, sphere.GetComponent<SphereCollider>()!.radius);
        Assert.True(sphere.GetComponent<Rigidbody>()!.isKinematic);

        GameObject panel = EngineObject.Instantiate(AssetStore.load<GameObject>("templates/ui-panel.prefab"));
        // The panel's transform must be a RectTransform, not a plain Transform, or it would have
        // no sizeDelta to read.
        var rect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal(new Vector2(300, 200), rect.sizeDelta);
        // Copies of UI components keep their state: text, colour, group alpha.
        Assert.Equal(("Panel", 24), (panel.GetComponentInChildren<Text>()!.text, panel.GetComponentInChildren<Text>()!.fontSize));
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 0.8f), panel.GetComponent<Image>()!.color);
        Assert.Equal(0.9f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.IsType<RectTransform>(panel.transform.GetChild(0));
    }

    [Fact]
    public void An_unknown_path_gives_a_placeholder_and_one_warning_or_fails_when_strict()
    {
        var first = AssetStore.load<Texture2D>("ui/missing.png");
        var again = AssetStore.load<Texture2D>("ui/missing.png");
        // The same missing path asked for as another type gets a placeholder of that type, here an
        // object with a renderer, not the texture made before.
        var template = AssetStore.load<GameObject>("ui/missing.png");
        Assert.Same(first, again);
        Assert.Equal((8, 8), (first.width, first.height));
        // The placeholder is magenta, so it stands out on screen.
        Assert.Equal(new Color(1f, 0f, 1f, 1f), first.GetPixel(0, 0));
        Assert.NotNull(template.GetComponent<MeshRenderer>());
        // Three loads of the path, as two types, leave a single warning between them.
        Assert.Equal(["AssetStore: no asset at 'ui/missing.png'; a placeholder stands in"], warnings);

        AssetStore.strict = true;
        // This path was not asked for before, so no placeholder made earlier can answer it. In
        // strict mode the same text is thrown without the part about the placeholder.
        var e = Assert.Throws<FileNotFoundException>(() => AssetStore.load<AudioClip>("sounds/nothing.wav"));
        Assert.Equal("AssetStore: no asset at 'sounds/nothing.wav'", e.Message);
    }

    [Fact]
    public void A_content_texture_gets_mipmaps_sampled_between_levels_and_a_made_one_keeps_its_own_sampling()
    {
        var loaded = AssetStore.load<Texture2D>("ui/commonCheckmark.png");
        Assert.Equal((true, FilterMode.Trilinear, 0), (loaded.hasMipMaps, loaded.filterMode, loaded.minimumMipmapLevel));
        // The sprite wraps the texture already loaded from that path instead of a second copy of
        // it.
        Assert.Same(loaded, AssetStore.load<Sprite>("ui/commonCheckmark.png").texture);

        // A generator's texture is handed out as it was made: smooth = false reads back as Point,
        // and no mipmaps are added.
        AssetStore.registerGenerator("ui/made.png", _ => new Texture2D(4, 4) { smooth = false });
        var made = AssetStore.load<Texture2D>("ui/made.png");
        Assert.Equal((false, FilterMode.Point), (made.hasMipMaps, made.filterMode));
        // A negative level is raised to 0 when set or read.
        made.minimumMipmapLevel = -3;
        Assert.Equal(0, made.minimumMipmapLevel);
    }

    [Fact]
    public void A_font_description_draws_with_the_faces_it_names_beside_it_and_a_face_outside_the_content_is_refused()
    {
        var font = AssetStore.load<Font>("fonts/AlignedSpartan-Medium-SDF.asset");
        // The description is named after its file without the extension, and it gives a regular
        // and a bold face. The bold description below uses one file for both.
        Assert.Equal(("AlignedSpartan-Medium-SDF", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
            (font.name, Path.GetFileName(font.path), Path.GetFileName(font.boldPath)));
        var bold = AssetStore.load<Font>("fonts/AlignedSpartan-Bold-SDF.asset");
        Assert.Equal(("DejaVuSans-Bold.ttf", "DejaVuSans-Bold.ttf"), (Path.GetFileName(bold.path), Path.GetFileName(bold.boldPath)));
        Assert.True(font.metrics.unitsPerEm > 0);

        string root = Path.Combine(Path.GetTempPath(), "font-description-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "fonts"));
        // contentRoot is static, so it is put back in the finally block before the temporary
        // folder is deleted.
        string saved = AssetStore.contentRoot;
        try
        {
            AssetStore.contentRoot = root;
            // The asset's own path is fine here; it is the face named inside it that climbs out of
            // the root. The check must therefore cover paths read from content too.
            File.WriteAllText(Path.Combine(root, "fonts", "escape.asset"), """{ "face": "../../etc/passwd" }""");
            File.WriteAllText(Path.Combine(root, "fonts", "faceless.asset"), "{}");
            Assert.Contains("must stay inside the content root", Assert.Throws<InvalidDataException>(() => AssetStore.load<Font>("fonts/escape.asset")).Message,
                StringComparison.Ordinal);
            Assert.Contains("names no face", Assert.Throws<InvalidDataException>(() => AssetStore.load<Font>("fonts/faceless.asset")).Message,
                StringComparison.Ordinal);
        }
        finally
        {
            AssetStore.contentRoot = saved;
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The cases cover parent steps at the start and after a folder, both kinds of slash, rooted
    /// and share paths, and drive letters with and without a slash.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("templates/../../secret.txt")]
    [InlineData("templates\\..\\..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\server\\share")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("c:secret")]
    [InlineData("")]
    public void Paths_that_would_leave_the_content_root_are_refused(string path)
    {
        // The test does not set strict, yet a refused path throws instead of giving a placeholder,
        // and so logs no warning.
        var e = Assert.Throws<ArgumentException>(() => AssetStore.load<Texture2D>(path));
        Assert.StartsWith("AssetStore: asset path refused, it must stay inside the content root: '", e.Message, StringComparison.Ordinal);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Generators_answer_their_path_and_damaged_templates_fail_with_the_path()
    {
        AssetStore.strict = true;
        // No such file is written: the registered generator alone answers the path, even in strict
        // mode.
        AssetStore.registerGenerator("generated/red.mat", _ => new Material(Color.red));
        Assert.Equal(Color.red, AssetStore.load<Material>("generated/red.mat").color);

        string root = Directory.CreateTempSubdirectory("assets").FullName;
        try
        {
            AssetStore.contentRoot = root;
            // A template names its components by kind, and a kind the reader does not know must
            // fail instead of being looked up as any .NET type.
            File.WriteAllText(Path.Combine(root, "bad.prefab"), """{ "name": "x", "components": [ { "type": "System.IO.File" } ] }""");
            // Each repeat opens an object and an array, so 80 of them put the innermost {} 160
            // levels down. The JSON is well formed; its depth is what gets it refused.
            File.WriteAllText(Path.Combine(root, "deep.prefab"), string.Concat(Enumerable.Repeat("{\"children\":[", 80)) + "{}" + string.Concat(Enumerable.Repeat("]}", 80)));
            var kind = Assert.Throws<InvalidDataException>(() => AssetStore.load<GameObject>("bad.prefab"));
            Assert.Equal("Template bad.prefab: unknown component kind 'System.IO.File' on 'x'", kind.Message);
            Assert.Throws<InvalidDataException>(() => AssetStore.load<GameObject>("deep.prefab"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_loaded_asset_is_answered_again_with_nothing_allocated_until_its_generator_or_the_root_changes()
    {
        AssetStore.strict = true;
        int made = 0;
        // The first run gives red and later runs blue, so the colour tells whether the generator
        // ran again.
        AssetStore.registerGenerator("generated/counted.mat", _ => new Material(made++ == 0 ? Color.red : Color.blue));
        Material first = AssetStore.load<Material>("generated/counted.mat");
        Assert.Same(first, AssetStore.load<Material>("generated/counted.mat"));
        // The load path has already run twice by now, so one-time costs of a first call stay out
        // of the measurement. The count covers only this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Material again = AssetStore.load<Material>("generated/counted.mat");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.Equal(1, made);

        string root = Directory.CreateTempSubdirectory("assets").FullName;
        try
        {
            // A new root drops the loaded material but keeps the generator, which runs a second
            // time and so gives blue.
            AssetStore.contentRoot = root;
            Assert.Equal(Color.blue, AssetStore.load<Material>("generated/counted.mat").color);
            // Registering the path again replaces the generator and also drops the blue material
            // it had made.
            AssetStore.registerGenerator("generated/counted.mat", _ => new Material(Color.green));
            Assert.Equal(Color.green, AssetStore.load<Material>("generated/counted.mat").color);
            // The path is still checked while assets are cached: its two parent steps outnumber
            // the one folder before them.
            Assert.Throws<ArgumentException>(() => AssetStore.load<Material>("generated/../../counted.mat"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_field_names_another_template_or_the_component_on_its_root_and_lists_take_arrays()
    {
        AssetStore.strict = true;
        string root = Directory.CreateTempSubdirectory("assets").FullName;
        try
        {
            AssetStore.contentRoot = root;
            void write(string name, string json) => File.WriteAllText(Path.Combine(root, name), json);
            write("light.prefab", """{ "name": "lamp", "components": [ { "type": "Light", "intensity": 2 } ] }""");
            write("picker.prefab", """{ "name": "picker", "components": [ { "type": "BoxCollider" } ] }""");
            // This template and the next name each other, one through a component field and one
            // through an object field, which makes the cycle tested at the end.
            write("self.prefab", """{ "name": "self", "components": [ { "type": "TemplateReferences", "light": "loop.prefab" } ] }""");
            write("loop.prefab", """{ "name": "loop", "components": [ { "type": "TemplateReferences", "template": "self.prefab" } ] }""");
            write("holder.prefab", """
                { "name": "holder", "components": [ { "type": "TemplateReferences", "light": "light.prefab", "template": "picker.prefab",
                  "lights": ["light.prefab", "light.prefab"], "sizes": [1.5, 2], "table": { "light": "light.prefab" } } ] }
                """);
            // The picker has only a BoxCollider, so it cannot fill a field of type Light.
            write("wrong.prefab", """{ "name": "wrong", "components": [ { "type": "TemplateReferences", "light": "picker.prefab" } ] }""");
            // Must come before the loads below: it makes the kind "TemplateReferences" known to
            // the reader.
            TemplateReader.registerComponentType(typeof(TemplateReferences));

            var holder = AssetStore.load<GameObject>("holder.prefab").GetComponent<TemplateReferences>()!;
            var lamp = AssetStore.load<GameObject>("light.prefab");
            // The field holds the very Light of the template that load returns, not a copy, so the
            // two are compared by reference.
            Assert.Same(lamp.GetComponent<Light>(), holder.light);
            Assert.Same(AssetStore.load<GameObject>("picker.prefab"), holder.template);
            // Naming a template twice in a list gives two entries with the same component.
            Assert.Equal([lamp.GetComponent<Light>()!, lamp.GetComponent<Light>()!], holder.lights);
            Assert.Equal([1.5f, 2f], holder.sizes);
            // A table of references the component keeps is filled in place.
            Assert.Same(lamp.GetComponent<Light>(), holder.table.light);

            var missing = Assert.Throws<InvalidDataException>(() => AssetStore.load<GameObject>("wrong.prefab"));
            Assert.Equal("Template wrong.prefab: picker.prefab has no Light on its root", missing.Message);
            var cycle = Assert.Throws<InvalidDataException>(() => AssetStore.load<GameObject>("self.prefab"));
            // Loading self.prefab reads loop.prefab, which names self.prefab while that is still
            // being read. The error is reported on loop.prefab, where the circle closes, and lists
            // the chain from its start.
            Assert.Equal("Template loop.prefab: self.prefab names itself through self.prefab -> loop.prefab", cycle.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

/// <summary>A component whose fields name other templates.</summary>
public sealed class TemplateReferences : Behaviour
{
    /// <summary>
    /// A plain nested object, not a component: its fields are filled from the JSON object under the
    /// "table" key.
    /// </summary>
    public sealed class Table
    {
        public Light? light;
    }

    /// <summary>
    /// The JSON keys match these field names. The field's type decides what a template path
    /// becomes: the Light on that template's root here, the template object itself in the next
    /// field.
    /// </summary>
    public Light? light;
    public GameObject? template;
    public List<Light> lights = new();
    public List<float> sizes = new();
    /// <summary>
    /// Being readonly, the field is meant to keep this instance, so the reader sets values inside
    /// it.
    /// </summary>
    public readonly Table table = new();
}
