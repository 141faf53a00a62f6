namespace Engine;

/// <summary>Which frame a relative move or turn is given in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the hierarchy. Matrices use
/// System.Numerics' row-vector convention (<c>Vector3.Transform(point, localToWorldMatrix)</c>). World values
/// are cached and recomputed when the transform or an ancestor changed.
/// </summary>
public class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    bool dirty = true;
    bool inverseDirty = true;
    int _version;
    bool _hasChanged = true;

    /// <summary>The physics world's change count when this transform's own local pose or parent last changed.</summary>
    internal long localChangeStamp;

    /// <summary>
    /// The latest <see cref="localChangeStamp"/> of any transform below this one (this one left out): a raised stamp is
    /// handed to every ancestor at once, and a transform that leaves its parent hands its new stamp to the ancestors it
    /// left as well. While it reads no later than a look at a rigid body's colliders, nothing between them and the body
    /// has changed locally, whatever their chains.
    /// </summary>
    internal long descendantChangeStamp;

    /// <summary>Brings this destroyed transform back as a new one of <paramref name="owner"/> would be: no parent or children, the identity pose, a new id.</summary>
    internal void reviveAsNew(GameObject owner)
    {
        drawInstanceIdAgain();
        isDestroyed = false;
        isDestroyPending = false;
        attach(owner);
        parentTransform = null;
        children.Clear();
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        _localToWorld = Matrix4x4.Identity;
        _worldToLocal = Matrix4x4.Identity;
        _rotation = Quaternion.Identity;
        _lossyScale = Vector3.One;
        dirty = true;
        inverseDirty = true;
        _version = 0;
        _hasChanged = true;
        localChangeStamp = 0;
        descendantChangeStamp = 0;
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    /// <summary>Rises every time the world pose of this transform may have changed (own or an ancestor's change).</summary>
    public int version
    {
        get
        {
            ensureClean();
            return _version;
        }
    }

    /// <summary>Set when the world pose changed; readers clear it themselves.</summary>
    public bool hasChanged
    {
        get
        {
            ensureClean();
            return _hasChanged;
        }
        set
        {
            ensureClean();
            _hasChanged = value;
        }
    }

    // ----- hierarchy -----

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null)
        {
            if (newParent.isDestroyed) throw new InvalidOperationException("Cannot parent under a destroyed transform");
            if (!ReferenceEquals(newParent.gameObject.world, gameObject.world))
                throw new InvalidOperationException($"Cannot parent '{name}' of {gameObject.world} under '{newParent.name}' of {newParent.gameObject.world}: an object stays in the world it was made in");
            if (newParent.IsChildOf(this))
                throw new ArgumentException($"'{newParent.name}' is '{name}' or one of its descendants and cannot become its parent", nameof(newParent));
        }

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }

        gameObject.world.requireCurrent(this, "re-parent");
        Scene scene = gameObject.scene;
        Transform? formerParent = parentTransform;
        detach();
        attachTo(newParent, scene);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPosition);
                _localRotation = Rotations.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                Vector3 parentScale = newParent.lossyScale;
                _localScale = new Vector3(divide(worldScale.X, parentScale.X), divide(worldScale.Y, parentScale.Y), divide(worldScale.Z, parentScale.Z));
            }
        }

        markDirty();
        // The colliders below this one left their former ancestors' rigid bodies: those bodies' looks must see a change.
        formerParent?.raiseDescendantChangeStamps(localChangeStamp);
        gameObject.world.objects.refreshActive(gameObject);
    }

    static float divide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Takes this transform out of its parent's children or its scene's roots.</summary>
    internal void detach()
    {
        if (parentTransform != null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
            gameObject.world.objects.structureChanged();
        }
        else
        {
            gameObject.ownerScene.removeRoot(gameObject);
        }
    }

    /// <summary>Places an unplaced transform (fresh copy) under a parent or as a root, keeping its local values.</summary>
    internal void place(Transform? newParent, Scene scene)
    {
        gameObject.placed = true;
        attachTo(newParent, scene);
        markDirty();
    }

    void attachTo(Transform? newParent, Scene scene)
    {
        if (newParent != null)
        {
            newParent.children.Add(this);
            parentTransform = newParent;
            gameObject.world.objects.structureChanged();
        }
        else
        {
            scene.addRoot(gameObject);
            gameObject.ownerScene = scene;
        }
    }

    public int GetSiblingIndex() => parentTransform != null ? parentTransform.children.IndexOf(this) : gameObject.ownerScene.roots.IndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform != null) moveWithin(parentTransform.children, this, index);
        else moveWithin(gameObject.ownerScene.roots, gameObject, index);
    }

    static void moveWithin<T>(List<T> list, T item, int index) where T : class
    {
        int current = list.IndexOf(item);
        if (current < 0) return;
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parentTransform)
        {
            if (t == other) return true;
        }

        return false;
    }

    /// <summary>A direct child by name, or a descendant by a path of names ("a/b/c"); inactive ones included.</summary>
    public Transform? Find(string nameOrPath)
    {
        Transform current = this;
        foreach (string part in nameOrPath.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null) return null;
            current = next;
        }

        return current;
    }

    // ----- local pose -----

    [Copied]
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            markDirty();
        }
    }

    /// <summary>The local rotation; set values are normalized (a zero quaternion becomes the identity).</summary>
    [Copied]
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Rotations.Normalize(value);
            markDirty();
        }
    }

    [Copied]
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            markDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.eulerAngles(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    // ----- world pose -----

    public Vector3 position
    {
        get
        {
            ensureClean();
            return _localToWorld.Translation;
        }
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            ensureClean();
            return _rotation;
        }
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * Rotations.Normalize(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            ensureClean();
            return _lossyScale;
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.eulerAngles(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parentTransform == null)
        {
            _localPosition = position;
            _localRotation = Rotations.Normalize(rotation);
        }
        else
        {
            _localPosition = parentTransform.InverseTransformPoint(position);
            _localRotation = Rotations.Normalize(Quaternion.Inverse(parentTransform.rotation) * Rotations.Normalize(rotation));
        }

        markDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Rotations.Normalize(localRotation);
        markDirty();
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vectors.forward, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vectors.up, rotation);
        set => rotation = Rotations.FromToRotation(up, value) * rotation;
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vectors.right, rotation);
        set => rotation = Rotations.FromToRotation(right, value) * rotation;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            ensureClean();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            ensureClean();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = invertSingular();
                inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>A usable inverse for a transform with a zero scale axis: rotation and translation only.</summary>
    Matrix4x4 invertSingular() =>
        Matrix4x4.CreateTranslation(-_localToWorld.Translation) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_rotation));

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles (Z, then X, then Y) about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => rotateBy(Rotations.Euler(eulers), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) => rotateBy(Rotations.AngleAxis(degrees, axis), relativeTo);

    void rotateBy(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Rotations.AngleAxis(degrees, axis);
        SetPositionAndRotation(point + Vector3.Transform(position - point, turn), turn * rotation);
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp) => rotation = Rotations.LookRotation(worldPosition - position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vectors.up);

    public void LookAt(Transform target) => LookAt(target.position, Vectors.up);

    // ----- caching -----

    void markDirty()
    {
        localChangeStamp = ++attachedWorld!.transformChanges;
        parentTransform?.raiseDescendantChangeStamps(localChangeStamp);
        _hasChanged = true;
        if (dirty) return;
        dirty = true;
        inverseDirty = true;
        List<Transform> list = children;
        for (int i = 0; i < list.Count; i++) list[i].markDirtyFromParent();
    }

    /// <summary>Hands a just raised change stamp of a transform below to this transform and every ancestor.</summary>
    void raiseDescendantChangeStamps(long stamp)
    {
        for (Transform? t = this; t != null; t = t.parentTransform) t.descendantChangeStamp = stamp;
    }

    void markDirtyFromParent()
    {
        if (dirty) return;
        dirty = true;
        inverseDirty = true;
        List<Transform> list = children;
        for (int i = 0; i < list.Count; i++) list[i].markDirtyFromParent();
    }

    void ensureClean()
    {
        if (!dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        Transform? p = parentTransform;
        if (p == null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            p.ensureClean();
            _localToWorld = local * p._localToWorld;
            _rotation = Rotations.Normalize(p._rotation * _localRotation);
            _lossyScale = p._lossyScale * _localScale;
        }

        dirty = false;
        inverseDirty = true;
        _hasChanged = true;
        _version++;
    }

    /// <summary>Copies the local pose of another transform (used when copying trees and replacing transforms).</summary>
    internal void copyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        markDirty();
    }
}
