/*
 * Copies a scene object and everything below it in separate passes, because a reference can only
 * be redirected once its target's clone exists. Clone first has CloneTree build the whole
 * hierarchy, filling a map from original to clone and a list of component pairs. CopyFields then
 * copies the authored fields of each pair, sending references through the map. Only after that are
 * the Cloned callbacks run, the root adopted by the world, its pose set and the clone activated.
 * Reflection results are cached per component type in two static dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Brisvane.Engine;

/// <summary>
/// Clones object hierarchies. Every component of the clone is constructed fresh; its authored
/// fields are copied from the original, with references into the cloned hierarchy (objects,
/// transforms, components, in arrays, lists and wired events too) pointing at the clones and
/// references outside it kept as they are.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// How one authored field is copied, chosen from its declared type by PlanFor and carried out
    /// by CopyFields.
    /// </summary>
    private enum CopyKind
    {
        /// <summary>
        /// The value is assigned as it is, so a reference type ends up shared by original and
        /// clone.
        /// </summary>
        Plain,
        Remap,
        RemapArray,
        /// <summary>
        /// A new array with the same elements: changing a slot in the clone leaves the original
        /// alone, but objects in the slots are shared.
        /// </summary>
        CopyArray,
        RemapList,
        CopyList,
        WiredEvent,
    }

    private sealed record FieldPlan(FieldInfo Field, CopyKind Kind, Type? ElementType);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>> factories = new();

    /// <summary>
    /// The three checks come before anything is created, so a refused call leaves no half-built
    /// clone behind.
    /// </summary>
    public static SceneObject Clone(World world, SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Instantiate was given no object or template to clone.");
        if (original.tornDown) throw new ArgumentException($"{original.Name} was destroyed and cannot be instantiated", nameof(original));
        if (parent is not null && parent.SceneObject.IsTemplate)
            throw new ArgumentException("a clone cannot be put under a template", nameof(parent));

        // Keys are compared by reference, so a component that overrides Equals cannot be mistaken
        // for another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CloneTree(world, original, map, pairs, isRoot: true);

        foreach (var (o, c) in pairs) CopyFields(o, c, map);
        // A second loop, so that each Cloned call finds the fields of the whole hierarchy filled
        // in, not just its own component's.
        foreach (var (_, c) in pairs) c.Cloned();

        world.AdoptClone(root, parent);

        // The pose is a world pose, so it is set after the clone has been given its parent; a
        // missing position or rotation is read back from the clone as it then stands. With a
        // parent and no pose, neither branch runs and the copied local pose is left in place.
        var t = root.Transform;
        if (position.HasValue || rotation.HasValue)
        {
            // The requested pose is a world pose; the original's local pose counts only without one.
            t.SetPositionAndRotation(position ?? t.Position, rotation ?? t.Rotation);
        }
        else if (parent is null && original.Transform.Parent is not null)
        {
            // Cloning a child at the root: keep where it was in the world.
            t.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }

        // Last, once fields, parent and pose are settled.
        world.ActivateClone(root);
        return root;
    }

    public static T CloneFor<T>(World world, T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : Component
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Instantiate was given no component or template to clone.");
        var source = original.SceneObject;
        // The place in the component list tells apart several components of one type on the same
        // object. If that slot in the clone is missing or holds another type, the first T found is
        // returned instead.
        int index = source.components.IndexOf(original);
        var clone = Clone(world, source, position, rotation, parent);
        if (index >= 0 && index < clone.components.Count && clone.components[index] is T same) return same;
        return clone.GetComponent<T>() ?? throw new InvalidOperationException($"the clone of {source.Name} has no {typeof(T).Name}");
    }

    /// <summary>
    /// Builds the objects and bare components depth first and copies no authored fields. Map and
    /// pairs are shared by the whole recursion, so a child may refer to its parent or a sibling's
    /// component and still be redirected.
    /// </summary>
    private static SceneObject CloneTree(World world, SceneObject src, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        // Only the root is renamed: "Crate" with a child "Lid" gives "Crate(Clone)" with a child
        // "Lid". A RectTransform source asks for a UI object, so that CopyLocalFrom has anchors
        // and size to copy into.
        var dst = world.CreateRaw(isRoot ? src.Name + "(Clone)" : src.Name, template: false,
            ui: src.Transform is RectTransform, register: false);
        dst.Tag = src.Tag;
        dst.SetLayerRaw(src.Layer);
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        // Transforms are skipped in the loop below, so theirs is mapped here; otherwise fields
        // that refer to a transform would keep pointing at the original.
        map[src.Transform] = dst.Transform;

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyMarked) continue;
            var fresh = Create(c.GetType());
            dst.AddComponentRaw(fresh);
            if (fresh is Behaviour fb && c is Behaviour cb) fb.Enabled = cb.Enabled;
            map[c] = fresh;
            pairs.Add((c, fresh));
        }

        foreach (var child in src.Transform.children)
        {
            var cc = CloneTree(world, child.SceneObject, map, pairs, isRoot: false);
            dst.Transform.AddChildRaw(cc.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Looks the constructor up once per type, private ones included, and keeps a delegate that
    /// calls it. A type without a parameterless constructor throws here, before any field is
    /// copied.
    /// </summary>
    private static Component Create([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        if (!factories.TryGetValue(type, out var make))
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                       ?? throw new InvalidOperationException($"{type.Name} needs a constructor without arguments to be instantiated");
            make = factories.GetOrAdd(type, () => (Component)ctor.Invoke(null));
        }
        return make();
    }

    private static void CopyFields(Component original, Component clone, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(original.GetType()))
        {
            // A null is copied too, replacing whatever the clone's constructor put in the field.
            object? value = plan.Field.GetValue(original);
            object? copied = value is null ? null : plan.Kind switch
            {
                CopyKind.Plain => value,
                CopyKind.Remap => Remap(value, map),
                CopyKind.RemapArray => RemapArray((Array)value, plan.Field.FieldType, map),
                CopyKind.CopyArray => ((Array)value).Clone(),
                CopyKind.RemapList => RemapList((IList)value, plan.Field.FieldType, map, remap: true),
                CopyKind.CopyList => RemapList((IList)value, plan.Field.FieldType, map, remap: false),
                CopyKind.WiredEvent => ((WiredEvent)value).CloneRemapped(o => Remap(o, map)),
                _ => value,
            };
            plan.Field.SetValue(clone, copied);
        }
    }

    /// <summary>
    /// A value missing from the map lies outside the cloned hierarchy, or is no scene reference at
    /// all, and is returned unchanged.
    /// </summary>
    private static object Remap(object value, Dictionary<object, object> map) =>
        map.TryGetValue(value, out var mapped) ? mapped : value;

    private static Array RemapArray(Array source, Type arrayType, Dictionary<object, object> map)
    {
        // From the array type, not its element type: that needs no code made at run time.
        var result = Array.CreateInstanceFromArrayType(arrayType, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            var v = source.GetValue(i);
            result.SetValue(v is null ? null : Remap(v, map), i);
        }
        return result;
    }

    // The list type is List<T> of an authored field (the plan only takes those), and List<T>'s
    // constructor without arguments is kept for every T by the dependency below.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T>'s parameterless constructor is kept by the DynamicDependency")]
    private static IList RemapList(IList source, Type listType, Dictionary<object, object> map, bool remap)
    {
        var result = (IList)Activator.CreateInstance(listType)!;
        // Nulls are added as well, so each element keeps its index.
        foreach (var v in source) result.Add(remap && v is not null ? Remap(v, map) : v);
        return result;
    }

    private static bool IsRemappable(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // Every type the walk meets derives from Component, whose annotation keeps each one's fields.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types keep their fields (Component's annotation)")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "base types of a component are components and keep their fields")]
    private static FieldPlan[] PlanFor(Type type) => plans.GetOrAdd(type, t =>
    {
        var list = new List<FieldPlan>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read by itself with DeclaredOnly. The walk stops before Component, whose own
        // fields, such as the owner, belong to each instance.
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<AuthoredAttribute>() is null) continue;
                var ft = f.FieldType;
                FieldPlan plan;
                // A field declared as object may hold a scene object or component, so it goes
                // through the map; any other value comes back from Remap untouched.
                if (IsRemappable(ft) || ft == typeof(object))
                    plan = new FieldPlan(f, CopyKind.Remap, null);
                else if (ft == typeof(WiredEvent))
                    plan = new FieldPlan(f, CopyKind.WiredEvent, null);
                else if (ft.IsArray)
                {
                    var et = ft.GetElementType()!;
                    plan = IsRemappable(et) ? new FieldPlan(f, CopyKind.RemapArray, et) : new FieldPlan(f, CopyKind.CopyArray, et);
                }
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var et = ft.GetGenericArguments()[0];
                    // The element type decides: a List<Transform> is redirected item by item,
                    // while a List<int> is only copied into a new list.
                    plan = new FieldPlan(f, IsRemappable(et) ? CopyKind.RemapList : CopyKind.CopyList, et);
                }
                else plan = new FieldPlan(f, CopyKind.Plain, null);
                list.Add(plan);
            }
        }
        return list.ToArray();
    });
}
