using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Core;

/// <summary>
/// Copies an object, its children and components for <c>Instantiate</c>. Fields of the game's components
/// are copied by kind:
/// values and strings as they are; lists, arrays, dictionaries, hash sets, queues and stacks as new
/// containers whose elements are copied by the same rules; objects and components inside the copied tree
/// become their copies, those outside stay as they are; classes marked <see cref="CopyOnCloneAttribute"/>
/// are copied field by field (one copy per original, so aliasing survives). Meshes, materials, textures,
/// clips, animator controllers, humanoid looks and the baked navigation surface are shared on purpose
/// (assets and world data, not per-object state), as are delegates (immutable) and anything marked
/// <see cref="ShareOnCloneAttribute"/>; an event starts with no listeners; physics engine handles start
/// empty (the copy makes its own body when it enables). Any other kind throws, naming the component and
/// field, since a silent shared reference would tie the copy to its template.
/// </summary>
public sealed class ObjectCloner
{
    static readonly HashSet<Type> SharedAssets =
    [
        typeof(Mesh), typeof(Material), typeof(Texture), typeof(AudioClip), typeof(AnimationClip), typeof(AnimatorController),
        typeof(HumanoidLook), typeof(NavSurface),
    ];

    static readonly Assembly PhysicsBackEnd = typeof(Jitter2.Dynamics.RigidBody).Assembly;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly ConcurrentDictionary<Type, bool> PlainValueCache = new();

    readonly GameWorld _world;
    readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    ObjectCloner(GameWorld world) => _world = world;

    internal static GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var world = template.World;
        var cloner = new ObjectCloner(world);
        world.Lifecycle.SuspendWake();
        GameObject? copy = null;
        try
        {
            copy = cloner.CloneTree(template, parent);
            if (position is { } p) copy.transform.position = p;
            if (rotation is { } r) copy.transform.rotation = r;
            if (parent == null && position == null)
            {
                copy.transform.position = template.transform.position;
                copy.transform.rotation = template.transform.rotation;
            }
            var pairs = cloner._map.Where(static kv => kv.Value is Component and not Transform).ToArray();
            foreach (var (source, clone) in pairs) cloner.CopyFields((Component)source, (Component)clone);
            foreach (var (source, clone) in pairs) ((Component)clone).OnCloned((Component)source);
            return copy;
        }
        catch
        {
            // No half-made copy stays behind; nothing in it has woken yet, so no callbacks run.
            if (copy != null) world.Lifecycle.DestroyNow(copy);
            throw;
        }
        finally { world.Lifecycle.ResumeWake(); }
    }

    /// <summary>The copy of <paramref name="template"/> on the copy of its object, found by its place among the live components.</summary>
    internal static Component MapClonedComponent(Component template, GameObject copyRoot)
    {
        var live = template.gameObject._components.Where(c => !c._destroyed).ToList();
        return copyRoot._components[live.IndexOf(template)];
    }

    GameObject CloneTree(GameObject src, Transform? parent)
    {
        var go = new GameObject(_world, src.name, parent, src.transform is RectTransform)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        _map[src] = go;
        _map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (!src.activeSelf) go.SetActive(false);
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            // Member-wise first so the engine's own base state comes along; the game's fields are copied below.
            var clone = c.CloneShallow();
            clone.gameObject = go;
            clone._awoken = false;
            clone._destroyed = false;
            clone._destroyQueued = false;
            if (clone is Behaviour b) b.ResetForClone();
            _map[c] = clone;
            go.AttachComponent(clone);
            _world.Lifecycle.OnComponentAdded(clone);
        }
        foreach (var child in src.transform._children) CloneTree(child.gameObject, go.transform);
        return go;
    }

    void CopyFields(Component source, Component clone)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            if (f.IsDefined(typeof(ShareOnCloneAttribute), false)) continue;
            var value = f.GetValue(source);
            if (value is Delegate && IsEventBackingField(f)) { f.SetValue(clone, null); continue; }
            f.SetValue(clone, Copy(value, source, f));
        }
    }

    object? Copy(object? value, Component owner, FieldInfo field)
    {
        if (value == null) return null;
        if (value is GameObject or Component) return _map.TryGetValue(value, out var mapped) ? mapped : value;
        var type = value.GetType();
        if (IsShared(type)) return value;
        if (type.Assembly == PhysicsBackEnd) return null;
        if (type.IsValueType) return IsPlainValue(type) ? value : CopyStruct(value, owner, field);
        if (type.IsArray) return CopyArray((Array)value, owner, field);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return CopyList((IList)value, type, owner, field);
            if (def == typeof(Dictionary<,>)) return CopyDictionary((IDictionary)value, type, owner, field);
            if (def == typeof(HashSet<>) || def == typeof(Queue<>)) return CopySequence((IEnumerable)value, type, reverse: false, owner, field);
            if (def == typeof(Stack<>)) return CopySequence((IEnumerable)value, type, reverse: true, owner, field);
        }
        if (type.IsDefined(typeof(CopyOnCloneAttribute), false)) return CopyObject(value, type, owner, field);
        throw new InvalidOperationException(
            $"Instantiate cannot copy {owner.GetType().Name}.{field.Name}: a {TypeName(type)} would be shared between the template and the copy. " +
            $"Mark the field [ShareOnClone] to share it on purpose (and rebuild it in OnCloned if each copy needs its own), or hold a list, array, dictionary or value instead.");
    }

    object CopyObject(object source, Type type, Component owner, FieldInfo field)
    {
        if (_map.TryGetValue(source, out var done)) return done;
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        _map[source] = copy;
        foreach (var f in AllFields(type)) f.SetValue(copy, Copy(f.GetValue(source), owner, field));
        return copy;
    }

    static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    object CopyStruct(object boxed, Component owner, FieldInfo field)
    {
        // 'boxed' is already a copy of the struct; only its reference-holding fields need copying.
        foreach (var f in boxed.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType || !IsPlainValue(f.FieldType)) f.SetValue(boxed, Copy(f.GetValue(boxed), owner, field));
        return boxed;
    }

    Array CopyArray(Array source, Component owner, FieldInfo field)
    {
        var copy = (Array)source.Clone();
        var element = source.GetType().GetElementType()!;
        if (element.IsValueType && IsPlainValue(element) || element == typeof(string)) return copy;
        if (copy.Rank != 1)
            throw new InvalidOperationException($"Instantiate cannot copy {owner.GetType().Name}.{field.Name}: a multi-dimensional array of {TypeName(element)}.");
        for (int i = 0; i < copy.Length; i++) copy.SetValue(Copy(copy.GetValue(i), owner, field), i);
        return copy;
    }

    IList CopyList(IList source, Type type, Component owner, FieldInfo field)
    {
        var copy = (IList)Activator.CreateInstance(type, source.Count)!;
        foreach (var e in source) copy.Add(Copy(e, owner, field));
        return copy;
    }

    IDictionary CopyDictionary(IDictionary source, Type type, Component owner, FieldInfo field)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(source);
        var copy = (IDictionary)Activator.CreateInstance(type, source.Count, comparer)!;
        foreach (DictionaryEntry e in source) copy.Add(Copy(e.Key, owner, field)!, Copy(e.Value, owner, field));
        return copy;
    }

    object CopySequence(IEnumerable source, Type type, bool reverse, Component owner, FieldInfo field)
    {
        var items = new List<object?>();
        foreach (var e in source) items.Add(Copy(e, owner, field));
        if (reverse) items.Reverse(); // a stack enumerates top first and is rebuilt by pushing bottom first
        var comparer = type.GetProperty("Comparer")?.GetValue(source);
        var copy = comparer != null ? Activator.CreateInstance(type, comparer)! : Activator.CreateInstance(type)!;
        var add = type.GetMethod("Add") ?? type.GetMethod("Enqueue") ?? type.GetMethod("Push")!;
        foreach (var e in items) add.Invoke(copy, [e]);
        return copy;
    }

    /// <summary>
    /// The fields of <paramref name="componentType"/> whose declared kind <c>Instantiate</c> would refuse
    /// when they hold a value, as "Type.field (kind)"; fields typed as an interface or object are judged
    /// by their value at copy time. Lets a test check every component of the game at once.
    /// </summary>
    public static IReadOnlyList<string> FieldsItCannotCopy(Type componentType)
    {
        var problems = new List<string>();
        foreach (var f in FieldsOf(componentType))
        {
            if (f.IsDefined(typeof(ShareOnCloneAttribute), false) || IsEventBackingField(f)) continue;
            if (!CanCopyDeclared(f.FieldType, new HashSet<Type>())) problems.Add($"{componentType.Name}.{f.Name} ({TypeName(f.FieldType)})");
        }
        return problems;
    }

    static bool CanCopyDeclared(Type type, HashSet<Type> seen)
    {
        if (type.IsInterface || type == typeof(object) || IsShared(type) || type.Assembly == PhysicsBackEnd) return true;
        if (type.IsDefined(typeof(CopyOnCloneAttribute), false)) return !seen.Add(type) || AllFields(type).All(f => CanCopyDeclared(f.FieldType, seen));
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return true;
        if (type.IsValueType)
            return IsPlainValue(type) || !seen.Add(type) ||
                   type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => CanCopyDeclared(f.FieldType, seen));
        if (type.IsArray) return CanCopyDeclared(type.GetElementType()!, seen);
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        return (def == typeof(List<>) || def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>)) &&
               type.GetGenericArguments().All(a => CanCopyDeclared(a, seen));
    }

    static bool IsShared(Type type) =>
        type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type) ||
        SharedAssets.Contains(type) || type.IsDefined(typeof(ShareOnCloneAttribute), false);

    /// <summary>A value type holding no references: a member-wise copy is a full copy.</summary>
    internal static bool IsPlainValue(Type type) => PlainValueCache.GetOrAdd(type, static t =>
        t.IsPrimitive || t.IsEnum || t.IsPointer ||
        t.IsValueType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType.IsValueType && f.FieldType != t && IsPlainValue(f.FieldType)));

    /// <summary>The game's fields of a component type, below the engine's base classes (those are handled by the engine).</summary>
    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    static bool IsEventBackingField(FieldInfo f) =>
        f.DeclaringType!.GetEvent(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null;

    static string TypeName(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;
}
