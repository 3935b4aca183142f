using System.Globalization;

/// <summary>
/// The tutorial script read from its JSON text, every step under its id. A script that a step could not play
/// (it does not parse, has no step 1, a duplicate id, an unknown step type, a <c>next</c> that names no step,
/// an array missing or of the wrong length, a column or colour off the board) is refused as a whole with the
/// reason, so the tutorial can end into the menu instead of leaving a new player stuck halfway.
/// </summary>
public sealed class TutorialScript
{
    public const string RESOURCE_NAME = "tutorial";
    public const int FIRST_STEP_ID = 1;

    /// <summary>The tutorial's boards always have this many columns.</summary>
    public const int BOARD_COLUMNS = 9;

    private readonly Dictionary<int, TutorialStepData> _steps;

    private TutorialScript(Dictionary<int, TutorialStepData> steps) => _steps = steps;

    public IReadOnlyDictionary<int, TutorialStepData> Steps => _steps;

    public TutorialStepData? Find(int id) => _steps.GetValueOrDefault(id);

    /// <summary>Reads and checks a script; null with the reason when it cannot be played.</summary>
    public static TutorialScript? Read(string? json, out string error)
    {
        JsonResult<TutorialData> parsed = JsonObjectSerializer.FromJson<TutorialData>(json, GameRecords.Default);
        if (!parsed.Ok)
        {
            error = "the script does not parse: " + parsed.Error;
            return null;
        }

        List<TutorialStepData>? list = parsed.Value!.steps;
        if (list == null || list.Count == 0)
        {
            error = "the script has no steps";
            return null;
        }

        var steps = new Dictionary<int, TutorialStepData>();
        foreach (TutorialStepData? step in list)
        {
            if (step == null)
            {
                error = "the script has an empty step";
                return null;
            }

            if (!steps.TryAdd(step.id, step))
            {
                error = Format("two steps have the id {0}", step.id);
                return null;
            }
        }

        if (!steps.ContainsKey(FIRST_STEP_ID))
        {
            error = Format("the script has no step {0}", FIRST_STEP_ID);
            return null;
        }

        foreach (TutorialStepData step in list)
        {
            string? fault = Check(step, steps);
            if (fault != null)
            {
                error = string.Format(CultureInfo.InvariantCulture, "step {0}: {1}", step.id, fault);
                return null;
            }
        }

        error = string.Empty;
        return new TutorialScript(steps);
    }

    private static string? Check(TutorialStepData step, Dictionary<int, TutorialStepData> steps)
    {
        if (step.type is not (TutorialStepData.STEP_TYPE_CONTROL or TutorialStepData.STEP_TYPE_SCORE or TutorialStepData.STEP_TYPE_INSTRUCTION))
        {
            return Format("unknown step type {0}", step.type);
        }

        if (step.next > 0 && !steps.ContainsKey(step.next))
        {
            return Format("the next step {0} does not exist", step.next);
        }

        if (step.insertBoard == null || step.handCells == null || step.dragPos == null || step.string_params == null)
        {
            return "an array key is missing";
        }

        bool instruction = step.type == TutorialStepData.STEP_TYPE_INSTRUCTION;
        if (step.string_params.Length < (instruction ? 1 : 2) || step.string_params.Any(s => s == null))
        {
            return instruction ? "an instruction needs its message" : "the step needs its help and its finished message";
        }

        if (instruction)
        {
            return null;
        }

        if (step.insertBoard.Length % 2 != 0)
        {
            return "insertBoard needs pairs of cell id and colour";
        }

        for (int i = 0; i < step.insertBoard.Length; i += 2)
        {
            if (step.insertBoard[i] < 0 || !IsCellColor(step.insertBoard[i + 1]))
            {
                return Format("insertBoard pair {0} is off the board", i / 2);
            }
        }

        if (step.handCells.Length is < 2 or > 3 || !step.handCells.All(IsCellColor))
        {
            return "handCells needs two or three colours";
        }

        if (step.dragPos.Length is not (0 or 2))
        {
            return "dragPos is empty or two columns";
        }

        // A score step always aims at touchPos, whatever dragPos says.
        bool aimsAtTouchPos = step.type == TutorialStepData.STEP_TYPE_SCORE || step.dragPos.Length == 0;
        if (aimsAtTouchPos && !IsColumn(step.touchPos))
        {
            return Format("column {0} is off the board", step.touchPos);
        }

        foreach (int column in aimsAtTouchPos ? [] : step.dragPos)
        {
            if (!IsColumn(column))
            {
                return Format("column {0} is off the board", column);
            }
        }

        return null;
    }

    private static bool IsColumn(int column) => column is >= 0 and < BOARD_COLUMNS;

    private static bool IsCellColor(int value) => value is >= (int)CellColor.Red and <= (int)CellColor.RainBow;

    private static string Format(string format, object arg) => string.Format(CultureInfo.InvariantCulture, format, arg);
}
