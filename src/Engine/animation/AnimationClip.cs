namespace Engine;

/// <summary>How a clip goes on past its end: it stops at the end pose or starts over.</summary>
public enum WrapMode
{
    Once,
    Loop,
    ClampForever,
}

/// <summary>
/// Curves over time that pose the transforms of an object and its descendants. A curve animates one component of
/// a transform's "localPosition", "localRotation" (a quaternion, normalised after sampling), "localEulerAngles"
/// (degrees) or "localScale", by property name with the component ("localPosition.x"), on the transform at a path of
/// child names below the posed object ("" is the object itself). Components without a curve keep their value.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>The curves of one transform, by component.</summary>
    internal sealed class TransformCurves(string path)
    {
        public readonly string path = path;
        public readonly AnimationCurve?[] position = new AnimationCurve?[3];
        public readonly AnimationCurve?[] rotation = new AnimationCurve?[4];
        public readonly AnimationCurve?[] euler = new AnimationCurve?[3];
        public readonly AnimationCurve?[] scale = new AnimationCurve?[3];
    }

    readonly List<TransformCurves> bindings = new();

    public AnimationClip()
    {
        name = "";
    }

    public AnimationClip(string name)
    {
        this.name = name;
    }

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    public bool isLooping => wrapMode == WrapMode.Loop;

    public float frameRate { get; set; } = 60f;

    /// <summary>Seconds up to the last key of any curve.</summary>
    public float length { get; private set; }

    internal IReadOnlyList<TransformCurves> transformCurves => bindings;

    /// <summary>
    /// Sets (or, with a null curve, removes) the curve of one transform component. Only <see cref="Transform"/>
    /// properties can be animated; another type or an unknown property name is refused naming it.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (type != typeof(Transform)) throw new ArgumentException("Only Transform properties can be animated, not " + type.Name, nameof(type));
        int dot = propertyName.LastIndexOf('.');
        string property = dot < 0 ? propertyName : propertyName[..dot];
        string component = dot < 0 ? "" : propertyName[(dot + 1)..];
        int index = component switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
        TransformCurves curves = curvesFor(relativePath);
        AnimationCurve?[]? slots = property switch
        {
            "localPosition" => curves.position,
            "localRotation" => curves.rotation,
            "localEulerAngles" => curves.euler,
            "localScale" => curves.scale,
            _ => null,
        };
        if (slots == null || index < 0 || index >= slots.Length)
            throw new ArgumentException("Unknown animated property '" + propertyName + "'", nameof(propertyName));
        slots[index] = curve;
        updateLength();
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        bindings.Clear();
        length = 0f;
    }

    /// <summary>Poses <paramref name="root"/> and its descendants as the clip is at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (TransformCurves curves in bindings)
        {
            Transform? target = curves.path.Length == 0 ? root.transform : root.transform.Find(curves.path);
            if (target != null) sample(curves, target, time);
        }
    }

    internal static void sample(TransformCurves curves, Transform target, float time)
    {
        if (any(curves.position)) target.localPosition = sampled(curves.position, target.localPosition, time);
        if (any(curves.scale)) target.localScale = sampled(curves.scale, target.localScale, time);
        if (any(curves.euler)) target.localEulerAngles = sampled(curves.euler, target.localEulerAngles, time);
        if (any(curves.rotation))
        {
            Quaternion q = target.localRotation;
            AnimationCurve?[] r = curves.rotation;
            var value = new Quaternion(
                r[0]?.Evaluate(time) ?? q.X, r[1]?.Evaluate(time) ?? q.Y, r[2]?.Evaluate(time) ?? q.Z, r[3]?.Evaluate(time) ?? q.W);
            float lengthSquared = value.LengthSquared();
            if (lengthSquared > 0f && float.IsFinite(lengthSquared)) target.localRotation = Quaternion.Normalize(value);
        }
    }

    static bool any(AnimationCurve?[] slots)
    {
        foreach (AnimationCurve? c in slots)
        {
            if (c != null) return true;
        }

        return false;
    }

    static Vector3 sampled(AnimationCurve?[] slots, Vector3 current, float time) =>
        new(slots[0]?.Evaluate(time) ?? current.X, slots[1]?.Evaluate(time) ?? current.Y, slots[2]?.Evaluate(time) ?? current.Z);

    TransformCurves curvesFor(string path)
    {
        foreach (TransformCurves c in bindings)
        {
            if (c.path == path) return c;
        }

        var created = new TransformCurves(path);
        bindings.Add(created);
        return created;
    }

    void updateLength()
    {
        float last = 0f;
        foreach (TransformCurves c in bindings)
        {
            foreach (AnimationCurve?[] slots in (AnimationCurve?[][])[c.position, c.rotation, c.euler, c.scale])
            {
                foreach (AnimationCurve? curve in slots)
                {
                    if (curve is { length: > 0 }) last = Math.Max(last, curve[curve.length - 1].time);
                }
            }
        }

        length = last;
    }
}
