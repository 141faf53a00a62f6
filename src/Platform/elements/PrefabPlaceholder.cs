using Engine;

namespace Platform;

/// <summary>An authoring-time marker of where a template goes; it removes itself as soon as the app creates it.</summary>
public class PrefabPlaceholder : Behaviour
{
    [Copied] public GameObject? prefab;
    [Copied] public GameObject? instancedPrefab;
    [Copied] public GameObject? instance;

    protected override void Awake() => Destroy(this);
}
