using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The tutorial's director: it reads the script once, plays one step at a time on the real game of the Tutorial
/// state, and ends into the main menu when the script ends or the player skips. Every routine it starts is
/// tracked, so the skip stops them all at once. A script that cannot be played ends the tutorial at once with
/// the fault logged, rather than leaving a new player on a step that never finishes.
/// </summary>
public sealed partial class GameFlow : ITutorialDirector
{
    public const int TUTORIAL_UI_LAYER = 1;

    private readonly List<Routine> _tutorialRoutines = [];
    private TutorialUI? _tutorialUI;
    private TutorialScript? _tutorialData;
    private TutorialStep? _currentTutorialStep;
    private int _tutorialStepId;
    private bool _tutorialEnding;

    /// <summary>The tutorial screen while the tutorial runs.</summary>
    public TutorialUI? TutorialUI => _tutorialUI;

    /// <summary>The step being played; none between steps and once the tutorial is over.</summary>
    public TutorialStep? CurrentTutorialStep => _currentTutorialStep;

    /// <summary>The routines started for the tutorial that have not finished.</summary>
    public int RunningTutorialRoutines => _tutorialRoutines.Count(r => !r.IsDone);

    public void SetGameScoringMoveListenter(ITutorialGamePlayEventListener? listener)
    {
        if (_playController != null)
        {
            _playController.TutorialEventListener = listener;
        }
    }

    public void FillBoard(int[] cells)
    {
        Board board = _playController!.Board;
        var columns = new List<List<CellColor>>(TutorialScript.BOARD_COLUMNS);
        for (int c = 0; c < TutorialScript.BOARD_COLUMNS; c++)
        {
            columns.Add([]);
        }

        for (int i = 0; i + 1 < cells.Length; i += 2)
        {
            // The script's cell ids count its own nine columns, not the board's width before it is rebuilt.
            columns[cells[i] % TutorialScript.BOARD_COLUMNS].Add((CellColor)cells[i + 1]);
        }

        board.Create(columns, TutorialScript.BOARD_COLUMNS);
    }

    public void FillHandCells(int[] cellColors) => _playController?.LoadHandCells(cellColors);

    public IEnumerator ShowScoreZoneUI()
    {
        yield return PlayRoutine(_tutorialUI!.ShowTutorialScoreZone());
    }

    public IEnumerator ShowInstructionUI(Action callBack)
    {
        TutorialUI ui = _tutorialUI!;
        ui.ShowInstructionGroup();
        Routine zone = PlayRoutine(ui.ShowTutorialScoreZone());
        ui.OnConfirmTutorial = callBack;

        // The score zone hides the panel in its first step; it is meant to fade in with the zone.
        ui.ShowInstructionGroup();
        if (_playController != null)
        {
            // With the panel up the message may go under the limit line, clear of the whole board.
            ui.PlaceHelpMessage(BoardBottom(_playController.Board));
        }

        yield return zone;
    }

    public IEnumerator FadeOutScoreZoneUI()
    {
        yield return PlayRoutine(_tutorialUI!.FadeOutScoreZoneUI());
    }

    public void HighlightOverLine() => _tutorialUI?.HighlightGameOverLine();

    public void UnHighlightOverLine() => _tutorialUI?.UnHighlightGameOverLine();

    public void UnHighlightCollectableCells() => _playController?.BoardView.UnHighlightCollectableCells();

    public void MoveDownBoard(float numCell) => _playController?.MoveDownBoard(numCell);

    public void HighlightColumn(int col) => _playController?.BoardView.HighlightColumn(col);

    public void HideHighlightColumn() => _playController?.BoardView.StopHighlightColumn();

    public void ShowHelpMessage(string message)
    {
        if (_tutorialUI == null)
        {
            return;
        }

        _tutorialUI.ShowHelpMessage(message);
        if (_playController != null)
        {
            _tutorialUI.PlaceHelpMessage(BoardBottom(_playController.Board));
        }
    }

    public void SetAllowControlHandCell(bool enable) => _playController?.SetControlHandCells(enable);

    public void ShowHintHandDrag(int fromCol, int toCol)
    {
        if (_playController == null || _tutorialUI == null)
        {
            return;
        }

        int row = _gameConfigs.RowLimit + 1;
        Board board = _playController.Board;
        _tutorialUI.DragHintFloorY = HandPiecesTop(_playController);
        _tutorialUI.ShowHintDragHand(board.GetWorldPositionAtCell(fromCol, row), board.GetWorldPositionAtCell(toCol, row));
    }

    public void ShowHintHand(int col)
    {
        if (_playController == null || _tutorialUI == null)
        {
            return;
        }

        _tutorialUI.ShowHintTouchHand(_playController.Board.GetWorldPositionAtCell(col, _gameConfigs.InitRows + 2));
    }

    public void AddCellCountDown(int pos)
    {
        if (_playController != null)
        {
            _playController.Board.AddCountDownCell(pos, _gameConfigs.CountDownCell, _playController.NextNewColor());
        }
    }

    public void HideHintHand() => _tutorialUI?.HideHintHand();

    public void FinishedTutorialStep(TutorialStep step)
    {
        _tessraApp?.AnalyticsManager?.LogTutorialStepDone(step.Id);
        int next = _tutorialData?.Find(step.Id)?.next ?? 0;
        if (next <= 0)
        {
            MarkTutorialFinished();
        }
        else
        {
            PlayTutorialStep(next);
        }
    }

    public Routine PlayRoutine(IEnumerator routine)
    {
        _tutorialRoutines.RemoveAll(r => r.IsDone);
        Routine handle = StartRoutine(routine);
        _tutorialRoutines.Add(handle);
        return handle;
    }

    /// <summary>The skip button: everything the tutorial runs stops, and it ends as a finished one does.</summary>
    public void SkipTutorial()
    {
        if (!_tutorialEnding)
        {
            _tessraApp?.AnalyticsManager?.LogTutorialSkip(_tutorialStepId);
        }

        StopTutorialRoutines();
        MarkTutorialFinished();
    }

    // The height of the free place under the lowest cell, in the world.
    // The top of the hand slots in the world, with a little room above them.
    private static float HandPiecesTop(GamePlayController game)
    {
        float top = float.NegativeInfinity;
        if (game.PlayUI is { } playUI)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            foreach (HandCell cell in playUI.HandCell)
            {
                if (cell.SceneObject.RectTransform is { } rect)
                {
                    rect.GetWorldCorners(corners);
                    top = MathF.Max(top, MathF.Max(corners[1].Y, corners[2].Y));
                }
            }
        }

        return top + 0.06f;
    }

    private static float BoardBottom(Board board)
    {
        float bottom = float.PositiveInfinity;
        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            bottom = MathF.Min(bottom, board.GetWorldPositionAtCell(c, board.GetColumnCount(c)).Y);
        }

        return bottom;
    }

    private void SetupTutorial()
    {
        _tutorialEnding = false;
        _tutorialStepId = 0;
        _tutorialUI = UIManager.Instance!.ShowUIOnTop<TutorialUI>(TutorialTemplate.NAME, TUTORIAL_UI_LAYER);
        _tutorialUI.OnSkip = SkipTutorial;
        if (_playController?.PlayUI is { } playUI)
        {
            // The skip button takes the pause button's place: a tutorial has no pause menu to go home from.
            playUI.PauseButton?.SceneObject.SetActive(false);
            if (playUI.LineGameOver is { } line)
            {
                _tutorialUI.PlaceGameOverLine(line.Transform.Position.Y);
            }
        }

        StartTutorial();
    }

    private void StartTutorial()
    {
        if (_tutorialData == null)
        {
            string? text = SceneObject.Host.Services.Resources.LoadText(TutorialScript.RESOURCE_NAME);
            _tutorialData = TutorialScript.Read(text, out string error);
            if (_tutorialData == null)
            {
                Log.Error("[Tutorial] The tutorial cannot be played, " + error);
                MarkTutorialFinished();
                return;
            }
        }

        PlayTutorialStep(TutorialScript.FIRST_STEP_ID);
    }

    private void PlayTutorialStep(int id)
    {
        _currentTutorialStep = null;
        TutorialStepData? data = _tutorialData?.Find(id);
        TutorialStep? step = data?.type switch
        {
            TutorialStepData.STEP_TYPE_INSTRUCTION => new TutorialStepInstruction(data, this),
            TutorialStepData.STEP_TYPE_SCORE => new TutorialStepScore(data, this),
            TutorialStepData.STEP_TYPE_CONTROL => new TutorialStepControl(data, this),
            _ => null,
        };

        if (step == null)
        {
            Log.Error(data == null
                ? string.Format(CultureInfo.InvariantCulture, "[Tutorial] There is no tutorial step {0}!", id)
                : string.Format(CultureInfo.InvariantCulture, "Unknown tutorial step type {0}!", data.type));
            MarkTutorialFinished();
            return;
        }

        _currentTutorialStep = step;
        _tutorialStepId = id;
        _tessraApp?.AnalyticsManager?.LogTutorialStep(id);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Tutorial] Step {0} from frame {1}", id, Time.FrameCount));
        PlayRoutine(PlayWhenSettled(step));
    }

    // A step lays out its board only once the last move has settled, so no effect runs on a board it replaces.
    private IEnumerator PlayWhenSettled(TutorialStep step)
    {
        while (_playController != null && !_playController.IsNextCellReady())
        {
            yield return null;
        }

        yield return step.Play();
    }

    private void MarkTutorialFinished()
    {
        StopTutorialRoutines();
        _currentTutorialStep = null;
        SetGameScoringMoveListenter(null);
        SetAllowControlHandCell(false);
        if (_tutorialEnding)
        {
            return;
        }

        _tutorialEnding = true;
        bool newPlayer = !IsTutorialFinished;
        if (newPlayer)
        {
            GamesToShowGoalText = _configGamesToShowGoalText;
            GamesToDelayShowingAds = _configGamesToDelayShowingAds;
            _tessraApp?.AnalyticsManager?.LogTutorialFinished();
        }

        IsTutorialFinished = true;
        SceneTransition(() =>
        {
            InitLeaderboardService(silent: !newPlayer);
            ChangeState(GameState.MainMenu);
        });
        _tessraApp?.RemoteConfigsManager?.CheckApplyLastFetchedConfigs();
    }

    private void StopTutorialRoutines()
    {
        // A routine that ends the tutorial from inside itself stops after its current step.
        foreach (Routine routine in _tutorialRoutines)
        {
            StopRoutine(routine);
        }

        _tutorialRoutines.Clear();
    }

    private void FinishTutorial()
    {
        StopTutorialRoutines();
        _currentTutorialStep = null;
        if (_tutorialUI != null)
        {
            _tutorialUI.OnSkip = null;
            _tutorialUI.OnConfirmTutorial = null;
            UIManager.Instance?.ReleaseUI(_tutorialUI, true);
            _tutorialUI = null;
        }
    }
}
