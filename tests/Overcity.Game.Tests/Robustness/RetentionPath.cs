/*
 * Walks outward from the static fields of the loaded Overcity and Jitter assemblies, plus the
 * roots the caller passes, until it meets the target by reference. Each queue entry carries the
 * text of the path that led to it, so a hit needs no search back. Objects are marked as seen when
 * queued, not when visited, which stops cycles from looping and yields a path with the fewest
 * steps.
 */
using System.Collections;
using System.Reflection;

namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// For a failure message: the chain of fields from a static of the game or engine (or another root) that
/// keeps an object alive, found by a breadth-first walk of the object graph.
/// </summary>
internal static class RetentionPath
{
    /// <summary>
    /// Counts objects taken off the queue. Reading a struct field boxes it anew each time, so the
    /// seen set cannot recognise a struct met before.
    /// </summary>
    private const int MaxVisits = 30_000_000;

    public static string To(object target, params (string Name, object? Root)[] extraRoots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Value, string Path)>();
        foreach (var (name, root) in Statics().Concat(extraRoots))
            if (root is not null && seen.Add(root)) queue.Enqueue((root, name));
        for (int visits = 0; queue.Count > 0 && visits < MaxVisits; visits++)
        {
            var (value, path) = queue.Dequeue();
            if (ReferenceEquals(value, target)) return path;
            if (value is string or Type or MemberInfo or Pointer) continue;
            if (value is IEnumerable items) Enqueue(queue, seen, Items(items), path);
            // GetFields leaves out private fields of base classes, so each level of the hierarchy
            // is asked for its own.
            for (var type = value.GetType(); type is not null; type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!field.FieldType.IsPrimitive && !field.FieldType.IsPointer)
                        Enqueue(queue, seen, [(field.Name, Read(field, value))], path);
        }
        // Also reached when MaxVisits runs out, so this answer alone does not prove that nothing
        // holds the target.
        return "no path found among fields (inline arrays and stacks are not walked)";
    }

    private static void Enqueue(Queue<(object, string)> queue, HashSet<object> seen, IEnumerable<(string Step, object? Value)> next, string path)
    {
        // Item steps join without a dot: "world", then "list", then "[3]" gives "world.list[3]".
        foreach (var (step, v) in next)
            if (v is not null && !v.GetType().IsPrimitive && seen.Add(v))
                queue.Enqueue((v, step.StartsWith('[') ? path + step : path + "." + step));
    }

    private static IEnumerable<(string, object?)> Items(IEnumerable items)
    {
        // Filled outside the try, so items gathered before a caught exception are still returned.
        var list = new List<(string, object?)>();
        try
        {
            int i = 0;
            foreach (var item in items) list.Add(($"[{i++}]", item));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { }
        return list;
    }

    /// <summary>
    /// An unreadable field comes back as null, which the callers drop like an empty one.
    /// </summary>
    private static object? Read(FieldInfo field, object? owner)
    {
        try { return field.GetValue(owner); }
        catch (Exception e) when (e is NotSupportedException or FieldAccessException or TargetInvocationException) { return null; }
    }

    private static IEnumerable<(string, object?)> Statics()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name is { } n && (n.StartsWith("Overcity", StringComparison.Ordinal) || n.StartsWith("Jitter", StringComparison.Ordinal))))
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException) { continue; }
            // A static of an open generic type has no single value to read, and a constant has no
            // storage.
            foreach (var type in types.Where(t => !t.ContainsGenericParameters))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsLiteral))
                    yield return (type.Name + "." + field.Name, Read(field, null));
        }
    }
}
