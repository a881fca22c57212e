/*
 * Copies in two passes that share one map from each source object to its copy. CopyTree first
 * builds the whole tree of objects and blank components and fills the map; only then does
 * CopyAllFields walk the source again and fill in the fields. The order matters: a field may refer
 * to a sibling or child that comes later in the tree, and Remap finds its copy only if it is
 * already in the map. Each Clone uses its own cloner and map, while the field lists found by
 * reflection are cached per type for all clones.
 */
using System.Collections;
using System.Reflection;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Copies an object tree with its components: public and [Authored] fields are copied, and references to objects
/// or components inside the tree (also inside lists, arrays and delegates) point at their copies; references
/// outside the tree, assets and strings are shared.
/// </summary>
public sealed class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Lock cacheLock = new();

    /// <summary>
    /// Keyed by identity, so a component type that overrides Equals cannot make two sources share a
    /// copy.
    /// </summary>
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    ObjectCloner() { }

    /// <summary>A detached copy of <paramref name="template"/> (not in any scene).</summary>
    public static GameObject Clone(GameObject template)
    {
        var cloner = new ObjectCloner();
        var copy = cloner.CopyTree(template, null);
        cloner.CopyAllFields(template);
        return copy;
    }

    GameObject CopyTree(GameObject src, Transform? parent)
    {
        var dst = new GameObject(src.name, src.transform is RectTransform) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The GameObject constructor has already made the transform, mapped above, so a second
            // one must not be added.
            if (c is Transform || c.destroyed) continue;
            // Needs a public parameterless constructor on the component type; initial values set
            // there stay in fields that are not copied.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Attach(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        if (parent != null) dst.transform.SetParent(parent, false);
        foreach (var child in src.transform.children)
            if (!child.gameObject.isDestroyed) CopyTree(child.gameObject, dst.transform);
        return dst;
    }

    void CopyAllFields(GameObject src)
    {
        foreach (var c in src.components)
            if (map.TryGetValue(c, out var dst)) ((Component)dst).CopyFrom(c, this);
        // Children already destroyed were left out by CopyTree and have no map entry, so their
        // whole subtree is passed over here too.
        foreach (var child in src.transform.children)
            if (map.ContainsKey(child.gameObject)) CopyAllFields(child.gameObject);
    }

    /// <summary>Copies the public and [Authored] fields of <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public void CopyFields(Component src, Component dst)
    {
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, Remap(f.GetValue(src)));
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (cacheLock)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                        list.Add(f);
            // The walk stops before Component, so its enabled flag is added by hand.
            var enabledField = typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;
            list.Add(enabledField);
            return fieldCache[type] = list.ToArray();
        }
    }

    /// <summary>The value as the copy should hold it.</summary>
    public object? Remap(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Component: return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d: return RemapDelegate(d);
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    // Clone is shallow: value elements are done, references still need remapping.
                    // With A inside the tree and B outside, [A, B] becomes [copy of A, B].
                    if (!a.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(a.GetValue(i)), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item));
                    return copy;
                }
            // Other reference types, a Dictionary for example, are shared with the template, not
            // copied.
            default: return value;
        }
    }

    Delegate? RemapDelegate(Delegate d)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            // Only a handler bound directly to a mapped object is rebound; static methods and
            // lambdas with captured variables keep their target. Handlers stay in calling order.
            var mapped = target != null && map.TryGetValue(target, out var m)
                ? Delegate.CreateDelegate(part.GetType(), m, part.Method)
                : part;
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }
}
