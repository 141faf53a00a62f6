/*
 * Builds a substitute object for an asset path from the requested type, so the caller gets
 * something of the type it asked for instead of null. One dispatch method picks the case; sprites
 * reuse the checker texture, and game objects get a box template. Most substitutes carry the
 * missing path in their name, which helps trace a gap back to its asset.
 */
namespace Engine;

/// <summary>What stands in for an asset that is not there: loud magenta, so the gap shows on screen.</summary>
internal static class AssetPlaceholders
{
    public static readonly Color magenta = new(1f, 0f, 1f, 1f);

    /// <summary>
    /// Types are compared exactly, so a subclass of a listed type matches no case and ends in the
    /// exception.
    /// </summary>
    public static object make(string path, Type type)
    {
        // A request for plain object names no particular kind, so it gets the box too.
        if (type == typeof(GameObject) || type == typeof(object)) return box(path);
        if (type == typeof(Texture2D)) return texture(path);
        if (type == typeof(Sprite))
        {
            Sprite sprite = Sprite.Create(texture(path));
            sprite.name = path;
            return sprite;
        }
        if (type == typeof(Material)) return new Material(Shader.placeholderFor(path)) { name = path, color = magenta };
        if (type == typeof(Shader)) return Shader.placeholderFor(path);
        if (type == typeof(PhysicsMaterial)) return new PhysicsMaterial(path);
        // Silence: 4410 zero samples on one channel at 44100 per second last 0.1 seconds.
        if (type == typeof(AudioClip)) return new AudioClip(path, new float[4410], 1, 44100);
        if (type == typeof(Font)) return Font.builtinFont;
        throw new InvalidDataException("AssetStore: no placeholder for a " + type.Name + " at '" + path + "'");
    }

    /// <summary>An 8 x 8 checker of magenta and black.</summary>
    static Texture2D texture(string path)
    {
        var t = new Texture2D(8, 8) { name = path, smooth = false };
        for (int y = 0; y < 8; y++)
        {
            // Shifting right by one groups pixels in pairs, giving 2 x 2 pixel squares: (0, 0)
            // sums to 0, magenta; (2, 0) to 1, black; (2, 2) to 2, magenta again.
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, ((x >> 1) + (y >> 1)) % 2 == 0 ? magenta : Color.black);
        }
        t.Apply();
        return t;
    }

    /// <summary>A unit magenta box template named after the missing path.</summary>
    static GameObject box(string path)
    {
        GameObject template = TemplateReader.createNode("placeholder:" + path, null, null);
        template.AddComponent<MeshFilter>().sharedMesh = Primitives.unitMesh(PrimitiveType.Box);
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material(magenta);
        return template;
    }
}
