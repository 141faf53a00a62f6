using Engine;

namespace Platform;

/// <summary>An authoring-time marker of where a template goes; it removes itself as soon as the app creates it.</summary>
public class PrefabPlaceholder : Behaviour
{
    public GameObject? prefab;
    public GameObject? instancedPrefab;
    public GameObject? instance;

    protected override void Awake() => Destroy(this);
}
