/*
 * Copies in passes whose order matters. CloneObject first builds the whole tree of objects and
 * shallow component copies, recording template and copy in two maps. Only then does RemapFields go
 * through the copies' fields, because a field may point at something copied later in the tree.
 * OnCloned comes after all fields are remapped, and the root, held inactive until then, is given
 * the template's own active state last, so Awake and OnEnable do not run on a half-made copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Broodmoon.Engine;

/// <summary>
/// Copies a template object with its children and components. Fields that point into the
/// template (its objects, transforms, components, and lists or arrays of them) are pointed at
/// the copy; everything else (assets, records, numbers) is copied as it stands.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Clone(GameLoop loop, SceneObject template, Transform? parent)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var componentMap = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);

        var root = CloneObject(loop, template, parent, objectMap, componentMap, isRoot: true);

        foreach (var (_, copy) in componentMap)
        {
            if (copy is Transform) continue;
            RemapFields(copy, objectMap, componentMap);
        }
        // Runs after the remap because it undoes part of it: a Behaviour's Routines list was just
        // copied with the template's routines in it, and OnCloned sets it to null.
        foreach (var (_, copy) in componentMap)
            if (copy is not Transform) copy.OnCloned();

        // Activating the root now runs Awake/OnEnable through the normal path, parents first.
        root.SetActive(template.activeSelf);
        return root;
    }

    private static SceneObject CloneObject(GameLoop loop, SceneObject src, Transform? parent,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap, bool isRoot)
    {
        var copy = new SceneObject(src.name, loop, parent);
        // An inactive root makes everything below it inactive in the hierarchy; children keep
        // their own switch, so one that is off in the template stays off.
        if (isRoot) copy.SetActive(false);
        else if (!src.activeSelf) copy.SetActive(false);
        copy.tag = src.tag;
        copy.layer = src.layer;
        copy.transform.localPosition = src.transform.localPosition;
        copy.transform.localRotationZ = src.transform.localRotationZ;
        copy.transform.localScale = src.transform.localScale;
        objectMap[src] = copy;
        componentMap[src.transform] = copy.transform;

        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The memberwise copy still shares its lists and arrays with the template until
            // RemapFields replaces them, so nothing may write to them before that.
            var cc = c.CloneShallow();
            cc.IsDestroyed = false;
            cc.sceneObject = copy;
            componentMap[c] = cc;
            copy.AddComponent(cc); // the copy is inactive, so no hooks run yet
        }

        foreach (var child in src.transform.children.ToArray())
            CloneObject(loop, child.sceneObject, copy.transform, objectMap, componentMap, isRoot: false);
        return copy;
    }

    private static FieldInfo[] Fields(Type t) => FieldsByType.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is read on its own. The walk stops at Component, whose sceneObject was set during
        // cloning.
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.Where(f => NeedsRemap(f.FieldType)).ToArray();
    });

    /// <summary>
    /// Judged by the declared type: a field typed as object or as an interface is left alone,
    /// whatever it holds. Collections of plain values pass too, which gives the copy its own list.
    /// </summary>
    private static bool NeedsRemap(Type t)
    {
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return true; // arrays are copied so a copy never writes into its template
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(HashSet<>) || def == typeof(Dictionary<,>)) return true;
        }
        return false;
    }

    private static void RemapFields(Component copy, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            f.SetValue(copy, Remap(value, objectMap, componentMap));
        }
    }

    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        switch (value)
        {
            case null: return null;
            // An object outside the template has no entry and is kept: a child's reference to the
            // template root becomes the new root, one to another scene object stays.
            case SceneObject o: return objectMap.TryGetValue(o, out var mo) ? mo : o;
            case Component c: return componentMap.TryGetValue(c, out var mc) ? mc : c;
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    // Value-type elements were already copied by Clone; others go through Remap
                    // one by one, nested lists included.
                    if (!a.GetType().GetElementType()!.IsValueType)
                        for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), objectMap, componentMap), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, objectMap, componentMap));
                    return copy;
                }
            case IDictionary dict:
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    // Only the values are remapped; keys are carried over as they are.
                    foreach (DictionaryEntry e in dict) copy[e.Key] = Remap(e.Value, objectMap, componentMap);
                    return copy;
                }
            default:
                if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                {
                    var copy = Activator.CreateInstance(value.GetType())!;
                    // HashSet has no non-generic interface to add through, so Add is called by
                    // reflection.
                    var add = value.GetType().GetMethod("Add")!;
                    foreach (var item in (IEnumerable)value) add.Invoke(copy, new[] { Remap(item, objectMap, componentMap) });
                    return copy;
                }
                return value;
        }
    }
}
