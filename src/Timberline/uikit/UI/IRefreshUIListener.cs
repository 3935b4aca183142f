namespace Tessra.Common.UI;

/// <summary>Called once per frame while a screen is in the top group of its layer.</summary>
public interface IRefreshUIListener
{
    void OnRefreshUI(UIController controller);
}
