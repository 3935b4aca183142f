using System.Collections;

/// <summary>One step of the tutorial, made from its script entry; it plays through the director.</summary>
public abstract class TutorialStep
{
    protected TutorialStep(TutorialStepData data, ITutorialDirector director)
    {
        Id = data.id;
        Director = director;
    }

    public int Id { get; }

    protected ITutorialDirector Director { get; }

    public abstract IEnumerator Play();
}
