using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Timberline.Engine;

/// <summary>
/// Copies a scene object with its children and components, as a pool or a row of digit slots copies its sample.
/// Each component is made fresh (its constructor and field initialisers run) and then takes every field of the
/// original, private state too: values, strings and shared assets (sprites, textures, materials, meshes, fonts) as they are; references to
/// objects, transforms and components of the copied tree point to their copies; arrays are copied element by
/// element. Collections, delegates and event lists keep the fresh component's own, so listeners are not shared.
/// Every component of the copy exists before any of them wakes (creation hooks run parents first).
/// </summary>
public static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>A copy of <paramref name="original"/> as the last child of <paramref name="parent"/> (null: the scene root).</summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent)
    {
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(Component Original, Component Copy)>();
        SceneObject copy = CopyTree(original, parent, objects, pending);

        foreach ((Component from, Component to) in pending)
        {
            objects[from] = to;
        }

        foreach ((Component from, Component to) in pending)
        {
            CopyFields(from, to, objects);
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

    private static SceneObject CopyTree(SceneObject original, SceneObject? parent, Dictionary<object, object> objects, List<(Component, Component)> pending)
    {
        var copy = new SceneObject(original.Host, original.Name, original.RectTransform != null, parent)
        {
            Layer = original.Layer,
            Tag = original.Tag,
        };
        CopyTransform(original.Transform, copy.Transform);
        copy.SetActive(original.ActiveSelf);
        objects[original] = copy;
        objects[original.Transform] = copy.Transform;

        foreach (Component component in original.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            Component fresh = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} cannot be copied."));
            fresh.Enabled = component.Enabled;
            copy.AttachUnawakened(fresh);
            pending.Add((component, fresh));
        }

        foreach (SceneObject child in original.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, objects, pending);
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

    private static void CopyFields(Component from, Component to, Dictionary<object, object> objects)
    {
        foreach (FieldInfo field in FieldsOf(from.GetType()))
        {
            object? value = field.GetValue(from);
            if (TryCopyValue(field.FieldType, value, objects, out object? copied))
            {
                field.SetValue(to, copied);
            }
        }
    }

    private static bool TryCopyValue(Type type, object? value, Dictionary<object, object> objects, out object? copied)
    {
        copied = value;
        if (value == null || type.IsValueType || value is string)
        {
            return true;
        }

        if (value is SceneObject or Component or Transform)
        {
            copied = objects.GetValueOrDefault(value, value);
            return true;
        }

        if (value is Array array)
        {
            Type element = array.GetType().GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                if (TryCopyValue(element, array.GetValue(i), objects, out object? item))
                {
                    copy.SetValue(item, i);
                }
            }

            copied = copy;
            return true;
        }

        // Lists, listeners and running state belong to the one component that made them.
        if (value is IEnumerable or Delegate or Routine || IsEventList(value.GetType()))
        {
            return false;
        }

        return true;
    }

    private static bool IsEventList(Type type) =>
        type == typeof(UIEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(UIEvent<>));

    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return [.. fields];
    });
}
