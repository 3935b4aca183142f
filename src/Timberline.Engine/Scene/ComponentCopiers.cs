using System.Collections.Concurrent;
using System.ComponentModel;

namespace Timberline.Engine;

/// <summary>
/// How each component class is made and copied, without reflection: the compiler writes a factory and a field copier
/// for every component class of an assembly (see Timberline.Generators) and registers them here as the assembly
/// loads. A copier copies the fields its class declares; a copy runs the copiers from the class up to
/// <see cref="Component"/>.
/// </summary>
public static class ComponentCopiers
{
    private static readonly ConcurrentDictionary<Type, Entry> _entries = new();

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, Func<Component>? create, Action<Component, Component, CloneMap> copyDeclaredFields) =>
        _entries[type] = new Entry(create, copyDeclaredFields);

    /// <summary>A fresh component of the original's class, its constructor and field initialisers run.</summary>
    internal static Component Create(Component original) =>
        Find(original.GetType()).Create?.Invoke() ?? throw new InvalidOperationException($"{original.GetType().Name} has no parameterless constructor to copy it with.");

    /// <summary>Every field of <paramref name="from"/>'s class and its bases (below <see cref="Component"/>) onto <paramref name="to"/>.</summary>
    internal static void CopyFields(Component from, Component to, CloneMap map)
    {
        for (Type? type = from.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            Find(type).CopyDeclaredFields(from, to, map);
        }
    }

    private static Entry Find(Type type) =>
        _entries.TryGetValue(type, out Entry? entry)
            ? entry
            : throw new InvalidOperationException($"{type.Name} cannot be copied: it has no generated copier (a copied component's class must be at least internal, not generic, in a project that runs the copy generator).");

    private sealed record Entry(Func<Component>? Create, Action<Component, Component, CloneMap> CopyDeclaredFields);
}
