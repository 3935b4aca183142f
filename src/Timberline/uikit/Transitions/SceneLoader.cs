namespace Tessra.Common;

#pragma warning disable IDE1006 // the library's name for it

/// <summary>Loads what a transition swaps in while the screen is covered.</summary>
public interface SceneLoader
{
    void PreLoad();

    void Load();

    bool IsFinished();

    void PreLoadDone();

    void ActiveScene();
}
