using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Decant.Engine.Scenes;

/// <summary>
/// Copies a template object, with its children and components, under a parent. Component fields
/// that point into the template (its objects, transforms, components, or arrays and lists of them)
/// are pointed at the matching parts of the copy; everything else (pictures, clips, settings) is
/// shared. Lists and arrays are copied so the copy never shares mutable state with the template;
/// interface events start empty on the copy, since a listener added in code belongs to its own object.
/// The copy starts with the template's active flags; its components see "created" when active.
/// </summary>
public static class Templates
{
    // what a type's fields are is the same for every game: shared, and safe from any thread
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static T Instantiate<T>(T templateComponent, Transform parent) where T : Component
    {
        var copy = Instantiate(templateComponent.gameObject, parent);
        // Clones are attached in the template's order, so the component at index 2 there is at
        // index 2 on the copy.
        int index = IndexIn(templateComponent.gameObject, templateComponent);
        return (T)copy.components[index];
    }

    public static GameObject Instantiate(GameObject template, Transform parent)
    {
        // Compares by reference, so a component type that overrides Equals can't be taken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(Component Src, Component Dst, GameObject Owner)>();
        var root = CopyTree(template, parent, map, pending, isRoot: true);
        foreach (var (src, dst, _) in pending) FixUp(src, dst, map);
        // Attach components (running their created/shown steps) only once every reference is remapped.
        foreach (var (_, dst, owner) in pending) owner.AddComponent(dst);
        return root;
    }

    static GameObject CopyTree(GameObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component, GameObject)> pending, bool isRoot)
    {
        var dst = new GameObject(src.name, parent, ui: src.transform is Ui.RectTransform) { tag = src.tag };
        // Set while the object has no components, so no step runs now; clones attached later stay
        // uncreated until it is switched on.
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        CopyTransform(src.transform, dst.transform);
        foreach (var c in src.components)
        {
            var clone = (Component)MemberwiseCloneOf(c);
            ResetComponentState(clone);
            map[c] = clone;
            pending.Add((c, clone, dst));
        }
        foreach (var child in src.transform.children) CopyTree(child.gameObject, dst.transform, map, pending, false);
        return dst;
    }

    static void CopyTransform(Transform s, Transform d)
    {
        d.localPosition = s.localPosition;
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
        if (s is Ui.RectTransform rs && d is Ui.RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin; rd.anchorMax = rs.anchorMax; rd.pivot = rs.pivot;
            rd.anchoredPosition = rs.anchoredPosition; rd.sizeDelta = rs.sizeDelta;
        }
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It copies the fields without
    /// running a constructor or field initialisers.
    /// </summary>
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic);
    static object MemberwiseCloneOf(object o) => CloneMethod.Invoke(o, null);

    static void ResetComponentState(Component c)
    {
        // The clone arrives with the template's owner and flags; left in place, createdCalled
        // would keep OnCreated from running on the copy. The enabled flag isn't touched, so a
        // disabled component stays disabled.
        c.gameObject = null;
        c.createdCalled = c.firstFrameCalled = c.shownNow = c.destroyed = false;
        c.OnCopiedFromTemplate();
    }

    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t)
    {
        if (Fields.TryGetValue(t, out var known)) return known;
        var fields = CopiedFields(t);
        Fields[t] = fields;
        return fields;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type between a component type and Component derives from Component, whose annotation keeps the fields of each.")]
    static FieldInfo[] CopiedFields([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out private fields of base types, so each level is asked for its own.
        // Stopping before Component keeps FixUp off the owner and lifecycle flags.
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Readonly fields are skipped unless they hold an array, list or event, whose contents
        // would otherwise be shared with the template.
        return list.Where(f => !f.IsInitOnly || f.FieldType.IsArray || IsList(f.FieldType) || IsEvent(f.FieldType)).ToArray();
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    static bool IsEvent(Type t) => t == typeof(Ui.UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Ui.UiEvent<>));

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "A list is made of the exact type of a list the template holds, so that type and its parameterless constructor exist.")]
    static void FixUp(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            var t = f.FieldType;
            if (value is Ui.IEmptyCopy fresh) f.SetValue(dst, fresh.EmptyCopy());
            else if (value is GameObject or Transform or Component)
            {
                // A reference missing from the map points outside the template, and the clone
                // already holds it.
                if (map.TryGetValue(value, out var m)) f.SetValue(dst, m);
            }
            else if (t.IsArray && value is Array arr)
            {
                var copy = (Array)arr.Clone();
                var et = t.GetElementType();
                // Clone copies only the slots, which is enough for numbers or shared assets. For
                // scene types, [child, outsider, null] becomes [child's copy, outsider, null].
                if (IsSceneRef(et))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                f.SetValue(dst, copy);
            }
            else if (IsList(t) && value is IList list)
            {
                var copy = (IList)Activator.CreateInstance(list.GetType());
                bool refs = IsSceneRef(t.GetGenericArguments()[0]);
                // Elements follow the same rule as arrays: order and count are kept, and nulls and
                // outside references go over as they are.
                foreach (var e in list) copy.Add(refs && e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(dst, copy);
            }
        }
    }

    /// <summary>
    /// Judged by the declared element type, once for a whole array or list, so collections of plain
    /// values skip the map lookups.
    /// </summary>
    static bool IsSceneRef(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    static int IndexIn(GameObject go, Component c)
    {
        for (int i = 0; i < go.components.Count; i++) if (go.components[i] == c) return i;
        throw new ArgumentException("the component is not on the template's root object");
    }
}
