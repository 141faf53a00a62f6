namespace Engine;

/// <summary>The effect settings a volume brings: at most one block of each kind.</summary>
public sealed class PostProcessProfile : EngineObject
{
    public readonly List<PostProcessEffectSettings> settings = new();

    public PostProcessProfile()
    {
        name = "PostProcessProfile";
    }

    /// <summary>Adds a block of that kind, its effect switched on; a kind already present fails.</summary>
    public T AddSettings<T>() where T : PostProcessEffectSettings, new()
    {
        if (HasSettings<T>()) throw new InvalidOperationException("The profile '" + name + "' already holds " + typeof(T).Name + " settings");
        var added = new T();
        added.enabled.Override(true);
        settings.Add(added);
        return added;
    }

    public bool HasSettings<T>() where T : PostProcessEffectSettings => TryGetSettings(out T _);

    public bool TryGetSettings<T>(out T result) where T : PostProcessEffectSettings
    {
        foreach (PostProcessEffectSettings s in settings)
        {
            if (s is T found)
            {
                result = found;
                return true;
            }
        }

        result = null!;
        return false;
    }

    public T? GetSetting<T>() where T : PostProcessEffectSettings => TryGetSettings(out T found) ? found : null;

    public void RemoveSettings<T>() where T : PostProcessEffectSettings => settings.RemoveAll(s => s is T);
}
