using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads template files: JSON node trees of name, active, layer, tag, local position, rotation (Euler
/// degrees, or x, y, z, w), scale, an optional rect transform, components with their fields, and children.
/// Nodes and their components are made depth first, so instance ids ascend in tree order. Only component
/// kinds registered here can be named; fields are set by their public names. Templates stay out of every
/// scene (inactive, never updated) and serve only as originals to copy.
/// <code>
/// { "name": "box", "position": [0, 1, 0],
///   "components": [ { "type": "MeshFilter", "sharedMesh": "box" }, { "type": "BoxCollider", "size": [1, 1, 1] } ],
///   "children": [ ... ] }
/// </code>
/// Mesh fields take a primitive's name (box, sphere, cylinder, cone, plane); texture, sprite, material, physics
/// material, clip and font fields take an asset path, material arrays a list of paths, animator controllers a name; colours take 3 or 4 numbers; enums take a member's name.
/// A component's settings objects (a particle system's "main", "emission" and other modules) take an object of their
/// fields; particle values take a number or two (a random pick between them), particle colours a colour or two, and
/// bursts a list of { "time", "count", "cycleCount", "repeatInterval", "probability" }.
/// A field holding a scene object or a component takes the path of another template (the component of that kind on its
/// root), and a list field takes an array of its elements' values.
/// A volume's profile takes an object of effect blocks by the effects' names ("bloom", "depthOfField", "motionBlur",
/// "colorGrading"), each an object of the values it overrides by their field names; a block named is switched on.
/// </summary>
public static class TemplateReader
{
    const int maxDepth = 64;

    static readonly Dictionary<string, Type> componentTypes = new(StringComparer.Ordinal);

    static TemplateReader()
    {
        foreach (Type t in new[]
        {
            typeof(MeshFilter), typeof(MeshRenderer), typeof(BoxCollider), typeof(SphereCollider), typeof(CapsuleCollider),
            typeof(MeshCollider), typeof(Rigidbody), typeof(Light), typeof(Camera), typeof(AudioSource), typeof(AudioListener),
            typeof(AudioLowPassFilter), typeof(ParticleSystem), typeof(Canvas), typeof(CanvasGroup), typeof(CanvasScaler),
            typeof(Image), typeof(RawImage), typeof(Text), typeof(Outline), typeof(Shadow), typeof(Mask), typeof(RectMask2D),
            typeof(LayoutElement), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter),
            typeof(GraphicRaycaster), typeof(Button), typeof(Animator), typeof(LineRenderer), typeof(TrailRenderer),
            typeof(PostProcessLayer), typeof(PostProcessVolume), typeof(SubMeshRenderer), typeof(SubMeshRenderer_MultipleMaterials),
        })
        {
            registerComponentType(t);
        }
    }

    /// <summary>Lets templates name a component kind by its simple type name.</summary>
    public static void registerComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException(type.FullName + " is not a concrete component kind", nameof(type));
        componentTypes[type.Name] = type;
    }

    public static GameObject read(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = maxDepth * 3 });
            reading.Add(path);
            return readNode(doc.RootElement, null, path, 0);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Template " + path + ": " + e.Message, e);
        }
        finally
        {
            reading.Remove(path);
        }
    }

    /// <summary>
    /// A material file: { "shader": "Standard" or "path/of.shader", "color": [r, g, b, a], "renderQueue": 2000,
    /// "floats": { "_X": 1 }, "colors": { "_EmissionColor": [r, g, b, a] }, "vectors": { "_V": [x, y, z, w] },
    /// "textures": { "_MainTex": "path/of.png" }, "keywords": ["NAME"] }. A texture's tiling and offset are its
    /// "NAME_ST" vector (scale x, y, offset x, y).
    /// </summary>
    public static Material readMaterial(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            JsonElement root = doc.RootElement;
            string shaderName = root.TryGetProperty("shader", out JsonElement s) ? s.GetString() ?? "Standard" : "Standard";
            Shader shader = shaderName.EndsWith(".shader", StringComparison.OrdinalIgnoreCase) ? AssetStore.load<Shader>(shaderName) : Shader.Find(shaderName);
            // Named like an asset: by its own "name", else by its file name (what name-based material rules read).
            string name = root.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : Path.GetFileNameWithoutExtension(path);
            var material = new Material(shader) { name = name };
            if (root.TryGetProperty("color", out JsonElement c)) material.color = (Color)convert(c, typeof(Color), path);
            if (root.TryGetProperty("renderQueue", out JsonElement q)) material.renderQueue = q.GetInt32();
            foreach (JsonProperty p in properties(root, "floats")) material.SetFloat(p.Name, p.Value.GetSingle());
            foreach (JsonProperty p in properties(root, "colors")) material.SetColor(p.Name, (Color)convert(p.Value, typeof(Color), path));
            foreach (JsonProperty p in properties(root, "vectors")) material.SetVector(p.Name, (Vector4)convert(p.Value, typeof(Vector4), path));
            foreach (JsonProperty p in properties(root, "textures")) material.SetTexture(p.Name, AssetStore.load<Texture2D>(p.Value.GetString()!));
            if (root.TryGetProperty("keywords", out JsonElement keywords))
            {
                foreach (JsonElement k in keywords.EnumerateArray()) material.EnableKeyword(k.GetString()!);
            }
            return material;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException("Material " + path + ": " + e.Message, e);
        }
    }

    static IEnumerable<JsonProperty> properties(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement values) ? values.EnumerateObject() : [];

    /// <summary>
    /// A shader file: { "name": "Custom/Glow", "queue": 2000, "keywords": ["GLOW"], "passes": [ { "blend": "Off" |
    /// "Alpha" | "Additive", "zWrite": true, "zTest": "LessEqual" | "Less" | "Always", "cull": "Back" | "Front" |
    /// "Off", "vertex": "GLSL", "fragment": "GLSL", "lighting": true } ] }. The name defaults to the file name; every pass
    /// needs its fragment stage, the vertex stage defaults to the engine's own; "lighting" gives the fragment stage the
    /// engine's surface light (<see cref="ShaderPass.lighting"/>).
    /// </summary>
    public static Shader readShader(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            JsonElement root = doc.RootElement;
            string name = root.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : Path.GetFileNameWithoutExtension(path);
            int queue = root.TryGetProperty("queue", out JsonElement q) ? q.GetInt32() : 2000;
            if (queue < 0 || queue > 5000) throw new FormatException("the queue must be within 0..5000, not " + queue.ToString(CultureInfo.InvariantCulture));
            var keywords = new List<string>();
            if (root.TryGetProperty("keywords", out JsonElement k))
            {
                foreach (JsonElement keyword in k.EnumerateArray())
                {
                    string word = keyword.GetString()!;
                    if (word.Length == 0 || !word.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_') || char.IsAsciiDigit(word[0]))
                        throw new FormatException("a keyword must be a name of letters, digits and '_', not '" + word + "'");
                    keywords.Add(word);
                    if (keywords.Count > Shader.maxKeywords) throw new FormatException("a shader declares at most " + Shader.maxKeywords.ToString(CultureInfo.InvariantCulture) + " keywords");
                }
            }

            var passes = new List<ShaderPass>();
            if (root.TryGetProperty("passes", out JsonElement list))
            {
                foreach (JsonElement p in list.EnumerateArray())
                {
                    string fragment = p.TryGetProperty("fragment", out JsonElement f) ? f.GetString() ?? "" : "";
                    if (fragment.Length == 0) throw new FormatException("pass " + passes.Count.ToString(CultureInfo.InvariantCulture) + " has no fragment stage");
                    passes.Add(new ShaderPass
                    {
                        blend = p.TryGetProperty("blend", out JsonElement b) ? Enum.Parse<ShaderBlend>(b.GetString()!) : ShaderBlend.Off,
                        zWrite = !p.TryGetProperty("zWrite", out JsonElement w) || w.GetBoolean(),
                        zTest = p.TryGetProperty("zTest", out JsonElement t) ? Enum.Parse<ShaderDepthTest>(t.GetString()!) : ShaderDepthTest.LessEqual,
                        cull = p.TryGetProperty("cull", out JsonElement c) ? Enum.Parse<CullMode>(c.GetString()!) : CullMode.Back,
                        vertexSource = p.TryGetProperty("vertex", out JsonElement v) ? v.GetString() : null,
                        fragmentSource = fragment,
                        lighting = p.TryGetProperty("lighting", out JsonElement l) && l.GetBoolean(),
                    });
                }
            }

            if (passes.Count == 0) throw new FormatException("it has no passes");
            return Shader.fromAsset(name, queue, passes, keywords, path);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException("Shader " + path + ": " + e.Message, e);
        }
    }

    /// <summary>Reads a ".physicmaterial" file: a JSON object with any of "dynamicFriction", "staticFriction" and
    /// "bounciness", named by its file name.</summary>
    public static PhysicsMaterial readPhysicsMaterial(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            JsonElement root = doc.RootElement;
            var material = new PhysicsMaterial(Path.GetFileNameWithoutExtension(path));
            if (root.TryGetProperty("dynamicFriction", out JsonElement d)) material.dynamicFriction = d.GetSingle();
            if (root.TryGetProperty("staticFriction", out JsonElement f)) material.staticFriction = f.GetSingle();
            if (root.TryGetProperty("bounciness", out JsonElement b)) material.bounciness = b.GetSingle();
            return material;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("Physics material " + path + ": " + e.Message, e);
        }
    }

    /// <summary>An inert node out of every scene, under <paramref name="parent"/> when given.</summary>
    internal static GameObject createNode(string name, GameObject? parent, Type? transformType)
    {
        var go = new GameObject(name, SceneManager.dontDestroyOnLoadScene, false, transformType);
        if (parent != null)
        {
            go.transform.parentTransform = parent.transform;
            go.world.objects.structureChanged();
            parent.transform.children.Add(go.transform);
            go.placed = true;
        }
        return go;
    }

    static GameObject readNode(JsonElement node, GameObject? parent, string path, int depth)
    {
        if (depth > maxDepth) throw new InvalidDataException("Template " + path + ": nodes nest deeper than " + maxDepth.ToString(CultureInfo.InvariantCulture));
        if (node.ValueKind != JsonValueKind.Object) throw new InvalidDataException("Template " + path + ": a node is not an object");
        string name = node.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : "GameObject";
        bool hasRect = node.TryGetProperty("rectTransform", out JsonElement rect);
        GameObject go = createNode(name, parent, hasRect ? typeof(RectTransform) : null);
        foreach (JsonProperty p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name" or "components" or "children" or "rectTransform":
                    break;
                case "active":
                    go.setActiveSelfSilently(p.Value.GetBoolean());
                    break;
                case "layer":
                    go.layer = p.Value.ValueKind == JsonValueKind.String ? namedLayer(p.Value.GetString()!, name, path) : p.Value.GetInt32();
                    break;
                case "tag":
                    go.tag = p.Value.GetString() ?? "Untagged";
                    break;
                case "position":
                    go.transform.localPosition = (Vector3)convert(p.Value, typeof(Vector3), path);
                    break;
                case "rotation":
                    go.transform.localRotation = (Quaternion)convert(p.Value, typeof(Quaternion), path);
                    break;
                case "scale":
                    go.transform.localScale = (Vector3)convert(p.Value, typeof(Vector3), path);
                    break;
                default:
                    throw new InvalidDataException("Template " + path + ": unknown node field '" + p.Name + "' on '" + name + "'");
            }
        }

        if (hasRect) setFields(go.transform, rect, path);
        if (node.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement c in components.EnumerateArray())
            {
                string typeName = c.TryGetProperty("type", out JsonElement t) ? t.GetString() ?? "" : "";
                if (!componentTypes.TryGetValue(typeName, out Type? type))
                    throw new InvalidDataException("Template " + path + ": unknown component kind '" + typeName + "' on '" + name + "'");
                Component component = go.AddComponent(type);
                setFields(component, c, path);
            }
        }

        if (node.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray()) readNode(child, go, path, depth + 1);
        }

        return go;
    }

    static int namedLayer(string layerName, string nodeName, string path)
    {
        int layer = Layers.NameToLayer(layerName);
        return layer >= 0 ? layer : throw new InvalidDataException("Template " + path + ": layer '" + layerName + "' of '" + nodeName + "' is not in the layer table");
    }

    static void setFields(object target, JsonElement fields, string path)
    {
        Type type = target.GetType();
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            if (p.Name == "type") continue;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            if (type.GetField(p.Name, flags) is { } held && p.Value.ValueKind == JsonValueKind.Object
                && held.FieldType.IsClass && held.GetValue(target) is { } module and not EngineObject)
            {
                // A settings object the component keeps (a particle system's modules, a table of lists): its own fields by name.
                setFields(module, p.Value, path);
            }
            else if (type.GetField(p.Name, flags) is { IsInitOnly: false } field)
            {
                field.SetValue(target, convert(p.Value, field.FieldType, path));
            }
            else if (type.GetProperty(p.Name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic)
            {
                property.SetValue(target, convert(p.Value, property.PropertyType, path));
            }
            else
            {
                throw new InvalidDataException("Template " + path + ": " + type.Name + " has no field '" + p.Name + "'");
            }
        }
    }

    static object convert(JsonElement v, Type type, string path)
    {
        try
        {
            Type t = Nullable.GetUnderlyingType(type) ?? type;
            if (t == typeof(float)) return v.GetSingle();
            if (t == typeof(double)) return v.GetDouble();
            if (t == typeof(int)) return v.GetInt32();
            if (t == typeof(bool)) return v.GetBoolean();
            if (t == typeof(string)) return v.GetString()!;
            if (t.IsEnum) return Enum.Parse(t, v.GetString()!, ignoreCase: false);
            if (t == typeof(Vector2)) return numbers(v, 2, 2) is var a ? new Vector2(a[0], a[1]) : default;
            if (t == typeof(Vector3)) return numbers(v, 3, 3) is var b ? new Vector3(b[0], b[1], b[2]) : default;
            if (t == typeof(Vector4)) return numbers(v, 4, 4) is var c ? new Vector4(c[0], c[1], c[2], c[3]) : default;
            if (t == typeof(Quaternion))
            {
                float[] q = numbers(v, 3, 4);
                return q.Length == 3 ? Rotations.Euler(new Vector3(q[0], q[1], q[2])) : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
            }
            if (t == typeof(Color))
            {
                float[] c = numbers(v, 3, 4);
                return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
            }
            if (t == typeof(Mesh)) return primitive(v.GetString()!);
            if (t == typeof(Texture2D) || t == typeof(Sprite) || t == typeof(Material) || t == typeof(AudioClip) || t == typeof(Font)
                || t == typeof(PhysicsMaterial))
                return AssetStore.load(v.GetString()!, t);
            if (t == typeof(Shader)) return AssetStore.load<Shader>(v.GetString()!);
            if (t == typeof(Material[]))
                return v.EnumerateArray().Select(path => AssetStore.load<Material>(path.GetString()!)).ToArray();
            if (t == typeof(MinMaxCurve))
            {
                if (v.ValueKind == JsonValueKind.Number) return new MinMaxCurve(v.GetSingle());
                float[] range = numbers(v, 2, 2);
                return new MinMaxCurve(range[0], range[1]);
            }
            if (t == typeof(MinMaxGradient))
            {
                if (v.GetArrayLength() == 2 && v[0].ValueKind == JsonValueKind.Array)
                    return new MinMaxGradient((Color)convert(v[0], typeof(Color), path), (Color)convert(v[1], typeof(Color), path));
                return new MinMaxGradient((Color)convert(v, typeof(Color), path));
            }
            if (t == typeof(ParticleSystem.Burst[])) return v.EnumerateArray().Select(b => burst(b, path)).ToArray();
            // Controllers carry no data of their own here: a template names one.
            if (t == typeof(RuntimeAnimatorController)) return new RuntimeAnimatorController(v.GetString()!);
            // Another template, or the component of its kind on that template's root: how one asset names the effects,
            // lists and sounds it picks from. A template naming itself, directly or through others, fails as a cycle.
            if (t == typeof(GameObject)) return referencedTemplate(v.GetString()!, path);
            if (typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t))
            {
                string referenced = v.GetString()!;
                return referencedTemplate(referenced, path).GetComponent(t)
                    ?? throw new InvalidDataException("Template " + path + ": " + referenced + " has no " + t.Name + " on its root");
            }
            if (t == typeof(PostProcessProfile)) return profile(v, path);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                Type elementType = t.GetGenericArguments()[0];
                var list = (System.Collections.IList)Activator.CreateInstance(t)!;
                foreach (JsonElement element in v.EnumerateArray()) list.Add(convert(element, elementType, path));
                return list;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException("Template " + path + ": " + e.Message, e);
        }
        throw new InvalidDataException("Template " + path + ": fields of type " + type.Name + " cannot be set from a template");
    }

    /// <summary>A profile of the effect blocks named, each overriding the values it lists and nothing else.</summary>
    static PostProcessProfile profile(JsonElement v, string path)
    {
        var result = new PostProcessProfile();
        foreach (JsonProperty block in v.EnumerateObject())
        {
            PostProcessEffectSettings settings = block.Name switch
            {
                "bloom" => new Bloom(),
                "depthOfField" => new DepthOfField(),
                "motionBlur" => new MotionBlur(),
                "colorGrading" => new ColorGrading(),
                _ => throw new InvalidDataException("Template " + path + ": a profile has no effect '" + block.Name + "'"),
            };
            if (result.settings.Any(held => held.effectName == block.Name))
                throw new InvalidDataException("Template " + path + ": a profile names '" + block.Name + "' twice");
            settings.enabled.Override(true);
            foreach (JsonProperty value in block.Value.EnumerateObject())
            {
                ParameterOverride? parameter = null;
                for (int i = 0; i < settings.parameterCount && parameter == null; i++)
                {
                    (string name, ParameterOverride held) = settings.parameter(i);
                    if (name == value.Name) parameter = held;
                }

                if (parameter == null) throw new InvalidDataException("Template " + path + ": " + block.Name + " has no value '" + value.Name + "'");
                FieldInfo field = parameter.GetType().GetField("value")!;
                field.SetValue(parameter, convert(value.Value, field.FieldType, path));
                parameter.overrideState = true;
            }

            result.settings.Add(settings);
        }

        return result;
    }

    /// <summary>
    /// Templates being read on this thread, innermost last, so that one naming a template still being read fails
    /// instead of recursing (a thread reads its own chain; another world's thread may be reading another).
    /// </summary>
    [ThreadStatic]
    [ProcessWide("each thread's own chain of templates being read")]
    static List<string>? readingOnThread;

    static List<string> reading => readingOnThread ??= new List<string>();

    static GameObject referencedTemplate(string referenced, string path)
    {
        if (reading.Contains(referenced, StringComparer.Ordinal))
            throw new InvalidDataException("Template " + path + ": " + referenced + " names itself through " + string.Join(" -> ", reading));
        return AssetStore.load<GameObject>(referenced);
    }

    /// <summary>A burst: { "time": 0.5, "count": 10 or [min, max], "cycleCount": 1, "repeatInterval": 0.01, "probability": 1 }.</summary>
    static ParticleSystem.Burst burst(JsonElement v, string path)
    {
        var result = new ParticleSystem.Burst(0f, 0);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time":
                    result.time = p.Value.GetSingle();
                    break;
                case "count":
                    result.count = (MinMaxCurve)convert(p.Value, typeof(MinMaxCurve), path);
                    break;
                case "cycleCount":
                    result.cycleCount = p.Value.GetInt32();
                    break;
                case "repeatInterval":
                    result.repeatInterval = p.Value.GetSingle();
                    break;
                case "probability":
                    result.probability = p.Value.GetSingle();
                    break;
                default:
                    throw new InvalidDataException("Template " + path + ": a burst has no field '" + p.Name + "'");
            }
        }

        return result;
    }

    static float[] numbers(JsonElement v, int min, int max)
    {
        int count = v.GetArrayLength();
        if (count < min || count > max) throw new FormatException("expected " + min.ToString(CultureInfo.InvariantCulture) + " numbers");
        var result = new float[count];
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray()) result[i++] = e.GetSingle();
        return result;
    }

    static Mesh primitive(string name) => name switch
    {
        "box" => Primitives.unitMesh(PrimitiveType.Box),
        "sphere" => Primitives.unitMesh(PrimitiveType.Sphere),
        "cylinder" => Primitives.unitMesh(PrimitiveType.Cylinder),
        "cone" => Primitives.unitMesh(PrimitiveType.Cone),
        "pyramid" => Primitives.unitMesh(PrimitiveType.Pyramid),
        "plane" => Primitives.unitMesh(PrimitiveType.Plane),
        _ => throw new FormatException("unknown primitive mesh '" + name + "'"),
    };
}
