namespace Skyrend;

/// <summary>The scene-environment values of a world's loaded scenes, kept from one scene change to the next.</summary>
internal sealed class SceneGlobalsCache
{
    public SceneGlobalsValues? values;
}
