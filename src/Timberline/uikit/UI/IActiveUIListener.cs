/*
 * UIController notifies its registered listeners through these calls.
 */
namespace Tessra.Common.UI;

/// <summary>Follows a screen's lifecycle.</summary>
public interface IActiveUIListener
{
    void OnStartUI(UIController controller);

    /// <summary>
    /// Also runs at once on registering with an active screen.
    /// </summary>
    void OnActiveUI(UIController controller);

    void OnDeactiveUI(UIController controller);

    /// <summary>
    /// The controller drops its listeners right after.
    /// </summary>
    void OnRemoveUI(UIController controller);
}
