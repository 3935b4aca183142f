using System.Collections;
using System.Numerics;

/// <summary>
/// An object falling off the screen under the throw layer's gravity, turning a little as it goes: it moves until it
/// is a whole size beyond an edge, and from then on until its turned corners are all beyond it. Kept for reuse by its
/// layer once it has ended.
/// </summary>
internal sealed class DropMotion : IEnumerator
{
    private readonly ThrowWoodenPiecePlayer _layer;
    private readonly Vector2[] _corners = new Vector2[4];
    private SceneObject? _object;
    private Vector2 _size;
    private Vector2 _v;
    private float _timeScale;
    private float _turn;
    private bool _wasOut;

    public DropMotion(ThrowWoodenPiecePlayer layer)
    {
        _layer = layer;
    }

    public object? Current => null;

    public void Begin(SceneObject objDrop, Vector2 worldSize, float timeScale, float turn)
    {
        _object = objDrop;
        _size = worldSize;
        _timeScale = timeScale;
        _turn = turn;
        _v = Vector2.Zero;
        _wasOut = false;
    }

    public bool MoveNext()
    {
        if (_object is not { } obj)
        {
            return false;
        }

        if (obj.IsDestroyed)
        {
            End();
            return false;
        }

        float dt = _layer.SceneObject.Host.Time.DeltaTime * _timeScale;
        _v += new Vector2(0f, _layer.Gravity) * dt;
        Vector2 s = _v * dt;
        Transform t = obj.Transform;
        t.LocalPosition += s;
        t.LocalRotation += s.Y * _turn;
        if (!_wasOut)
        {
            _wasOut = _layer.IsOutOfScreen(t.LocalPosition, _size);
            return true;
        }

        if (obj.RectTransform is { } rect && !_layer.IsOutScreenRotate(rect, _corners))
        {
            return true;
        }

        t.LocalRotation = 0f;
        End();
        return false;
    }

    public void Reset()
    {
    }

    private void End()
    {
        _object = null;
        _layer.Recycle(this);
    }
}
