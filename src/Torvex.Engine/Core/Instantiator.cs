/*
 * Copies a tree in three steps whose order matters: CopyTree builds the objects under an inactive
 * root and records each original with its copy in a map, Remap then redirects component fields
 * through that map, and ActivateTree gives the root its template's active state last.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Torvex.Engine;

/// <summary>Copies an object tree. Component fields are copied shallowly; fields that refer to an
/// object or component inside the template tree are pointed at its copy.</summary>
static class Instantiator
{
    public static GameObject Clone(Runtime rt, GameObject template, Transform? parent)
    {
        // Keys are matched by identity, so a type that overrides Equals cannot mix up two objects.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy)>();
        var root = CopyTree(rt, template, parent, map, pairs, isRoot: true);
        // Waits for the full map, since a field may refer to an object copied later than its
        // owner.
        foreach (var (_, copy) in pairs) Remap(copy, map);
        // Lifecycle runs only once the whole tree exists and points at itself.
        ActivateTree(root);
        return root;
    }

    static GameObject CopyTree(Runtime rt, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var go = rt.CreateObject(isRoot ? src.Name + "(Clone)" : src.Name);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.SetActiveSilently(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after SetParent, so the template's local values stand whatever parenting did to
        // them.
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsRemoved) continue;
            var copy = c.CloneForInstantiate();
            go.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children.ToArray())
            CopyTree(rt, child.GameObject, go.Transform, map, pairs, isRoot: false).RestoreActive(child.GameObject.ActiveSelf);
        go.PendingActive = src.ActiveSelf;
        return go;
    }

    static void ActivateTree(GameObject root) => root.SetActive(root.PendingActive);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields of every type derived from it, so each base type up to it keeps them too.")]
    static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Private fields of base types only show when each level is asked by itself. Component is
        // left out, so the copy's link to its own object is untouched.
        for (var t = copy.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                var v = f.GetValue(copy);
                // Only the field's own value is looked up, so a list or array stays shared with
                // the template, and a reference to something outside the tree is kept.
                if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(copy, mapped);
            }
        }
    }
}
