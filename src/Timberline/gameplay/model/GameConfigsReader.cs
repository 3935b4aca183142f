/// <summary>
/// Reads a rule record from its JSON text. The text comes from a server and is stored between launches, so a record
/// that does not parse or that the rules cannot play with (any field outside <see cref="GameConfigsRanges"/>) is
/// refused with one warning, and the built-in record is used instead.
/// </summary>
public static class GameConfigsReader
{
    private const string TAG = "[GameConfigs] ";

    /// <summary>The record the text holds, or the built-in one when there is none or it cannot be played.</summary>
    public static GameConfigs Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return BuiltInGameConfigs.Create();
        }

        // Stored text: any throw on the way counts as a record that does not parse.
        if (!StoredText.TryRead(() => JsonObjectSerializer.FromJson<GameConfigs>(text, GameRecords.Default), out JsonResult<GameConfigs> parsed, out string error))
        {
            parsed = new JsonResult<GameConfigs>(default, error);
        }

        if (!parsed.Ok)
        {
            Log.Warning(TAG + "Rule record does not parse (" + parsed.Error + "); the built-in record is used");
            return BuiltInGameConfigs.Create();
        }

        string? problem = FindProblem(parsed.Value!);
        if (problem != null)
        {
            Log.Warning(TAG + "Rule record refused: " + problem + "; the built-in record is used");
            return BuiltInGameConfigs.Create();
        }

        return parsed.Value!;
    }

    /// <summary>What makes the record unplayable, starting with the field's name; null when it can be played.</summary>
    public static string? FindProblem(GameConfigs configs)
    {
        if (configs.ScoreConfigs == null || configs.ScoreConfigs.Length < GameConfigsRanges.MIN_SCORE_ENTRIES)
        {
            return $"ScoreConfigs holds {configs.ScoreConfigs?.Length ?? 0} entries, fewer than {GameConfigsRanges.MIN_SCORE_ENTRIES}";
        }

        if (configs.InitColors == null)
        {
            return "InitColors is missing";
        }

        foreach (GameConfigsRange range in GameConfigsRanges.Fields)
        {
            if (range.FindProblem(configs) is string problem)
            {
                return problem;
            }
        }

        int distinct = configs.InitColors.Distinct().Count();
        return distinct < GameConfigsRanges.MIN_COLORS
            ? $"InitColors holds {distinct} distinct colours, fewer than {GameConfigsRanges.MIN_COLORS}"
            : null;
    }
}
