/*
 * Turns a touch, its drag and its release into one shot. TouchInColumn takes the cells to draw
 * with and swaps the picked piece for the shooting cell, DragBetweenColumn moves that cell and the
 * aim cell, and EndTouch either puts the piece back or starts the flight. The flight runs as a
 * routine of the game controller, and on arrival the piece goes to InsertCell. From release to
 * arrival _isInsertingCell is set, and touches, drags and releases are refused meanwhile.
 */
using System.Collections;
using System.Numerics;
using Tessra.Common.Utils;

/// <summary>
/// The player's finger: picks up the current piece, follows the finger from column to column with the aim line,
/// the ghost at the landing place and the collectable highlight, and on release flies the piece straight up at a
/// fixed speed and hands it to the turn controller.
/// </summary>
public sealed class PlayerController : IPatternController
{
    private readonly GamePlayController _gameController;
    private readonly float _speed;
    private readonly InsertCellFlight _flight;
    /// <summary>
    /// This cell, the aim cell and the picked cell are null until a touch is accepted, hence the
    /// null checks; they are kept after the drag so that the flight and Reset can still reach them.
    /// </summary>
    private ShootingCell? _shootingCell;
    private HandCell? _aimCell;
    private HandCell? _pickedCell;
    private int _currentColumn = -1;
    /// <summary>
    /// Set by EndTouch, cleared on arrival or by Reset. Since it bars a second shot, the single
    /// flight object is never restarted in mid-air by a release.
    /// </summary>
    private bool _isInsertingCell;

    public PlayerController(GamePlayController gameController, float speed)
    {
        _gameController = gameController;
        _speed = speed;
        _flight = new InsertCellFlight(this);
    }

    /// <summary>A shot is flying.</summary>
    public bool IsInsertingCell => _isInsertingCell;

    /// <summary>Seconds the last shot flew (or flies): its height over the speed.</summary>
    public float FlightSeconds => _flight.Duration;

    /// <summary>The column under the finger; −1 after a shot.</summary>
    public int CurrentColumn => _currentColumn;

    public bool TouchInColumn(int column, HandCell pickedCell, ShootingCell cell, HandCell aimCell)
    {
        // These checks and the tutorial's come before anything is changed, so a refused touch
        // leaves cells, aim line and column as they were.
        if (!_gameController.IsNextCellReady() || _gameController.IsDealing || _isInsertingCell || !_gameController.IsTouchAble)
        {
            return false;
        }

        BoardView view = _gameController.BoardView;
        CellColor color = _gameController.GetCurrentHandCellColor();
        ITutorialGamePlayEventListener? tutorial = _gameController.TutorialEventListener;
        if (tutorial != null && !tutorial.IsValidTouch(column))
        {
            return false;
        }

        _aimCell = aimCell;
        _shootingCell = cell;
        // Needs _aimCell assigned above, as it does nothing while that is null.
        PlaceAimCell(column);
        aimCell.SceneObject.SetActive(true);
        aimCell.Show(color, true);

        _currentColumn = column;
        // The shooting cell starts exactly where the picked piece lies, so hiding that piece below
        // shows no jump.
        cell.Transform.Position = pickedCell.Transform.Position;
        cell.SceneObject.SetActive(true);
        cell.Show(color, true);

        view.SetAimLine(true, column, color);
        _pickedCell = pickedCell;
        pickedCell.InActive();
        tutorial?.OnStartDraggingCell(column);
        return true;
    }

    public bool DragBetweenColumn(int column)
    {
        if (_isInsertingCell)
        {
            return false;
        }

        BoardView view = _gameController.BoardView;
        _currentColumn = column;
        MoveShootingCellTo(column);
        view.SetAimLine(true, column, CellColor.None);
        PlaceAimCell(column);
        _gameController.RefreshDragging(column);
        ITutorialGamePlayEventListener? tutorial = _gameController.TutorialEventListener;
        // The cells have already moved when this is decided: false reports that the tutorial does
        // not take this column, it does not undo the step.
        return tutorial == null || tutorial.IsValidTouch(column);
    }

    public void EndTouch(bool isValid, int column)
    {
        if (_isInsertingCell)
        {
            return;
        }

        BoardView view = _gameController.BoardView;
        ITutorialGamePlayEventListener? tutorial = _gameController.TutorialEventListener;
        // The tutorial hears of the end of the drag even when the release is cancelled or refused
        // just below.
        tutorial?.OnEndDraggingCell(column);
        if (!isValid || (tutorial != null && !tutorial.ValidateInsertCell(column)))
        {
            view.SetAimLine(false, column, CellColor.None);
            _aimCell?.SceneObject.SetActive(false);
            _shootingCell?.SceneObject.SetActive(false);
            _pickedCell?.Active(true);
            view.UnHighlightCollectableCells();
            return;
        }

        // Lines the cell up with the column first; the flight takes its start from the cell's
        // position, so this is what makes the path vertical.
        MoveShootingCellTo(column);
        // Set before the routine is started, because the flight's arrival clears it.
        _isInsertingCell = true;
        _flight.Begin(column);
        _gameController.RunRoutine(_flight);
        view.SetAimLine(false, column, CellColor.None);
        _aimCell?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Forgets a drag or a shot that a restart cut short: the flight's routine was stopped with the controller's
    /// routines, and without this no piece could ever be picked up again.
    /// </summary>
    public void Reset()
    {
        _isInsertingCell = false;
        _currentColumn = -1;
        _shootingCell?.SceneObject.SetActive(false);
        _aimCell?.SceneObject.SetActive(false);
    }

    private void PlaceAimCell(int column)
    {
        if (_aimCell != null)
        {
            Board board = _gameController.Board;
            // Rows count from 0, so the column's count is its first free row: with 3 cells in rows
            // 0 to 2, the piece lands in row 3.
            _aimCell.Transform.Position = board.GetWorldPositionAtCell(column, board.GetColumnCount(column));
        }
    }

    private void MoveShootingCellTo(int column)
    {
        if (_shootingCell != null)
        {
            Transform t = _shootingCell.Transform;
            // Only X is taken from the board, so row 0 serves for any column; the cell keeps its
            // own height.
            t.Position = new Vector2(_gameController.Board.GetWorldPositionAtCell(column, 0).X, t.Position.Y);
        }
    }

    private void OnFlightArrived()
    {
        _shootingCell?.SceneObject.SetActive(false);
        // The column is read here before it is forgotten, and the flag falls only after the insert
        // returns, so no new piece can be picked up while the insert call runs.
        _gameController.InsertCell(_currentColumn);
        _currentColumn = -1;
        _isInsertingCell = false;
    }

    /// <summary>The shot's flight: one object per player, reused for every shot, so shooting allocates nothing.</summary>
    private sealed class InsertCellFlight : IEnumerator
    {
        private readonly PlayerController _owner;
        private readonly ActionEaseInterval _action = new() { tweenType = TweenFunc.TweenType.Linear };
        private int _column;
        private bool _started;
        private Vector2 _start;
        private Vector2 _target;

        public InsertCellFlight(PlayerController owner)
        {
            _owner = owner;
        }

        public object? Current => null;

        /// <summary>Seconds the flight lasts: its height over the speed.</summary>
        public float Duration => _action.duration;

        public void Begin(int column)
        {
            _column = column;
            // Makes the next MoveNext measure the path; until then Duration still holds the
            // previous shot's value.
            _started = false;
        }

        public bool MoveNext()
        {
            PlayerController owner = _owner;
            if (!_started)
            {
                _started = true;
                // A negative column keeps the one the finger was last over.
                if (_column >= 0)
                {
                    owner._currentColumn = _column;
                }

                Board board = owner._gameController.Board;
                int column = owner._currentColumn;
                _target = board.GetWorldPositionAtCell(column, board.GetColumnCount(column));
                // Without a shooting cell the start equals the target, which gives a duration of
                // 0.
                _start = owner._shootingCell?.Transform.Position ?? _target;
                // Distance over speed keeps the pace equal for near and far landings: 600 units at
                // speed 3000 take 0.2 seconds.
                _action.duration = (_target.Y - _start.Y) / owner._speed;
                _action.Reset();
            }

            ShootingCell? cell = owner._shootingCell;
            // Tested before stepping, so the piece is inserted on the call after the one that
            // completed the interval, once the cell has been set exactly on the target.
            if (_action.IsFinished)
            {
                if (cell != null)
                {
                    cell.Transform.Position = _target;
                }

                owner.OnFlightArrived();
                return false;
            }

            float f = _action.Step(owner._gameController.SceneObject.Host.Time.DeltaTime);
            if (cell != null)
            {
                cell.Transform.Position = Vector2.Lerp(_start, _target, f);
            }

            return true;
        }

        /// <summary>
        /// The next step measures start, target and duration afresh from where the cell then is.
        /// </summary>
        public void Reset() => _started = false;
    }
}
