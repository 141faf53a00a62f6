using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The scene graph as stable text for tests and reviews. One line per object, indented by depth:
/// name, sibling index, active flag (self and in hierarchy), layer, local position, rotation (Euler) and scale
/// rounded, then its components. Roots and children are sorted by name (ties keep sibling order), so the text
/// does not depend on creation order; the sibling index keeps the drawing order readable.
/// Components can add detail through <see cref="registerDetail"/>.
/// </summary>
public static partial class SceneDump
{
    static readonly List<(Type type, Func<Component, string?> describe)> details = new();

    static SceneDump()
    {
        registerDetail<Camera>(c => string.Create(CultureInfo.InvariantCulture, $"fov={c.fieldOfView:0.##} depth={c.depth:0.##} clear={c.clearFlags}") + cameraTarget(c));
        registerDetail<Light>(l => $"{l.type} color={color(l.color)} intensity={number(l.intensity)}"
            + (l.type == LightType.Directional ? "" : " range=" + number(l.range)) + (l.type == LightType.Spot ? " angle=" + number(l.spotAngle) : ""));
        registerDetail<MeshFilter>(f => f.sharedMesh == null ? "no mesh"
            : f.sharedMesh.subMeshCount > 1 ? $"mesh={f.sharedMesh.name} subMeshes={f.sharedMesh.subMeshCount.ToString(CultureInfo.InvariantCulture)}" : $"mesh={f.sharedMesh.name}");
        registerDetail<MeshRenderer>(describeMaterials);
        registerDetail<LODGroup>(describeLevels);
        registerRenderingDetails();
        registerDetail<ParticleSystem>(p => string.Create(CultureInfo.InvariantCulture, $"playing={p.isPlaying} count={p.particleCount} max={p.main.maxParticles}"));
        registerDetail<LineRenderer>(l => "points=" + points(l.positionCount, l.GetPosition));
        registerDetail<TrailRenderer>(t => "points=" + points(t.positionCount, t.GetPosition));
    }

    /// <summary>
    /// The first material's colour; with more materials, each one's name; for every material its shader when not the
    /// standard one, its keywords and its textures (by name).
    /// </summary>
    static string describeMaterials(MeshRenderer r)
    {
        Material[] materials = r.materialSlots;
        if (materials.Length == 0 || materials[0] == null) return "no material";
        var text = new StringBuilder("color=").Append(color(materials[0].color));
        for (int i = 0; i < materials.Length; i++)
        {
            Material? m = materials[i];
            if (m == null) continue;
            string index = materials.Length > 1 ? "[" + i.ToString(CultureInfo.InvariantCulture) + "]" : "";
            if (materials.Length > 1) text.Append(" material").Append(index).Append('=').Append(m.name);
            if (m.shader != Shader.standard) text.Append(" shader").Append(index).Append('=').Append(m.shader.name);
            if (m.keywords.Count > 0) text.Append(" keywords").Append(index).Append('=').Append(string.Join(',', m.keywords));
            foreach (var (property, texture) in m.textures.OrderBy(p => p.Key, StringComparer.Ordinal))
                text.Append(' ').Append(property).Append(index).Append('=').Append(texture?.name ?? "none");
        }

        return text.ToString();
    }

    /// <summary>Each level's transition height with its renderers' objects, and the level the last camera showed.</summary>
    static string describeLevels(LODGroup group) =>
        "levels=" + string.Join(" | ", group.GetLODs().Select(l => number(l.screenRelativeTransitionHeight) + ":"
            + string.Join(',', l.renderers.Select(r => r == null ? "none" : r.gameObject.name))))
        + " current=" + group.currentLevel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds a description of components of type T (and subtypes) to their dump; null adds nothing.</summary>
    public static void registerDetail<T>(Func<T, string?> describe) where T : Component
    {
        lock (details) details.Add((typeof(T), c => describe((T)c)));
    }

    /// <summary>
    /// Every loaded scene of the thread's world, the DontDestroyOnLoad scene last, then those of every other world the
    /// engine loop steps (a local match's server has its own), each world's in the loop's order.
    /// </summary>
    public static string dumpAll()
    {
        var text = new StringBuilder();
        GameWorld here = GameWorld.current;
        appendScenes(text);
        foreach (GameWorld world in EngineLoop.worlds)
        {
            if (ReferenceEquals(world, here)) continue;
            using GameWorld.Scope inWorld = world.enter();
            appendScenes(text);
        }

        writeRendering(text);
        return text.ToString();
    }

    static void appendScenes(StringBuilder text)
    {
        foreach (Scene scene in SceneManager.loadedScenes) text.Append(dump(scene));
    }

    public static string dump(Scene scene)
    {
        var text = new StringBuilder();
        text.Append("scene ").Append(scene.name).Append('\n');
        foreach (GameObject root in sorted(scene.roots.Select(r => r.transform).ToList())) write(text, root, 1);
        return text.ToString();
    }

    /// <summary>One object and everything under it, in the same form as a scene's dump, without the scene line.</summary>
    public static string dump(GameObject root)
    {
        var text = new StringBuilder();
        write(text, root, 0);
        return text.ToString();
    }

    static List<GameObject> sorted(List<Transform> transforms) =>
        transforms.Select((t, i) => (t, i)).OrderBy(p => p.t.gameObject.name, StringComparer.Ordinal).ThenBy(p => p.i).Select(p => p.t.gameObject).ToList();

    static void write(StringBuilder text, GameObject go, int depth)
    {
        Transform t = go.transform;
        text.Append(' ', depth * 2).Append(go.name)
            .Append(" #").Append(t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture))
            .Append(go.activeSelf ? (go.activeInHierarchy ? " active" : " active(parent off)") : " inactive")
            .Append(" layer=").Append(go.layer.ToString(CultureInfo.InvariantCulture))
            .Append(" pos=").Append(vector(t.localPosition))
            .Append(" rot=").Append(vector(roundAngles(t.localEulerAngles)))
            .Append(" scale=").Append(vector(t.localScale));
        var parts = new List<string>();
        foreach (Component c in go.components)
        {
            if (c.GetType() == typeof(Transform)) continue;
            string part = c.GetType().Name;
            if (c is Behaviour { enabled: false }) part += " (disabled)";
            foreach ((Type type, Func<Component, string?> describe) in details)
            {
                if (!type.IsInstanceOfType(c)) continue;
                string? detail = describe(c);
                if (!string.IsNullOrEmpty(detail)) part += " {" + detail + "}";
            }

            parts.Add(part);
        }

        if (parts.Count > 0) text.Append(" [").Append(string.Join(", ", parts)).Append(']');
        text.Append('\n');
        var children = new List<Transform>(t.children);
        foreach (GameObject child in sorted(children)) write(text, child, depth + 1);
    }

    static Vector3 roundAngles(Vector3 angles)
    {
        static float wrap(float a)
        {
            float r = MathF.Round(a, 1);
            return r >= 360f ? 0f : r;
        }

        return new Vector3(wrap(angles.X), wrap(angles.Y), wrap(angles.Z));
    }

    static string number(float value)
    {
        float rounded = MathF.Round(value, 3);
        if (rounded == 0f) rounded = 0f; // no "-0"
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }

    static string vector(Vector3 v) => $"({number(v.X)}, {number(v.Y)}, {number(v.Z)})";

    static string points(int count, Func<int, Vector3> point)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < count; i++) text.Append(i > 0 ? " " : "").Append(vector(point(i)));
        return text.Append(']').ToString();
    }

    static string color(Color c) => $"({number(c.r)}, {number(c.g)}, {number(c.b)}, {number(c.a)})";
}
