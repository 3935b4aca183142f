namespace Tessra.UI;

/// <summary>
/// Shows or hides part of a screen by opacity and input switches. Hiding never deactivates the object: it turns
/// transparent, takes no input and gets no per-frame update.
/// </summary>
public class UIGroup : Component
{
#pragma warning disable IDE1006 // the library's field names, which subclasses use
    protected OpacityGroup? canvasGroup;

    protected bool _isCurrentScene;
#pragma warning restore IDE1006

    private bool _isVisible;

    public void Switch(bool active)
    {
        if (active)
        {
            if (!SceneObject.ActiveSelf)
            {
                SceneObject.SetActive(true);
            }
        }
        else if (SceneObject.ActiveInHierarchy && canvasGroup == null)
        {
            canvasGroup = GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();
        }

        if (canvasGroup != null)
        {
            canvasGroup.Alpha = active ? 1f : 0f;
            canvasGroup.Interactable = active;
            canvasGroup.HitTesting = active;
        }

        if (Enabled != active)
        {
            Enabled = active;
        }

        OnSwitch(active);
    }

    public void UpdateSceneStatus(bool visible)
    {
        _isVisible = visible;
        _isCurrentScene = visible;
        if (visible)
        {
            OnVisible();
        }
    }

    public bool IsVisible() => _isVisible;

    protected virtual void OnVisible()
    {
    }

    protected virtual void OnSwitch(bool active)
    {
    }
}
