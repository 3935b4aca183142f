namespace Tessra.Common.UI;

/// <summary>
/// A screen in a group. Hiding works by opacity and input switches, never by deactivation, so a covered screen
/// keeps its state and its running routines.
/// </summary>
public sealed class ActiveControllerData
{
    public ActiveControllerData(UIController controller)
    {
        Controller = controller;
    }

    public UIController Controller { get; }

    /// <summary>The screen's opacity group while the manager hides it; null while it is shown.</summary>
    public OpacityGroup? HiddenCanvas { get; set; }

    /// <summary>The screen's hit tester, fetched the first time the screen is hidden.</summary>
    public HitTester? Raycaster { get; set; }

    public void DisableUI()
    {
        SceneObject screen = Controller.SceneObject;
        HiddenCanvas = screen.GetComponent<OpacityGroup>() ?? screen.AddComponent<OpacityGroup>();
        HiddenCanvas.Alpha = 0f;
        HiddenCanvas.Interactable = false;
        HiddenCanvas.HitTesting = false;
        Raycaster ??= screen.GetComponent<HitTester>();
        if (Raycaster != null)
        {
            Raycaster.Enabled = false;
        }
    }

    public void ActiveUI()
    {
        if (HiddenCanvas == null)
        {
            return;
        }

        HiddenCanvas.Alpha = 1f;
        HiddenCanvas.Interactable = true;
        HiddenCanvas.HitTesting = true;
        HiddenCanvas = null;
        if (Raycaster != null)
        {
            Raycaster.Enabled = true;
        }
    }
}
