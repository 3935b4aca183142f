using System.Collections;

namespace Tessra.Common;

/// <summary>
/// The four phases of a transition: step out (cover), optional load, step in (uncover), end, with callbacks
/// between them. Without a loader nothing separates the end of the out-phase from the in-phase's first step, so
/// whatever the out-finished callback swaps happens under a full cover.
/// </summary>
public class SceneTransitionSequential : TransitionDelegate
{
#pragma warning disable IDE1006 // the library's field names, which callers set
    public SceneLoader? sceneLoader;

    public Action? onStepOutEnter;

    public Action? onStepOutDidFinish;

    public Action? onStepInEnter;

    public Action? onStepInDidFinish;
#pragma warning restore IDE1006

    /// <summary>The frame time the phases step by; the director that runs the transition gives its host's.</summary>
    public FrameTime? Time { get; set; }

    private float DeltaTime => (Time ?? throw new InvalidOperationException("A transition runs on a director, which gives it the frame time.")).DeltaTime;

    public virtual IEnumerator Execute()
    {
        Enter();
        sceneLoader?.PreLoad();
        onStepOutEnter?.Invoke();
        while (!StepOut(DeltaTime))
        {
            yield return null;
        }

        onStepOutDidFinish?.Invoke();
        if (sceneLoader != null)
        {
            sceneLoader.PreLoadDone();
            sceneLoader.Load();
            while (!sceneLoader.IsFinished())
            {
                StepLoad(DeltaTime);
                yield return null;
            }

            sceneLoader.ActiveScene();
        }

        onStepInEnter?.Invoke();
        while (!StepIn(DeltaTime))
        {
            yield return null;
        }

        onStepInDidFinish?.Invoke();
        End();
    }

    public virtual void StepLoad(float dt)
    {
    }

    /// <summary>One frame of covering; true when covered.</summary>
    public virtual bool StepOut(float dt) => true;

    /// <summary>One frame of uncovering; true when done.</summary>
    public virtual bool StepIn(float dt) => true;

    public virtual void Enter()
    {
    }

    public virtual void End()
    {
    }
}
