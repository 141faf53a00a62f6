/*
 * Finds component state that EngineObject.Instantiate fails to copy, using reflection so that new
 * members are covered without new test code. For one type, check builds a fresh component as the
 * baseline and an original, gives the original's members values that differ from the baseline,
 * copies it and compares the two. settableMembers and heldObjectFields choose what is tested,
 * differentValues makes the values and same decides equality. Differences are collected as text
 * rather than thrown, so one run shows them together. The static derivedMembers table holds the
 * exceptions, keyed by declaring type and member name.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine;

namespace TestSupport;

/// <summary>
/// Sets every public settable member of a component type (and the public fields of the objects it keeps in
/// read-only fields) to a value other than a fresh component's, instantiates the object and lists each
/// member whose copy differs from the original. Members that only derive from others, or that are not state
/// of the component, are passed over by name, each with its reason.
/// </summary>
public static class ComponentCopyCheck
{
    /// <summary>Members that are views of other members, or not the component's own state.</summary>
    public static readonly Dictionary<string, string> derivedMembers = new()
    {
        ["Transform.parent"] = "the tree structure, which the copy builds itself",
        ["Transform.hasChanged"] = "a change flag of the moment",
        ["Transform.position"] = "the local pose seen from the world",
        ["Transform.rotation"] = "the local pose seen from the world",
        ["Transform.eulerAngles"] = "the local pose seen from the world",
        ["Transform.localEulerAngles"] = "the local rotation in other units",
        ["Transform.forward"] = "the rotation as a direction",
        ["Transform.up"] = "the rotation as a direction",
        ["Transform.right"] = "the rotation as a direction",
        ["RectTransform.anchoredPosition3D"] = "the anchored position with the local z",
        ["RectTransform.offsetMin"] = "anchors, pivot, position and size seen as edges",
        ["RectTransform.offsetMax"] = "anchors, pivot, position and size seen as edges",
        ["Rigidbody.position"] = "the transform's pose",
        ["Rigidbody.rotation"] = "the transform's pose",
        ["Renderer.material"] = "an own copy of the shared material, made on first use",
        ["MeshFilter.mesh"] = "an own copy of the shared mesh, made on first use",
        ["EOSSDKComponent._platformTickTime"] = "the time since the last platform tick, counted by each running instance",
        ["VideoPlayerLuaHelper.loopPointReachedLuaFunction"] = "a Lua callback the app hands each instance",
        ["VideoPlayerLuaHelper.prepareCompletedLuaFunction"] = "a Lua callback the app hands each instance",
        ["VideoPlayerLuaHelper.startedLuaFunction"] = "a Lua callback the app hands each instance",
        ["VideoPlayerLuaHelper.errorReceivedLuaFunction"] = "a Lua callback the app hands each instance",
        ["PostProcessLayer.drawsOnScreenInstead"] = "a question the rig that owns the camera hands its own layer",
    };

    /// <summary>
    /// Runs after the initializer of derivedMembers, so the table exists, and adds names built as
    /// type, dot, callback, such as PointerHandler.onMove. The indexer replaces an entry that is
    /// already there, where Add would throw.
    /// </summary>
    static ComponentCopyCheck()
    {
        // The Lua pointer handlers' callbacks: handles the app hands each instance and that each releases itself.
        string[] pointer = ["onPointerEnter", "onPointerDown", "onPointerUp", "onPointerExit", "onCancel", "onMove", "onPointerClick"];
        string[] drag = ["onDrag", "onBeginDrag", "onEndDrag", "onInitializePotentialDrag"];
        (string type, string[] callbacks)[] handlers =
        [
            ("PointerHandler", pointer),
            ("PointerAndDragWithoutScrollHandler", [.. pointer, .. drag]),
            ("PointerAndDragHandler", [.. pointer, .. drag, "onScroll"]),
        ];
        foreach ((string type, string[] callbacks) in handlers)
        {
            foreach (string callback in callbacks) derivedMembers[type + "." + callback] = "a Lua callback the app hands each instance";
        }
        // These three types share one full set of twelve callbacks: seven pointer, four drag and
        // the scroll.
        foreach (string type in new[] { "NativePointerCallbacks", "NativePointerHandler", "NativePointerHandlerWithScroll" })
        {
            foreach (string callback in (string[])[.. pointer, .. drag, "onScroll"])
                derivedMembers[type + "." + callback] = "a native callback the widget's owner sets on each instance";
        }
    }

    /// <summary>
    /// Keeps types that reflection can create: not abstract, no open type parameters, and a public
    /// parameterless constructor. Exclusion is by exact type, so subclasses of an excluded type
    /// stay in. Sorting by full name makes the order repeatable, which also settles the type
    /// concreteTypeFor picks.
    /// </summary>
    public static IEnumerable<Type> concreteComponentTypes(Assembly assembly, params Type[] excluded) =>
        assembly.GetTypes()
            .Where(type => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            .Where(type => type.GetConstructor(Type.EmptyTypes) != null && !excluded.Contains(type))
            .OrderBy(type => type.FullName);

    /// <summary>What differs between the original and its copy, one line a member; empty when all is copied.</summary>
    public static List<string> check(Type type)
    {
        var problems = new List<string>();
        // Stays unchanged throughout: the values of this component are what the original must
        // differ from.
        var fresh = newComponent(type, "fresh");
        var original = newComponent(type, "original");
        // Held as a list because the members are walked twice, once to set them and once to
        // compare.
        var members = settableMembers(type).ToList();
        foreach (var member in members)
        {
            // Setters may clamp or refuse a value: the first candidate that holds and differs is kept.
            var freshValue = member.get(fresh);
            Exception? refused = null;
            foreach (var candidate in differentValues(member.type, freshValue))
            {
                try
                {
                    member.set(original, candidate);
                    if (!same(member.get(original), freshValue))
                    {
                        break;
                    }
                }
                catch (Exception e)
                {
                    // A setter called through reflection wraps its exception, so the inner one
                    // carries the useful message. The loop then goes on to the next candidate, and
                    // the message is used only if none holds.
                    refused = e.InnerException ?? e;
                }
            }

            // Tested again because the loop also ends when the candidates run out. Types without
            // public state are excused: same finds no difference between two instances of them,
            // whatever was set.
            if (same(member.get(original), freshValue) && !hasNoPublicState(member.type))
            {
                problems.Add($"{member.name}: the test found no value other than a fresh component's ({refused?.Message ?? "none held"})");
            }
        }

        // The component creates these objects itself and its field is read-only, so their fields
        // are changed in place. This has to happen before the copy is made.
        foreach (var (owner, field) in heldObjectFields(type))
        {
            var held = owner.GetValue(original)!;
            var freshHeld = owner.GetValue(fresh)!;
            // A plain field has no setter that could clamp or refuse, so the first candidate is
            // enough.
            field.SetValue(held, differentValues(field.FieldType, field.GetValue(freshHeld)).First());
        }

        var copy = copyOf(original);
        foreach (var member in members)
        {
            // Read back from the original rather than remembered from the loop, since a setter may
            // have clamped the value or a later member may have changed it.
            var expected = member.get(original);
            if (!same(expected, member.get(copy)))
            {
                problems.Add($"{member.name}: copied as {describe(member.get(copy))}, expected {describe(expected)}");
            }
            else if (expected is IList && ReferenceEquals(expected, member.get(copy)))
            {
                // same compares lists by their count, so a list shared by both components would
                // pass it; only the reference check shows the sharing.
                problems.Add($"{member.name}: the copy shares the original's list");
            }
        }

        foreach (var (owner, field) in heldObjectFields(type))
        {
            var name = type.Name + "." + owner.Name + "." + field.Name;
            var (held, copied) = (owner.GetValue(original)!, owner.GetValue(copy)!);
            // Asked before the values, because a shared object would equal itself in each field.
            if (ReferenceEquals(held, copied))
            {
                problems.Add($"{name}: the copy shares the original's {owner.FieldType.Name}");
            }
            else if (!same(field.GetValue(held), field.GetValue(copied)))
            {
                problems.Add($"{name}: copied as {describe(field.GetValue(copied))}, expected {describe(field.GetValue(held))}");
            }
        }

        return problems;
    }

    /// <summary>
    /// One shape for fields and properties, so check need not tell them apart. The name is the key
    /// looked up in derivedMembers and the label in the report.
    /// </summary>
    sealed record Settable(string name, Type type, Func<object, object?> get, Action<object, object?> set);

    /// <summary>
    /// Walks from the type up to, but not including, Component. DeclaredOnly lists a member at the
    /// level that declares it, so Renderer.material is found under that name for any renderer
    /// subclass. A property whose two accessors are overridden appears at both levels, and an entry
    /// in derivedMembers removes only the level it names.
    /// </summary>
    static IEnumerable<Settable> settableMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        for (var level = type; level != typeof(Component) && level != null; level = level.BaseType)
        {
            foreach (var field in level.GetFields(flags).Where(field => !field.IsInitOnly))
            {
                var name = level.Name + "." + field.Name;
                if (!derivedMembers.ContainsKey(name))
                {
                    yield return new Settable(name, field.FieldType, field.GetValue, field.SetValue);
                }
            }

            foreach (var property in level.GetProperties(flags).Where(property => property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true))
            {
                var name = level.Name + "." + property.Name;
                // Indexers are left out because they cannot be read without an argument.
                if (!derivedMembers.ContainsKey(name) && property.GetIndexParameters().Length == 0)
                {
                    yield return new Settable(name, property.PropertyType, property.GetValue, property.SetValue);
                }
            }
        }
    }

    /// <summary>The public fields of objects a component keeps in its public read-only fields (its modules).</summary>
    static IEnumerable<(FieldInfo owner, FieldInfo field)> heldObjectFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(owner => owner.IsInitOnly && owner.FieldType.IsClass && !typeof(EngineObject).IsAssignableFrom(owner.FieldType)
                            && owner.FieldType.Namespace?.StartsWith(nameof(System), StringComparison.Ordinal) == false)
            .SelectMany(owner => owner.FieldType.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(field => !field.IsInitOnly).Select(field => (owner, field)));

    /// <summary>A component of the type on an object of its own; UI components want a rect transform, and get one.</summary>
    static Component newComponent(Type type, string name)
    {
        // A plain Transform is tested on an ordinary object; the other types get one with a
        // RectTransform.
        var gameObject = type == typeof(Transform) ? new GameObject(name) : new GameObject(name, typeof(RectTransform));
        // A transform comes with its object and is not added, so the existing one is returned.
        return typeof(Transform).IsAssignableFrom(type) ? gameObject.transform : gameObject.AddComponent(type);
    }

    /// <summary>
    /// Instantiates the whole object and finds the copied component by its position. This relies on
    /// the copy keeping the order of components; searching by type could find another one of the
    /// same type.
    /// </summary>
    static Component copyOf(Component original)
    {
        var copy = EngineObject.Instantiate(original.gameObject);
        var index = Enumerable.Range(0, original.gameObject.componentCount).First(i => original.gameObject.GetComponentAt(i) == original);
        return copy.GetComponentAt(index);
    }

    /// <summary>Values of the type that differ from <paramref name="current"/>, the likeliest to hold first.</summary>
    static IEnumerable<object?> differentValues(Type type, object? current)
    {
        // A nullable type is handled as the type inside it, and null counts as zero: an empty int?
        // gets 1, -1 and 3.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(int))
        {
            var i = (int)(current ?? 0);
            return [i + 1, i - 1, i + 3];
        }

        if (underlying == typeof(float))
        {
            var f = (float)(current ?? 0f);
            // Steps up, towards zero and down, to get past limits. With a fresh 1 and a setter
            // that clamps to 0..1, 1.375 comes back as 1 and is passed over, then 0.5 holds. With
            // a fresh 0 the second candidate is 0 again and check moves on.
            return [f + 0.375f, f * 0.5f, f - 0.25f];
        }

        return [differentValue(underlying, current)];
    }

    /// <summary>
    /// The arms are tried from the top, so their order matters. The GameObject arm also takes
    /// members typed as a base of GameObject, and the general arm for value types and parameterless
    /// constructors must follow the named types, many of which it would match too. Int and float go
    /// to differentValues, which answers them itself, so the two methods do not call each other
    /// without end. The Color and MinMaxCurve arms look at the current value and switch to a second
    /// one if the first is already in use.
    /// </summary>
    static object? differentValue(Type type, object? current) => type switch
    {
        _ when type == typeof(bool) => !(bool)(current ?? false),
        _ when type == typeof(int) || type == typeof(float) => differentValues(type, current).First(),
        _ when type == typeof(double) => (double)(current ?? 0d) + 0.375d,
        _ when type == typeof(string) => (string?)current + " copied",
        _ when type.IsEnum => otherEnumValue(type, current),
        _ when type == typeof(Vector2) => (Vector2)(current ?? Vector2.Zero) + new Vector2(0.25f, 0.5f),
        _ when type == typeof(Vector3) => (Vector3)(current ?? Vector3.Zero) + new Vector3(0.25f, 0.5f, 0.75f),
        _ when type == typeof(Vector4) => (Vector4)(current ?? Vector4.Zero) + new Vector4(0.25f, 0.5f, 0.75f, 1f),
        _ when type == typeof(Quaternion) => Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f)),
        _ when type == typeof(Color) => current is Color { r: 0.25f } ? new Color(0.5f, 0.25f, 0.75f, 0.5f) : new Color(0.25f, 0.5f, 0.75f, 0.5f),
        _ when type == typeof(Rect) => new Rect(0.125f, 0.25f, 0.5f, 0.625f),
        _ when type.IsAssignableFrom(typeof(GameObject)) => new GameObject("outside"),
        _ when typeof(Component).IsAssignableFrom(type) => newComponent(concreteTypeFor(type), "outside"),
        _ when type == typeof(Material) => new Material(new Color(0.1f, 0.2f, 0.3f)),
        _ when type == typeof(Mesh) => new Mesh(),
        _ when type == typeof(Texture2D) => new Texture2D(2, 2),
        _ when type == typeof(Sprite) => Sprite.Create(new Texture2D(4, 4)),
        _ when type == typeof(Font) => Font.FromFile(Font.builtinFont.path),
        _ when type == typeof(PhysicsMaterial) => new PhysicsMaterial("copied"),
        _ when type == typeof(RuntimeAnimatorController) => new RuntimeAnimatorController("copied"),
        _ when type == typeof(AudioClip) => new AudioClip("copied", [0.5f, -0.5f], 1, 8000),
        _ when type == typeof(AnimationCurve) => AnimationCurve.Linear(0f, 0.25f, 1f, 0.75f),
        _ when type == typeof(MinMaxCurve) => current is MinMaxCurve { constantMin: 0.25f } ? new MinMaxCurve(0.5f, 0.625f) : new MinMaxCurve(0.25f, 0.75f),
        _ when typeof(IList).IsAssignableFrom(type) => listWithOneElement(type),
        _ when type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null => withDifferentFields(type, current),
        // A reference held by value only needs to be another object: one without a parameterless constructor is made bare.
        _ when type.IsClass && !type.IsAbstract => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type),
        _ => throw new InvalidOperationException("no test value for " + type.Name),
    };

    /// <summary>
    /// Describes classes that same cannot tell apart, having no public field or property to
    /// compare. Strings, lists and engine objects are ruled out because same has its own way of
    /// comparing them.
    /// </summary>
    static bool hasNoPublicState(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IList).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type)
        && type.GetFields(BindingFlags.Instance | BindingFlags.Public).Length == 0 && type.GetProperties().Length == 0;

    /// <summary>
    /// Asked by withDifferentFields before it fills a nested member, so that a type with no test
    /// value is left as it is instead of making differentValue throw.
    /// </summary>
    static bool canMake(Type type) =>
        type.IsValueType || type == typeof(string) || typeof(IList).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(GameObject))
        || type.Namespace == nameof(Engine) || type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The type itself, or for an abstract component type the first concrete one of its kind.</summary>
    static Type concreteTypeFor(Type type) =>
        !type.IsAbstract ? type : concreteComponentTypes(type.Assembly).First(type.IsAssignableFrom);

    /// <summary>
    /// Returns the first value that is not the current one: with 0, 1 and 2, a current 0 gives 1
    /// and a current 1 gives 0. A null current matches none, so the first value is returned.
    /// </summary>
    static object otherEnumValue(Type type, object? current)
    {
        var values = Enum.GetValues(type);
        foreach (var value in values)
        {
            if (!value.Equals(current))
            {
                return value;
            }
        }

        throw new InvalidOperationException(type.Name + " has one value only");
    }

    static IList listWithOneElement(Type type)
    {
        // Arrays are lists too, but they need a length and cannot grow, so they are created at
        // size one and filled by index.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(differentValue(type.GetElementType()!, null), 0);
            return array;
        }

        var list = (IList)Activator.CreateInstance(type)!;
        var elementType = type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
        // The element is made from null, so a float list holds 0.375. As same looks at the count,
        // a fresh list that already has one element would be reported as unchanged.
        list.Add(differentValue(elementType, null));
        return list;
    }

    /// <summary>A new value of a plain type with each of its public fields different from <paramref name="current"/>'s.</summary>
    static object withDifferentFields(Type type, object? current)
    {
        // A new object, so writing to it leaves the current value alone. A struct stays boxed in
        // this variable, and reflection writes into that box; unboxing it first would lose the
        // changes.
        var value = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(field => !field.IsInitOnly))
        {
            // Handles into a scripting state and the like cannot be made here: they stay as they are.
            if (canMake(field.FieldType))
            {
                // The starting point is the current object's field, or the new object's own
                // default when there is no current one. A nested plain type comes back through
                // this method.
                field.SetValue(value, differentValues(field.FieldType, current == null ? field.GetValue(value) : field.GetValue(current)).First());
            }
        }

        // Properties follow the fields, so one that writes to a public field has the last word.
        // Without a current object they are read from the new one as the fields left it.
        foreach (var property in readWriteProperties(type).Where(property => canMake(property.PropertyType)))
        {
            property.SetValue(value, differentValues(property.PropertyType, property.GetValue(current ?? value)).First());
        }

        return value;
    }

    static bool same(object? a, object? b)
    {
        if (a is IList listA && b is IList listB)
        {
            // Only the number of elements counts; their values are not compared.
            return listA.Count == listB.Count;
        }

        // Nulls must be settled here, since the code below asks both objects for their members.
        // Value types compare exactly, with no tolerance for floats, as a copy should not alter
        // them.
        if (a == null || b == null || a.GetType().IsValueType || a is string || a is EngineObject || a is Font || a is AnimationCurve)
        {
            return Equals(a, b);
        }

        // Other classes are compared one level deep, by public fields and read-write properties; a
        // nested object is judged by its own Equals. Members are looked up on the type of a, so b
        // has to be of that type as well.
        return a.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).All(field => Equals(field.GetValue(a), field.GetValue(b)))
               && readWriteProperties(a.GetType()).All(property => Equals(property.GetValue(a), property.GetValue(b)));
    }

    /// <summary>
    /// Used both to vary a value and to compare two, so a property that was changed is also
    /// checked. Indexers are left out, as they need an argument.
    /// </summary>
    static IEnumerable<PropertyInfo> readWriteProperties(Type type) =>
        type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(property => property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true && property.GetIndexParameters().Length == 0);

    /// <summary>
    /// Lists are shown by their count, the one thing same compares in them.
    /// </summary>
    static string describe(object? value) => value switch
    {
        null => "null",
        IList list => $"a list of {list.Count}",
        _ => value.ToString() ?? "?",
    };
}
