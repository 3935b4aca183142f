using System.Collections;

namespace Timberline.Engine;

/// <summary>
/// What a copy of a scene tree maps to what while its fields are copied: objects, transforms and components of the
/// original tree to their copies. The generated copiers ask it for the value of every reference field.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>
    /// The copy's value for a reference field: strings and shared assets as they are, parts of the copied tree as
    /// their copies, arrays copied element by element; collections, delegates, routines, iterators and event lists keep
    /// the fresh component's own.
    /// </summary>
    public T Copy<T>(T value, T fresh)
        where T : class? =>
        TryCopy(value, out object? copied) ? (T)copied! : fresh;

    private bool TryCopy(object? value, out object? copied)
    {
        copied = value;
        switch (value)
        {
            case null or string:
                return true;
            case SceneObject or Component or Transform:
                copied = _copies.GetValueOrDefault(value, value);
                return true;
            case Array array:
                copied = CopyArray(array);
                return true;
            case IEnumerable or IEnumerator or Delegate or Routine or IUIEventList:
                return false;
            default:
                return true;
        }
    }

    private Array CopyArray(Array array)
    {
        var copy = (Array)array.Clone();

        // Arrays of references are object arrays by covariance; arrays of values need nothing more than the copy.
        if (copy is object?[] items)
        {
            for (int i = 0; i < items.Length; i++)
            {
                items[i] = TryCopy(items[i], out object? item) ? item : null;
            }
        }

        return copy;
    }
}
