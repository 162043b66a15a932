using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Brisvane.Engine;

/// <summary>
/// Finds authored references that are not set: a reference field left empty (or pointing at a
/// destroyed object), an empty entry of an authored array or list, a wired event with no
/// listener. Fields marked optional are skipped, and so are value fields. Scene builders run it
/// before their scene comes alive, so a broken scene says what is missing instead of failing later.
/// </summary>
public static class AuthoredReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>One line per missing reference under root (root included), "path (Type): field is not set".</summary>
    public static void FindMissing(SceneObject root, List<string> into)
    {
        foreach (var c in root.Components) Check(root, c, into);
        foreach (var child in root.Transform.Children) FindMissing(child.SceneObject, into);
    }

    public static List<string> FindMissing(IEnumerable<SceneObject> roots)
    {
        var list = new List<string>();
        foreach (var r in roots) FindMissing(r, list);
        return list;
    }

    /// <summary>
    /// The missing references under the roots and under every template their authored references
    /// lead to (a level list, a spawner's template, a template's own templates), each template once:
    /// a template is checked because the scene uses it, not because someone remembered to list it.
    /// </summary>
    public static List<string> FindMissingWithTemplates(IEnumerable<SceneObject> roots)
    {
        var list = new List<string>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var queue = new List<SceneObject>();
        foreach (var r in roots)
            if (seen.Add(r)) queue.Add(r);
        for (int i = 0; i < queue.Count; i++)
        {
            FindMissing(queue[i], list);
            CollectTemplates(queue[i], seen, queue);
        }
        return list;
    }

    /// <summary>Logs every missing reference as an error; returns how many there were.</summary>
    public static int Report(IEnumerable<SceneObject> roots) => Report(FindMissing(roots));

    /// <summary>Like <see cref="Report(IEnumerable{SceneObject})"/>, following references into templates.</summary>
    public static int ReportWithTemplates(IEnumerable<SceneObject> roots) => Report(FindMissingWithTemplates(roots));

    private static int Report(List<string> missing)
    {
        foreach (var m in missing) Log.Error("Missing authored reference: " + m);
        return missing.Count;
    }

    private static void Check(SceneObject obj, Component c, List<string> into)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            switch (v)
            {
                case null:
                    into.Add($"{PathOf(obj)} ({c.GetType().Name}): {f.Name} is not set");
                    break;
                case WiredEvent e when e.Count == 0:
                    into.Add($"{PathOf(obj)} ({c.GetType().Name}): {f.Name} has no listener");
                    break;
                case Array a when !a.GetType().GetElementType()!.IsValueType:
                    for (int i = 0; i < a.Length; i++)
                        if (Absent(a.GetValue(i))) into.Add($"{PathOf(obj)} ({c.GetType().Name}): {f.Name}[{i}] is not set");
                    break;
                case IList l when l.GetType().IsGenericType && !l.GetType().GetGenericArguments()[0].IsValueType:
                    for (int i = 0; i < l.Count; i++)
                        if (Absent(l[i])) into.Add($"{PathOf(obj)} ({c.GetType().Name}): {f.Name}[{i}] is not set");
                    break;
                default:
                    if (Absent(v)) into.Add($"{PathOf(obj)} ({c.GetType().Name}): {f.Name} points at a destroyed object");
                    break;
            }
        }
    }

    private static void CollectTemplates(SceneObject obj, HashSet<SceneObject> seen, List<SceneObject> queue)
    {
        foreach (var c in obj.Components)
            foreach (var f in ReferenceFieldsOf(c.GetType()))
            {
                switch (f.GetValue(c))
                {
                    case IList l:
                        for (int i = 0; i < l.Count; i++) NoteTemplate(l[i], seen, queue);
                        break;
                    case var v:
                        NoteTemplate(v, seen, queue);
                        break;
                }
            }
        foreach (var child in obj.Transform.Children) CollectTemplates(child.SceneObject, seen, queue);
    }

    private static void NoteTemplate(object? v, HashSet<SceneObject> seen, List<SceneObject> queue)
    {
        var o = v switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (o is null || !o.IsTemplate || !o.IsAlive) return;
        var root = o.Transform.Root.SceneObject;
        if (seen.Add(root)) queue.Add(root);
    }

    private static bool Absent(object? v) => v switch
    {
        null => true,
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // The authored fields that must be set, and every authored field that can hold an object, a
    // component or a list of them (optional ones included), each looked up once per type.
    private static FieldInfo[] FieldsOf(Type type) => fields.GetOrAdd(type, t => AuthoredReferenceFields(t, withOptional: false));

    private static FieldInfo[] ReferenceFieldsOf(Type type) => referenceFields.GetOrAdd(type, t => AuthoredReferenceFields(t, withOptional: true));

    // Every type the walk meets derives from Component, whose annotation keeps each one's fields.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "component types keep their fields (Component's annotation)")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "base types of a component are components and keep their fields")]
    private static FieldInfo[] AuthoredReferenceFields(Type type, bool withOptional)
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var a = f.GetCustomAttribute<AuthoredAttribute>();
                if (a is null || (a.Optional && !withOptional) || f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                list.Add(f);
            }
        return list.ToArray();
    }
}
