namespace Timberline.Engine;

/// <summary>
/// Something that plays on the arrows, Space and Enter itself (the play screen's aim). While it claims them, the
/// focus lands on no control by itself and the arrows go to the game; Tab still reaches the controls.
/// </summary>
public interface IKeyClaim
{
    bool ClaimsKeys { get; }
}
