using System.Numerics;
using Engine;

namespace Platform;

public static partial class UnityExtensions
{
    /// <summary>A unit vector from three uniform draws in [−1, 1] of the engine's generator; the cube's corners are favoured.</summary>
    public static Vector3 randomDirection() =>
        new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f)).normalizedOrForward();

    /// <summary>
    /// Turns <paramref name="q"/> toward <paramref name="to"/> by stepping its forward and up axes separately by at most
    /// <paramref name="maxAngle"/> degrees each, so the heading and the roll are each limited.
    /// </summary>
    public static Quaternion slerpMaxAngleAsDirection(this Quaternion q, Quaternion to, float maxAngle)
    {
        Vector3 f = UtilExtensions.slerpMaxAngle(q.forward(), to.forward(), maxAngle);
        Vector3 u = UtilExtensions.slerpMaxAngle(q.up(), to.up(), maxAngle);
        return Rotations.LookRotation(f, u);
    }

    // ----- transforms -----

    public static void reset(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    /// <summary>Appends the transform, then its parent and so on up to the root.</summary>
    public static void getParentChainAndSelf(this Transform transform, List<Transform> result)
    {
        for (Transform? t = transform; t != null; t = t.parent) result.Add(t);
    }

    public static List<Transform> getParentChainAndSelf(this Transform transform)
    {
        var result = new List<Transform>();
        transform.getParentChainAndSelf(result);
        return result;
    }

    /// <summary>Appends the parent, its parent and so on up to the root; nothing for a root.</summary>
    public static void getParentChain(this Transform transform, List<Transform> result)
    {
        if (transform.parent is Transform parent) parent.getParentChainAndSelf(result);
    }

    public static List<Transform> getParentChain(this Transform transform)
    {
        var result = new List<Transform>();
        transform.getParentChain(result);
        return result;
    }

    // ----- scene objects -----

    /// <summary>The first direct child, in sibling order, that satisfies <paramref name="filter"/>; grandchildren are never visited.</summary>
    public static GameObject? getDirectChild(this GameObject sceneObject, Func<GameObject, bool> filter)
    {
        Transform transform = sceneObject.transform;
        int count = transform.childCount;
        for (int i = 0; i < count; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            if (filter(child)) return child;
        }
        return null;
    }

    public static List<GameObject> getDirectChildren(this GameObject sceneObject)
    {
        Transform transform = sceneObject.transform;
        var result = new List<GameObject>(transform.childCount);
        for (int i = 0; i < transform.childCount; i++) result.Add(transform.GetChild(i).gameObject);
        return result;
    }

    /// <summary>
    /// Resolves a list of names: the first by the engine's search for an active object of that name, each further one
    /// as a direct child with exactly that name. Without <paramref name="optional"/> a missing step fails.
    /// </summary>
    public static GameObject? findObjectFromPath(IReadOnlyList<string>? objectPath, bool optional)
    {
        if (objectPath == null || objectPath.Count == 0)
        {
            return optional ? null : throw new InvalidOperationException("Attempted to find game object with empty path");
        }
        GameObject? current = GameObject.Find(objectPath[0]);
        if (current == null)
        {
            return optional ? null : throw new InvalidOperationException("Unable to locate game object for path start: " + objectPath[0]);
        }
        for (int i = 1; i < objectPath.Count; i++)
        {
            string name = objectPath[i];
            GameObject? child = current.getDirectChild(c => c.name == name);
            if (child == null)
            {
                return optional ? null : throw new InvalidOperationException(
                    "The game object " + current.name + " does not contain the child specified: " + name);
            }
            current = child;
        }
        return current;
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void destroy(this EngineObject engineObject) => EngineObject.Destroy(engineObject);

    public static void destroyImmediate(this EngineObject engineObject) => EngineObject.DestroyImmediate(engineObject);

    /// <summary>Deferred destruction while the application plays; this engine has no editing mode, so it always plays.</summary>
    public static void destroyAuto(this EngineObject engineObject) => engineObject.destroy();

    /// <summary>Keeps the object's root, and so its whole tree, across scene loads.</summary>
    public static void dontDestroyOnLoad(this GameObject engineObject) => EngineObject.DontDestroyOnLoad(engineObject);

    /// <summary>Whether the object lives in the scene that holds the objects kept across scene loads.</summary>
    public static bool isDontDestroyOnLoad(this GameObject sceneObject) =>
        sceneObject.scene.name == SceneManager.dontDestroyOnLoadSceneName;

    /// <summary>Sets the layer of the object and its subtree; an inactive object and everything below it keep their layers.</summary>
    public static void setLayerRecursive(this GameObject sceneObject, int layer)
    {
        if (!sceneObject.activeInHierarchy) return;
        sceneObject.layer = layer;
        Transform transform = sceneObject.transform;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.setLayerRecursive(layer);
    }

    // One scratch list for the particle walks: they run on the main thread and never nest.
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ParticleSystemsScratchOfWorld
    {
        public readonly List<ParticleSystem> value = new();
    }

    static List<ParticleSystem> particleSystemsScratch => Engine.GameWorld.current.part<ParticleSystemsScratchOfWorld>().value;

    /// <summary>Every particle system on active objects of the subtree restarts its clock at 0 and emits again.</summary>
    public static void resetEffectEmission(this GameObject sceneObject)
    {
        sceneObject.GetComponentsInChildren(false, particleSystemsScratch);
        foreach (ParticleSystem system in particleSystemsScratch)
        {
            system.time = 0f;
            system.emission.enabled = true;
        }
        particleSystemsScratch.Clear();
    }

    /// <summary>The same particle systems stop emitting; particles already out live out their lives.</summary>
    public static void stopEffectEmission(this GameObject sceneObject)
    {
        sceneObject.GetComponentsInChildren(false, particleSystemsScratch);
        foreach (ParticleSystem system in particleSystemsScratch) system.emission.enabled = false;
        particleSystemsScratch.Clear();
    }

    /// <summary>
    /// Nothing when the source is missing or already in the wanted state; else plays when asked to and its object is
    /// active in the hierarchy, and stops in every other case.
    /// </summary>
    public static void setPlayingIfChanged(this AudioSource? audioSource, bool play)
    {
        if (audioSource == null || audioSource.isPlaying == play) return;
        if (play && audioSource.gameObject.activeInHierarchy) audioSource.Play();
        else audioSource.Stop();
    }

    /// <summary>The button ends with exactly one listener added by code: <paramref name="listener"/>.</summary>
    public static void setOnlyOnClickListener(this Button button, Action listener)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(listener);
    }

    /// <summary>The selected scene object when there is one and it is active in the hierarchy; null otherwise.</summary>
    public static GameObject? currentSelectedGameObjectIfActive(this EventSystem eventSystem) =>
        eventSystem.currentSelectedGameObject is GameObject selected && selected.activeInHierarchy ? selected : null;

    // Corner scratch for getScreenRect (main thread only); filled bottom-left, top-left, top-right, bottom-right.
    static readonly Vector3[] m_WorldCorners = new Vector3[4];

    /// <summary>The rectangle spanned by the rect's world-space corners.</summary>
    public static Rect getScreenRect(this RectTransform rectTransform)
    {
        rectTransform.GetWorldCorners(m_WorldCorners);
        Vector3 bottomLeft = m_WorldCorners[0], topRight = m_WorldCorners[2];
        return new Rect(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
    }

    /// <summary>Asks the engine for the texture's GPU resource; fails when it is refused.</summary>
    public static void createAndCheckRenderTexture(this RenderTexture renderTexture, string name)
    {
        if (!renderTexture.Create()) throw new InvalidOperationException("Failed to create render texture: " + name);
    }

    public static T getOrAddComponent<T>(this GameObject sceneObject) where T : Component, new() => sceneObject.GetOrAddComponent<T>();

    // ----- screen and pointers -----

    /// <summary>In front of the camera and strictly inside the screen widened by <paramref name="buffer"/> pixels.</summary>
    public static bool isPointOnScreen(this Vector3 screenPoint, float buffer) =>
        screenPoint.Z > 0f
        && -buffer < screenPoint.X && screenPoint.X < Screen.width + buffer
        && -buffer < screenPoint.Y && screenPoint.Y < Screen.height + buffer;

    /// <summary>
    /// The pointers held down: on platforms that are not mobile the primary, secondary and middle mouse buttons as −1,
    /// −2 and −3, then the finger id of every touch that has neither ended nor been cancelled.
    /// </summary>
    public static HashSet<int> getDownTouchPointerIds()
    {
        var ids = new HashSet<int>();
        if (!Application.isMobilePlatform)
        {
            for (int button = 0; button < 3; button++)
            {
                if (Input.GetMouseButton(button)) ids.Add(-1 - button);
            }
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Ended && touch.phase != TouchPhase.Canceled) ids.Add(touch.fingerId);
        }
        return ids;
    }
}
