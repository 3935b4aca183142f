/// <summary>The tutorial script as the text resource "tutorial" holds it: every step, in any order.</summary>
public sealed class TutorialData
{
#pragma warning disable IDE1006 // the script's JSON keys
    public List<TutorialStepData>? steps;
#pragma warning restore IDE1006
}
