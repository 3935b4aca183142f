/// <summary>
/// Reusable copies of a sample component's object, first in, first out. Copies go under the sample's parent; the
/// pool never caps their number.
/// </summary>
public sealed class ObjectPool<T>
    where T : Component
{
    private readonly T _sample;
    private readonly Queue<T> _poolElements = new();

    public ObjectPool(T sample)
    {
        _sample = sample;
    }

    public T Sample => _sample;

    /// <summary>How many wait for reuse.</summary>
    public int Count => _poolElements.Count;

    /// <summary>The element stored longest ago, or a new copy of the sample; active either way.</summary>
    public T Get()
    {
        if (_poolElements.TryDequeue(out T? element))
        {
            element.SceneObject.SetActive(true);
            return element;
        }

        T copy = SceneCloner.Clone(_sample, _sample.SceneObject.Parent);
        copy.SceneObject.SetActive(true);
        return copy;
    }

    /// <summary>Makes copies until at least <paramref name="count"/> wait for reuse, so play does not make them.</summary>
    public void Prewarm(int count)
    {
        while (_poolElements.Count < count)
        {
            T copy = SceneCloner.Clone(_sample, _sample.SceneObject.Parent);
            Store(copy);
        }
    }

    public void Store(T element)
    {
        element.SceneObject.SetActive(false);
        _poolElements.Enqueue(element);
    }
}
