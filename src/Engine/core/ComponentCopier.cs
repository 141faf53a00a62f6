using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies the <see cref="CopiedAttribute"/> members of a component onto a fresh component of the same type
/// while a tree is instantiated. The members of each type are found once by reflection, base class first.
/// </summary>
internal static class ComponentCopier
{
    /// <summary>A marked field or property of a component type.</summary>
    internal sealed class Member(MemberInfo info, CopyMode mode)
    {
        public readonly MemberInfo info = info;
        public readonly CopyMode mode = mode;

        /// <summary>
        /// For a value-type member copied as its value: the read from one component and the write to the other as one
        /// compiled call, with the same getter and setter a read and a write through reflection call. Reflection hands
        /// the value over boxed: a server copies every transform's pose (three boxes) at every spawn.
        /// </summary>
        public readonly Action<Component, Component>? copyValue =
            mode == CopyMode.Value && isWritable(info) && memberType(info).IsValueType ? compileValueCopy(info) : null;

        /// <summary>Whether a copy can write the member: a field that is not read only, or a property that can be read and written.</summary>
        public static bool isWritable(MemberInfo info) => info is FieldInfo { IsInitOnly: false } || info is PropertyInfo { CanWrite: true, CanRead: true };

        public Type type => memberType(info);

        static Type memberType(MemberInfo info) => info is FieldInfo fieldInfo ? fieldInfo.FieldType : ((PropertyInfo)info).PropertyType;

        static Action<Component, Component> compileValueCopy(MemberInfo info) => compileCopy<Component>(info);

        public string name => info.DeclaringType!.Name + "." + info.Name;

        public object? read(Component component) =>
            info is FieldInfo fieldInfo ? fieldInfo.GetValue(component) : ((PropertyInfo)info).GetValue(component);

        public void write(Component component, object? value)
        {
            if (info is FieldInfo fieldInfo)
            {
                fieldInfo.SetValue(component, value);
            }
            else
            {
                ((PropertyInfo)info).SetValue(component, value);
            }
        }
    }

    const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, Member[]> membersByType = new();

    /// <summary>
    /// For each class copied by its members (<see cref="CopyMode.Members"/>: a particle system's modules), the read from
    /// one object and the write to the other of each of its members, as one compiled call each.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Action<object, object>[]> memberCopiesByType = new();

    /// <summary>
    /// A read of <paramref name="info"/> from one object and its write to another as one compiled call, with the same
    /// getter and setter a read and a write through reflection call; reflection hands a value over boxed.
    /// </summary>
    static Action<TOwner, TOwner> compileCopy<TOwner>(MemberInfo info)
    {
        ParameterExpression source = Expression.Parameter(typeof(TOwner), "source");
        ParameterExpression target = Expression.Parameter(typeof(TOwner), "target");
        Type owner = info.DeclaringType!;
        Expression read = Expression.MakeMemberAccess(Expression.Convert(source, owner), info);
        Expression write = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, owner), info), read);
        return Expression.Lambda<Action<TOwner, TOwner>>(write, source, target).Compile();
    }

    internal static void copy(Component source, Component target, CopyContext context)
    {
        foreach (var member in membersByType.GetOrAdd(source.GetType(), findMembers))
        {
            if (member.copyValue != null)
            {
                member.copyValue(source, target);
                continue;
            }

            var value = member.read(source);
            switch (member.mode)
            {
                case CopyMode.Value:
                    member.write(target, value is EngineObject engineObject ? context.Remap(engineObject) : value);
                    break;
                case CopyMode.Members:
                    copyMembers(value, member.read(target));
                    break;
                case CopyMode.Elements:
                    member.write(target, copyElements(member.type, (IEnumerable?)value, context));
                    break;
            }
        }
    }

    /// <summary>The marked members of a component type, from <see cref="Component"/> down to the type itself.</summary>
    internal static Member[] findMembers(Type type)
    {
        var levels = new List<Type>();
        for (var level = type; level != null && level != typeof(Component); level = level.BaseType)
        {
            levels.Insert(0, level);
        }

        var members = new List<Member>();
        foreach (var level in levels)
        {
            foreach (var info in level.GetFields(declared).Concat<MemberInfo>(level.GetProperties(declared)))
            {
                if (info.GetCustomAttribute<CopiedAttribute>() is { } copied)
                {
                    members.Add(checkedMember(new Member(info, copied.mode)));
                }
            }
        }

        return members.ToArray();
    }

    static Member checkedMember(Member member)
    {
        var writable = Member.isWritable(member.info);
        var valid = member.mode switch
        {
            CopyMode.Value => writable,
            CopyMode.Members => member.type.IsClass,
            CopyMode.Elements => writable && typeof(IList).IsAssignableFrom(member.type) && member.type.GetConstructor(Type.EmptyTypes) != null,
            _ => false,
        };
        return valid ? member : throw new InvalidOperationException($"{member.name} cannot be copied as {member.mode}");
    }

    static void copyMembers(object? from, object? into)
    {
        if (from == null || into == null)
        {
            return;
        }

        foreach (var copyMember in memberCopiesByType.GetOrAdd(from.GetType(), findMemberCopies))
        {
            copyMember(from, into);
        }
    }

    /// <summary>The public fields that are not read only, then the public properties read and written in public, of <paramref name="type"/>.</summary>
    static Action<object, object>[] findMemberCopies(Type type)
    {
        var copies = new List<Action<object, object>>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!field.IsInitOnly)
            {
                copies.Add(compileCopy<object>(field));
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true && property.GetIndexParameters().Length == 0)
            {
                copies.Add(compileCopy<object>(property));
            }
        }

        return copies.ToArray();
    }

    static IList? copyElements(Type listType, IEnumerable? elements, CopyContext context)
    {
        if (elements == null)
        {
            return null;
        }

        var copy = (IList)Activator.CreateInstance(listType)!;
        foreach (var element in elements)
        {
            copy.Add(element is IDeepCopied deep ? deep.copyFor(context) : element);
        }

        return copy;
    }
}
