namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Tutorial page: of the players who started in the range, how many reached, finished and skipped each step.</summary>
public sealed record TutorialFigures(long NewPlayers, long FinishedTutorial, IReadOnlyList<TutorialStepCount> Steps);

public sealed record TutorialStepCount(long Step, long Reached, long Finished, long Skipped);
