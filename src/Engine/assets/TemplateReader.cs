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
            typeof(GraphicRaycaster), typeof(Button), typeof(Animator),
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
            return readNode(doc.RootElement, null, path, 0);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Template " + path + ": " + e.Message, e);
        }
    }

    /// <summary>A material file: { "shader": "Standard", "color": [r, g, b, a], "renderQueue": 2000, "floats": { "_X": 1 } }.</summary>
    public static Material readMaterial(ReadOnlySpan<byte> json, string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            JsonElement root = doc.RootElement;
            string shader = root.TryGetProperty("shader", out JsonElement s) ? s.GetString() ?? "Standard" : "Standard";
            // Named like an asset: by its own "name", else by its file name (what name-based material rules read).
            string name = root.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : Path.GetFileNameWithoutExtension(path);
            var material = new Material(Shader.Find(shader)) { name = name };
            if (root.TryGetProperty("color", out JsonElement c)) material.color = (Color)convert(c, typeof(Color), path);
            if (root.TryGetProperty("renderQueue", out JsonElement q)) material.renderQueue = q.GetInt32();
            if (root.TryGetProperty("floats", out JsonElement floats))
            {
                foreach (JsonProperty p in floats.EnumerateObject()) material.SetFloat(p.Name, p.Value.GetSingle());
            }
            return material;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("Material " + path + ": " + e.Message, e);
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
            if (type.GetField(p.Name, flags) is { IsInitOnly: false } field)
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
            if (t == typeof(Material[]))
                return v.EnumerateArray().Select(path => AssetStore.load<Material>(path.GetString()!)).ToArray();
            // Controllers carry no data of their own here: a template names one.
            if (t == typeof(RuntimeAnimatorController)) return new RuntimeAnimatorController(v.GetString()!);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException("Template " + path + ": " + e.Message, e);
        }
        throw new InvalidDataException("Template " + path + ": fields of type " + type.Name + " cannot be set from a template");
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
        "plane" => Primitives.unitMesh(PrimitiveType.Plane),
        _ => throw new FormatException("unknown primitive mesh '" + name + "'"),
    };
}
