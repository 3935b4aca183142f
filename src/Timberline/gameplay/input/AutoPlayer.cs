using System.Numerics;

/// <summary>
/// A built-in player that makes the moves through the same touch entry points as a person: it puts a finger on the
/// current piece, drags it to the column it chose and lets go. It takes a column that scores when there is one
/// (the same test that lights the highlight), the one that collects the most cells first; otherwise the column
/// that keeps the board lowest, preferring to lay the piece on its own colour. After a game over it plays again.
/// </summary>
public sealed class AutoPlayer : Component
{
    private const float CENTRE_PULL = 0.5f;
    private const float SAME_COLOUR_BONUS = 15f;
    private const float OVER_LIMIT_PENALTY = 500f;

    private GamePlayController? _controller;
    private State _state;
    private float _timer;
    private float _overTimer;
    private int _target;
    private float _startX;
    private float _targetX;

    internal enum State
    {
        Waiting,
        Dragging,
        Releasing,
    }

    /// <summary>Seconds it looks at the board before it picks up a piece.</summary>
    public float ThinkSeconds { get; set; } = 0.25f;

    /// <summary>Seconds it watches a tutorial step's hint before it follows it.</summary>
    public float TutorialThinkSeconds { get; set; } = 1.5f;

    /// <summary>Seconds the drag to the chosen column takes.</summary>
    public float DragSeconds { get; set; } = 0.25f;

    /// <summary>Seconds the result screen stays before it plays again; negative never.</summary>
    public float PlayAgainSeconds { get; set; } = 2f;

    /// <summary>Where it shoots instead of choosing (a recorded game played back); −1 waits.</summary>
    public Func<GamePlayController, int>? Choose { get; set; }

    /// <summary>Pieces it has shot.</summary>
    public int Shots { get; private set; }

    /// <summary>Pieces every built-in player of this process has shot, for the report at the end of a run.</summary>
    public static int ShotsThisProcess { get; private set; }

    public static int ChooseColumn(GamePlayController controller) =>
        ChooseColumn(controller.Board, controller.CollectController!, controller.GetCurrentHandCellColor(), controller.GameConfigs.RowLimit, controller.TutorialEventListener);

    /// <summary>The same choice for a game of the rules alone, with no screen (a replayed or simulated game).</summary>
    public static int ChooseColumn(TurnRules rules) =>
        ChooseColumn(rules.Board, rules.CollectController, rules.HandCells[0], rules.GameConfigs.RowLimit, null);

    private static int ChooseColumn(Board board, CollectController collect, CellColor color, float limit, ITutorialGamePlayEventListener? tutorial)
    {
        int columns = board.BOARD_SIZE;

        // In the tutorial the step decides: the column it accepts.
        if (tutorial != null)
        {
            for (int c = 0; c < columns; c++)
            {
                if (tutorial.ValidateInsertCell(c))
                {
                    return c;
                }
            }
        }

        float centre = (columns - 1) * 0.5f;
        float offset = board.OffsetTopRow;
        int best = 0;
        float bestValue = float.NegativeInfinity;
        for (int c = 0; c < columns; c++)
        {
            int count = board.GetColumnCount(c);
            float value;
            if (collect.IsScoringPosition(out IReadOnlyList<int> cells, c, color))
            {
                value = 1000f + (cells.Count * 10f) - count;
            }
            else
            {
                value = -count * 10f;
                if (count > 0 && board.GetCellColor(c, count - 1) == color)
                {
                    value += SAME_COLOUR_BONUS;
                }

                if (count + 1 - offset > limit)
                {
                    value -= OVER_LIMIT_PENALTY;
                }
            }

            value -= MathF.Abs(c - centre) * CENTRE_PULL;
            if (value > bestValue)
            {
                bestValue = value;
                best = c;
            }
        }

        return best;
    }

    protected override void Update()
    {
        GamePlayController? controller = _controller ??= GetComponent<GamePlayController>();
        PlayUI? playUI = controller?.PlayUI;
        if (controller == null || playUI == null)
        {
            return;
        }

        if (controller.IsOver)
        {
            ReleaseFinger();
            PlayAgainWhenShown(controller);
            return;
        }

        _timer += Time.DeltaTime;
        switch (_state)
        {
            case State.Waiting:
                if (!controller.IsWaitingForShot || playUI.IsDragging || controller.PauseUI != null)
                {
                    _timer = 0f;
                }
                else if (_timer >= (controller.TutorialEventListener != null ? TutorialThinkSeconds : ThinkSeconds))
                {
                    PickUp(controller, playUI);
                }

                break;
            case State.Dragging:
                if (!playUI.IsDragging)
                {
                    ReleaseFinger();
                    break;
                }

                float t = DragSeconds > 0f ? Math.Clamp(_timer / DragSeconds, 0f, 1f) : 1f;
                float eased = t * t * (3f - (2f * t));
                Vector2 at = TouchPoints.OnCurrentPiece(controller);
                Steer(new Vector2(_startX + ((_targetX - _startX) * eased), at.Y));
                if (t >= 1f)
                {
                    _state = State.Releasing;
                }

                break;
            default:
                // One frame over the target lets the drag follow the finger there before the release.
                if (playUI.IsDragging)
                {
                    playUI.OnEndDragCell(true);
                    Shots++;
                    ShotsThisProcess++;
                }

                ReleaseFinger();
                break;
        }
    }

    protected override void OnDisable() => ReleaseFinger();

    private void Steer(Vector2? point) => SceneObject.Host.Input.SteeredPointer = point;

    private void PickUp(GamePlayController controller, PlayUI playUI)
    {
        _target = Choose?.Invoke(controller) ?? ChooseColumn(controller);
        if (_target < 0)
        {
            _timer = 0f;
            return;
        }

        // A tutorial step may take touches in its column only, so the finger goes down there.
        Vector2 start = controller.TutorialEventListener != null
            ? TouchPoints.OverColumn(controller, _target)
            : TouchPoints.OnCurrentPiece(controller);
        _startX = start.X;
        _targetX = TouchPoints.OverColumn(controller, _target).X;
        Steer(start);
        playUI.OnTouch();
        _timer = 0f;
        if (playUI.IsDragging)
        {
            _state = State.Dragging;
        }
        else
        {
            ReleaseFinger();
        }
    }

    private void ReleaseFinger()
    {
        if (_state != State.Waiting || SceneObject.Host.Input.SteeredPointer != null)
        {
            Steer(null);
        }

        _state = State.Waiting;
        _timer = 0f;
    }

    private void PlayAgainWhenShown(GamePlayController controller)
    {
        if (PlayAgainSeconds < 0f || controller.ResultUI == null)
        {
            return;
        }

        _overTimer += Time.DeltaTime;

        // The result screen takes its button only once its panel has come in.
        if (_overTimer >= PlayAgainSeconds && !controller.ResultUI.IsPlayAnim)
        {
            _overTimer = 0f;
            controller.ResultUI.PlayAgain();
        }
    }
}
