namespace Timberline.Engine;

/// <summary>
/// Copies a scene object with its children and components, as a pool or a row of digit slots copies its sample.
/// Each component is made fresh (its constructor and field initialisers run) and then takes every field of the
/// original, private state too: values, strings and shared assets (sprites, textures, materials, meshes, fonts) as they are; references to
/// objects, transforms and components of the copied tree point to their copies; arrays are copied element by
/// element. Collections, delegates, running iterators and event lists keep the fresh component's own, so listeners and
/// routines are not shared.
/// Every component of the copy exists before any of them wakes (creation hooks run parents first). Nothing here uses
/// reflection: each class's factory and field copier are written at compile time (<see cref="ComponentCopiers"/>).
/// </summary>
public static class SceneCloner
{
    /// <summary>A copy of <paramref name="original"/> as the last child of <paramref name="parent"/> (null: the scene root).</summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent)
    {
        var map = new CloneMap();
        var pending = new List<(Component Original, Component Copy)>();
        SceneObject copy = CopyTree(original, parent, map, pending);

        foreach ((Component from, Component to) in pending)
        {
            map.Add(from, to);
        }

        foreach ((Component from, Component to) in pending)
        {
            ComponentCopiers.CopyFields(from, to, map);
        }

        foreach ((Component _, Component to) in pending)
        {
            if (!to.IsDestroyed)
            {
                SceneObject.Wake(to);
            }
        }

        return copy;
    }

    /// <summary>A copy of the component's object; returns the copy's matching component.</summary>
    public static T Clone<T>(T original, SceneObject? parent)
        where T : Component
    {
        SceneObject copy = Clone(original.SceneObject, parent);
        int index = IndexAmongOwn(original);
        return (T)copy.Components[index];
    }

    private static int IndexAmongOwn(Component component)
    {
        IReadOnlyList<Component> own = component.SceneObject.Components;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] == component)
            {
                return i;
            }
        }

        throw new InvalidOperationException("The component is not on its object.");
    }

    private static SceneObject CopyTree(SceneObject original, SceneObject? parent, CloneMap map, List<(Component, Component)> pending)
    {
        var copy = new SceneObject(original.Host, original.Name, original.RectTransform != null, parent)
        {
            Layer = original.Layer,
            Tag = original.Tag,
        };
        CopyTransform(original.Transform, copy.Transform);
        copy.SetActive(original.ActiveSelf);
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);

        foreach (Component component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            Component fresh = ComponentCopiers.Create(component);
            fresh.Enabled = component.Enabled;
            copy.AttachUnawakened(fresh);
            pending.Add((component, fresh));
        }

        foreach (SceneObject child in original.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, map, pending);
            }
        }

        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform a && to is RectTransform b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.SizeDelta = a.SizeDelta;
        }
    }
}
