using System.Collections;
using System.Reflection;
using Broodmoon.Engine;

namespace Broodmoon.Game.Tests.Support;

/// <summary>
/// Tells how two objects of a kind differ, field by field and through what they own (modules,
/// lists, curves): what a kept object that was taken out again must match against a new one.
/// References into each one's own scene object (its components, itself) count as the same when
/// they point at the same part on either side; other references must be the same object or
/// compare equal through their own fields.
/// </summary>
public static class FieldComparison
{
    /// <summary>The paths of the fields that differ ("Projectile.travelTime: 1 vs 0").</summary>
    public static List<string> Differences(object a, object b, SceneObject ownA, SceneObject ownB, params string[] ignored)
    {
        var found = new List<string>();
        if (a.GetType() != b.GetType()) found.Add($"{a.GetType().Name} vs {b.GetType().Name}");
        // The two objects themselves are walked; only references met inside them count as parts.
        else CompareFields(a, b, a.GetType().Name, ownA, ownB, new HashSet<string>(ignored), found, new HashSet<(object, object)>(), 0);
        return found;
    }

    private static void Compare(object? a, object? b, string path, SceneObject ownA, SceneObject ownB, HashSet<string> ignored, List<string> found, HashSet<(object, object)> seen, int depth)
    {
        if (a is null || b is null)
        {
            if (a is not null || b is not null) found.Add($"{path}: {Show(a)} vs {Show(b)}");
            return;
        }
        if (ReferenceEquals(a, b)) return;
        var type = a.GetType();
        if (type != b.GetType())
        {
            found.Add($"{path}: {type.Name} vs {b.GetType().Name}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || a is string || a is decimal)
        {
            if (!a.Equals(b)) found.Add($"{path}: {Show(a)} vs {Show(b)}");
            return;
        }
        switch (a)
        {
            case SceneObject oa:
                if (!SameRole(oa, (SceneObject)b, ownA, ownB)) found.Add($"{path}: another object ({oa.name} vs {((SceneObject)b).name})");
                return;
            case Component ca:
                var cb = (Component)b;
                if (ca.sceneObject == ownA && cb.sceneObject == ownB)
                {
                    if (IndexIn(ownA, ca) != IndexIn(ownB, cb)) found.Add($"{path}: another part of its own object");
                    return;
                }
                found.Add($"{path}: another component ({ca.name} vs {cb.name})");
                return;
            case Delegate:
                found.Add($"{path}: different delegates");
                return;
        }
        if (depth > 6 || !seen.Add((a, b))) return;
        if (a is IDictionary da)
        {
            var db = (IDictionary)b;
            if (da.Count != db.Count) found.Add($"{path}.Count: {da.Count} vs {db.Count}");
            foreach (DictionaryEntry e in da)
            {
                if (!db.Contains(e.Key)) found.Add($"{path}[{e.Key}]: missing");
                else Compare(e.Value, db[e.Key], $"{path}[{e.Key}]", ownA, ownB, ignored, found, seen, depth + 1);
            }
            return;
        }
        if (a is IEnumerable ea && b is IEnumerable eb && (a is Array || a is IList || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>)))
        {
            var la = ea.Cast<object?>().ToList();
            var lb = eb.Cast<object?>().ToList();
            if (la.Count != lb.Count) found.Add($"{path}.Count: {la.Count} vs {lb.Count}");
            for (var i = 0; i < Math.Min(la.Count, lb.Count); i++)
                Compare(la[i], lb[i], $"{path}[{i}]", ownA, ownB, ignored, found, seen, depth + 1);
            return;
        }
        CompareFields(a, b, path, ownA, ownB, ignored, found, seen, depth);
    }

    private static void CompareFields(object a, object b, string path, SceneObject ownA, SceneObject ownB, HashSet<string> ignored, List<string> found, HashSet<(object, object)> seen, int depth)
    {
        for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var name = Clean(f.Name);
                if (ignored.Contains(name) || ignored.Contains(t.Name + "." + name)) continue;
                Compare(f.GetValue(a), f.GetValue(b), path + "." + name, ownA, ownB, ignored, found, seen, depth + 1);
            }
        }
    }

    private static bool SameRole(SceneObject a, SceneObject b, SceneObject ownA, SceneObject ownB) =>
        (a == ownA && b == ownB) || ReferenceEquals(a, b);

    private static int IndexIn(SceneObject o, Component c)
    {
        for (var i = 0; i < o.components.Count; i++)
            if (ReferenceEquals(o.components[i], c)) return i;
        return -1;
    }

    // Auto-property backing fields read as the property's name.
    private static string Clean(string field) => field.StartsWith('<') ? field[1..field.IndexOf('>')] : field;

    private static string Show(object? o) => o switch
    {
        null => "null",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => o.ToString() ?? "?",
    };
}
