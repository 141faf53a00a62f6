/*
 * Finds the engine's mutable static fields by reflection and checks that a reset restores each
 * one, unless the kept table names it with a reason. One test compares names only: every field
 * needs an owner or an entry in the table. The other takes a snapshot after a reset, uses the
 * engine so that the fields fill, alters by hand those that still match, resets again and compares
 * with the snapshot. The helpers at the end choose by field type how to alter, copy, compare and
 * print a value, so a static of a new type may need a case there.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Tests.loop;

/// <summary>
/// Keys of the kept table join the declaring type's simple name and the field or property name with
/// a dot. A field of a nested type goes under the nested type's name alone. The table is filled
/// through its indexer, so a repeated key replaces the earlier reason instead of throwing.
/// </summary>
public class EngineResetsTests : EngineTestBase
{
    /// <summary>Process-wide state a reset leaves alone on purpose, by "Type.member", with the reason.</summary>
    static readonly Dictionary<string, string> kept = new()
    {
        ["AssetStore._cacheVersion"] = "only grows: a reset that put it back would make an answer kept before the reset read as current",
        ["BehaviourHooksCache.cache"] = "which hooks each behaviour type overrides: found once per type",
        ["ComponentCopier.membersByType"] = "the copied members of each component type: found once per type",
        ["ComponentCopier.memberCopiesByType"] = "the compiled member copies of each class copied by its members: made once per type",
        ["Shader.known"] = "shaders by name, made once and shared by the materials of every run",
        ["Shader.propertyIds"] = "property ids stay the same for the life of the process, as callers keep them",
        ["Shader.propertyNames"] = "the names of the property ids, kept with them",
        ["RaylibSceneRenderer.depthFuncMissing"] = "whether this machine's GL library lacks a call: found once",
        ["RaylibBackend.clearTexImageFound"] = "whether this machine's GL library and context clear a texture unbound: found once",
        ["Primitives.unitMeshes"] = "the unit primitive meshes, built once and shared",
        ["Font.builtin"] = "the built-in font, loaded once from its file",
        ["Font.fontDirectoryOverride"] = "the fonts folder, found once on disk",
        ["SceneDump.details"] = "dump writers registered by static constructors, which do not run again",
        ["EngineObject.lastInstanceId"] = "instance ids stay unique for the life of the process",
        ["Scene.lastHandle"] = "scene handles stay unique for the life of the process",
        ["GameWorld.entered"] = "each thread's own entered world, given back by the scope that entered it",
        ["WorldPartSlots.given"] = "the slots handed to world part types, the same in every world for the life of the process",
        ["Layers.projectLayers"] = "the program's layer table, set once at start; every reset names its layers again",
        ["Physics.projectIgnoredLayerPairs"] = "the program's layer pairs that never collide, set once at start; every reset applies them again",
        ["Debug.logMessageReceived"] = "the log's listeners belong to whoever runs the engine (a test's capture, a host's log file)",
        ["Debug.logLineReceived"] = "the log's listeners belong to whoever runs the engine (a benchmark's error count)",
        ["Debug.writeToConsole"] = "whether the log echoes to the console is the runner's choice, like its listeners",
        ["PngEncoder.crcTable"] = "a constant table",
        ["CanvasUpdate.installedRenderer"] = "the canvas renderer of a back-end: the next pass replaces it when the back-end changed",
        ["CanvasUpdate.rendererBackend"] = "the back-end the canvas renderer was made for, checked by every pass",
        ["EventSystem.mouseButtonIndices"] = "a constant table",
        ["RaylibBackend.keyMap"] = "a constant table",
        ["RaylibBackend.openWindow"] = "the back-end whose window is open: raylib holds one a process, and its close clears it",
        ["RaylibWindowOpening.fatalSteps"] = "a constant table",
        ["RaylibWindowOpening.fatalWindowingErrors"] = "a constant table",
        ["RaylibWindowOpening.failureLine"] = "set only while the window opens, and empty again after",
        ["RaylibCanvasRenderer.atlasSizes"] = "a constant table",
        ["RaylibCanvasRenderer.atlasCodepoints"] = "the glyphs of the font atlas, listed once",
        ["MeshCollider.noVertices"] = "a shared empty array",
        ["MeshCollider.noTriangles"] = "a shared empty array",
        ["Renderer.noMaterials"] = "a shared empty array",
        ["EngineResets.resets"] = "the list of resets itself",
        ["TemplateReader.componentTypes"] = "the component kinds templates may name, registered by their owners at start",
        ["TemplateReader.readingOnThread"] = "each thread's templates a read is inside of, empty again when it returns",
        ["AssetStore.kindsByName"] = "the fixed table of asset kinds by name",
        ["PngDecoder.adam7"] = "the fixed table of interlace passes",
        ["PngDecoder.singlePass"] = "the fixed table of a plain image's one pass",
        ["GameWorld.entered"] = "each thread's entered world, given back by the scope that entered it",
        ["WorldPartSlots.given"] = "the slot count of the world part types: a type keeps its slot for the life of the process",
        ["GameWorld.processWorldRefusal"] = "set once by a test assembly whose tests each run in a world of their own, for the whole run",
    };

    /// <summary>Every static field of the engine whose value or content can change: writable fields, and read-only
    /// collections. Compiler-made types and fields are left out; auto-property backing fields are kept.</summary>
    static List<(string name, FieldInfo field)> mutableStatics() =>
        typeof(Component).Assembly.GetTypes()
            .Where(type => !type.FullName!.Contains('<', StringComparison.Ordinal))
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral && (!field.Name.StartsWith('<') || field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)))
            .Where(field => !field.IsInitOnly || isCollection(field.FieldType))
            .Select(field => (field.DeclaringType!.Name + "." + field.Name.Replace(">k__BackingField", "", StringComparison.Ordinal).TrimStart('<'), field))
            .OrderBy(entry => entry.Item1)
            .ToList();

    /// <summary>
    /// A string is enumerable but cannot change, so a read-only string is not mutable state.
    /// BehaviourList is matched by its type, just as capture reads it by count and index. Read-only
    /// fields of other types are not listed.
    /// </summary>
    static bool isCollection(Type type) =>
        type != typeof(string) && (typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(BehaviourList));

    /// <summary>
    /// The filter goes by name, so an entry in kept takes a field out of both the owner check and
    /// the reset check.
    /// </summary>
    static List<(string name, FieldInfo field)> resetStatics() => mutableStatics().Where(entry => !kept.ContainsKey(entry.name)).ToList();

    /// <summary>
    /// A new static fails the first assertion until its outermost type is among the reset owners or
    /// its name is in kept. The second fails for an entry in kept that matches no listed field, as
    /// after a rename, so the table has to follow the code.
    /// </summary>
    [Fact]
    public void EveryMutableStaticBelongsToASubsystemThatResetsOrIsKeptForAReason()
    {
        var owners = EngineResets.owners.ToHashSet();
        var statics = mutableStatics();

        Assert.Empty(resetStatics().Where(entry => !owners.Contains(outermost(entry.field.DeclaringType!))).Select(entry => entry.name));
        Assert.Empty(kept.Keys.Except(statics.Select(entry => entry.name)));
    }

    /// <summary>
    /// Owners are matched by top-level type, so a field in a type C nested in B nested in A is
    /// looked up under A.
    /// </summary>
    static Type outermost(Type type) => type.DeclaringType == null ? type : outermost(type.DeclaringType);

    [Fact]
    public void AResetPutsBackEveryMutableStatic()
    {
        var statics = resetStatics();
        // The baseline is taken after a reset, so whatever ran earlier in the process does not
        // pass for a fresh value. capture copies collections, so filling one later leaves the
        // snapshot as it was.
        EngineLoop.reset();
        var fresh = statics.ToDictionary(entry => entry.name, entry => capture(entry.field));

        var objects = useTheEngine();
        var unchanged = new List<string>();
        foreach (var (name, field) in statics)
        {
            // Only a field the run left at its fresh value is altered by hand; the others keep
            // what the engine itself put there, which is the more lifelike test of the reset.
            if (same(fresh[name], capture(field)))
            {
                change(field, objects);
            }

            // Asked again because change may have had no effect, for instance on a read-only
            // dictionary, for which it has no case. Such a field would match the snapshot at the
            // end whether or not the reset touched it, so it is reported instead. The cure is to
            // make useTheEngine fill it or to give change a case for it.
            if (same(fresh[name], capture(field)))
            {
                unchanged.Add(name);
            }
        }

        Assert.Empty(unchanged);
        // By now each listed field has been seen to differ from its snapshot, so a match after
        // this call is the work of the reset.
        EngineLoop.reset();

        Assert.Empty(statics.Where(entry => !same(fresh[entry.name], capture(entry.field)))
            .Select(entry => $"{entry.name}: {describe(capture(entry.field))}, after a reset of a fresh engine {describe(fresh[entry.name])}"));
    }

    /// <summary>
    /// The bodies can stay empty because overriding is what counts: the engine notes which hooks a
    /// behaviour type overrides, as the kept entry for BehaviourHooksCache says.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        protected override void Update()
        {
        }

        protected override void LateUpdate()
        {
        }

        protected override void OnGUI()
        {
        }
    }

    /// <summary>A run that fills what the engine registers on its own: objects of every kind, a frame, queries and
    /// pending work. The objects made are handed to <see cref="change"/> for fields of their types.</summary>
    static List<object> useTheEngine()
    {
        EngineLoop.start(new HeadlessBackend());
        var scene = new GameObject("scene", typeof(Ticker), typeof(Camera), typeof(Light), typeof(MeshFilter), typeof(MeshRenderer),
            typeof(SphereCollider), typeof(Rigidbody), typeof(LODGroup));
        var ui = new GameObject("ui", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster), typeof(EventSystem));
        var image = new GameObject("image", typeof(RectTransform), typeof(Image));
        image.transform.SetParent(ui.transform, false);
        AudioMixer.device = new SilentAudioDevice();
        var sound = new GameObject("sound", typeof(AudioListener)).AddComponent<AudioSource>();
        sound.clip = new AudioClip("tone", [0.5f, -0.5f], 1, 8000);
        sound.loop = true;
        sound.Play();
        AssetStore.registerGenerator("resets/generated", _ => new Mesh());
        AssetStore.load<Mesh>("resets/generated");
        AssetStore.load<Texture2D>("resets/missing.png");
        // One property name is set as a vector, a float, a matrix and a texture, so each of these
        // kinds of global is used; the first call goes by id, the others by name.
        Shader.SetGlobalVector(Shader.PropertyToID("_Resets"), Vector4.One);
        Shader.SetGlobalFloat("_Resets", 1f);
        Shader.SetGlobalMatrix("_Resets", Matrix4x4.Identity);
        Shader.SetGlobalTexture("_Resets", null);
        Shader.EnableKeyword("RESETS");
        TemplateReader.readShader("""{ "name": "Resets/Read", "passes": [ { "fragment": "void main() {}" } ] }"""u8, "resets/read.shader");
        var target = new RenderTexture(8, 8, 16);
        scene.GetComponent<Camera>()!.targetTexture = target;
        RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(4, 4));
        Graphics.DrawMesh(new Mesh(), Matrix4x4.Identity, new Material(Color.white), 0);
        Graphics.Blit(target, null);
        // The single frame runs with the objects and draw requests made above. No frame follows in
        // this method, so the destroys and the scene load asked for below are still waiting for
        // one when it returns.
        EngineLoop.runFrame(1f / 60f);
        Physics.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f);
        scene.AddComponent<Ticker>();
        EngineObject.Destroy(new GameObject("later"), 10f);
        EngineObject.Destroy(new GameObject("soon"));
        SceneManager.RegisterScene("resets-next", _ => { });
        SceneManager.LoadScene("resets-next");
        EngineObject.DontDestroyOnLoad(new GameObject("kept"));
        // differentValue takes the first of these that fits a field's type, so order matters where
        // several fit: a null GameObject field receives scene, not ui. A static of a class without
        // a parameterless constructor needs an instance here if it is null when fresh and the run
        // does not fill it.
        return [scene, ui, image, scene.GetComponent<SphereCollider>()!, scene.GetComponent<Camera>()!, EngineLoop.backend!, target,
            SceneManager.GetActiveScene(), new SilentAudioDevice(), sound, scene.GetComponent<Light>()!, new Material(Color.white)];
    }

    /// <summary>A device that takes every voice and plays nothing.</summary>
    sealed class SilentAudioDevice : IAudioDevice
    {
        /// <summary>
        /// Each clip gets voice 0 and isVoicePlaying answers false for it, so the device needs no
        /// state of its own.
        /// </summary>
        public int startVoice(AudioClip clip, bool loop) => 0;

        public void setVoice(int voice, float gain, float pan, float pitch)
        {
        }

        public void stopVoice(int voice)
        {
        }

        public bool isVoicePlaying(int voice) => false;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// A read-only field cannot be given another object, so its content is altered in place. A
    /// writable one is replaced as a whole, even when it holds a collection.
    /// </summary>
    static void change(FieldInfo field, List<object> objects)
    {
        var type = field.FieldType;
        var current = field.GetValue(null);
        if (field.IsInitOnly)
        {
            switch (current)
            {
                // Arrays must be matched before IList, which they also implement, because their
                // Add throws. Replacing the first element is enough for the comparison to see a
                // change.
                case Array { Length: > 0 } array:
                    array.SetValue(differentValue(type.GetElementType()!, array.GetValue(0), objects), 0);
                    break;
                // A list of int gains a 0, and a list of a class gains the first object that fits,
                // or null if none does. Even a null makes the list longer, so it no longer equals
                // its snapshot.
                case IList list:
                    var elementType = type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
                    list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : objects.FirstOrDefault(elementType.IsInstanceOfType));
                    break;
            }

            return;
        }

        field.SetValue(null, differentValue(type, current, objects));
    }

    /// <summary>
    /// The arms are tried in order, and the last takes whatever has none of its own. An int of 0
    /// becomes 5, a uint of 0 becomes 1 and a null string becomes "changed". In the last arm null
    /// turns into an object from the run or a newly constructed one, and anything else turns into
    /// null. Reflection stores null in a value type as its default, so a struct that is at its
    /// default when fresh needs its own arm.
    /// </summary>
    static object? differentValue(Type type, object? current, List<object> objects) => type switch
    {
        _ when type == typeof(bool) => !(bool)current!,
        _ when type == typeof(int) => (int)current! + 5,
        _ when type == typeof(long) => (long)current! + 5,
        _ when type == typeof(uint) => (uint)current! ^ 1u,
        _ when type == typeof(float) => (float)current! + 1.5f,
        _ when type == typeof(double) => (double)current! + 1.5,
        _ when type == typeof(string) => current + "changed",
        _ when type == typeof(Vector2) => (Vector2)current! + Vector2.One,
        _ when type == typeof(Vector3) => (Vector3)current! + Vector3.One,
        _ when type == typeof(Rect?) => new Rect(1f, 2f, 3f, 4f),
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().First(value => !value.Equals(current)),
        _ when typeof(Delegate).IsAssignableFrom(type) => doNothing(type),
        _ => current == null ? objects.FirstOrDefault(type.IsInstanceOfType) ?? Activator.CreateInstance(type) : null,
    };

    /// <summary>
    /// Builds a delegate of whatever type the field has, with parameters taken from its Invoke
    /// method and a body that yields the default of the return type: null for a Func of int and
    /// string, nothing for an Action. Each call compiles a new delegate, so the result differs from
    /// the one the field held.
    /// </summary>
    static Delegate doNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(parameter => Expression.Parameter(parameter.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>A field's value, with the content of a collection copied out.</summary>
    static object? capture(FieldInfo field) => field.GetValue(null) switch
    {
        BehaviourList list => Enumerable.Range(0, list.count).Select(i => (object?)list[i]).ToList(),
        IEnumerable sequence and not string => sequence.Cast<object?>().ToList(),
        var value => value,
    };

    /// <summary>
    /// Lists are equal when their items are equal in the same order, so a dictionary or set that
    /// enumerates differently counts as changed. Other values go by Equals: for a class that does
    /// not override it, a reset must leave the same instance, or null, as the first one did.
    /// </summary>
    static bool same(object? a, object? b) =>
        a is List<object?> listA && b is List<object?> listB ? listA.SequenceEqual(listB) : Equals(a, b);

    /// <summary>
    /// Calls itself for the items of a list, so a null inside one is still visible: null and 5
    /// print as [null, 5].
    /// </summary>
    static string describe(object? value) => value switch
    {
        null => "null",
        List<object?> list => $"[{string.Join(", ", list.Select(describe))}]",
        _ => value.ToString() ?? "?",
    };
}
