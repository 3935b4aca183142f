namespace Timberline.Engine;

/// <summary>
/// The object whose active state switches all UI input on and off. With no dispatcher in the scene the UI takes
/// input; with one, only while some dispatcher is active and enabled.
/// </summary>
public sealed class InputDispatcher : Component
{
    protected internal override void Awake() => SceneObject.Host.Input.AddDispatcher(this);

    protected internal override void OnDestroy() => SceneObject.Host.Input.RemoveDispatcher(this);
}
