/// <summary>
/// Play from the keyboard through the play screen's drag, with columns rather than a pointer: ← and → pick up the
/// current piece and move it a column at a time, Space or Enter shoots it (picking it up first when it is still in
/// its slot); P pauses. While the play screen is up and the game goes on, it holds those keys against the focus.
/// </summary>
public sealed class KeyboardPlayer : Component, IKeyClaim
{
    private GamePlayController? _controller;
    private bool _steering;
    private int _column = -1;

    public bool ClaimsKeys =>
        (_controller ??= GetComponent<GamePlayController>()) is { IsOver: false, PlayUI: { } playUI }
        && Tessra.Common.UI.UIManager.Instance is { } ui && ui.IsActiveOnTop(playUI);

    protected override void OnEnable() => SceneObject.Host.Input.Focus.AddClaim(this);

    protected override void Update()
    {
        GamePlayController? controller = _controller ??= GetComponent<GamePlayController>();
        PlayUI? playUI = controller?.PlayUI;
        if (controller == null || playUI == null)
        {
            return;
        }

        InputSystem input = SceneObject.Host.Input;
        if (_steering && !playUI.IsDragging)
        {
            _steering = false;
        }

        // P is the pause button, while nothing covers the play screen.
        if (input.GetKeyDown(Key.P) && !controller.IsOver && Tessra.Common.UI.UIManager.Instance is { IsUIInteractable: true } ui && ui.IsActiveOnTop(playUI))
        {
            // The press is the pause screen's no more: the same P would close it again.
            input.State.Consume(Key.P);
            playUI.Pause();
            return;
        }

        int step = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        bool shoot = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (step == 0 && !shoot)
        {
            return;
        }

        // A drag with the mouse is the mouse's.
        if (playUI.IsDragging && !_steering)
        {
            return;
        }

        if (!_steering)
        {
            if (!controller.IsWaitingForShot)
            {
                return;
            }

            // Each piece is picked up where it is drawn, not where the last one was shot.
            _column = TouchPoints.ColumnOfCurrentPiece(controller);

            // A tutorial step may take the piece up in one column only: the piece comes up there.
            ITutorialGamePlayEventListener? tutorial = controller.TutorialEventListener;
            if (tutorial != null && !tutorial.IsValidTouch(_column))
            {
                for (int c = 0; c < controller.Board.BOARD_SIZE; c++)
                {
                    if (tutorial.IsValidTouch(c))
                    {
                        _column = c;
                        break;
                    }
                }
            }

            if (!playUI.HoldColumn(_column))
            {
                return;
            }

            _steering = true;
        }

        _column = Math.Clamp(_column + step, 0, controller.Board.BOARD_SIZE - 1);
        playUI.HoldColumn(_column);
        if (shoot)
        {
            playUI.ShootHeld();
            _steering = false;
        }
    }

    protected override void OnDisable()
    {
        _steering = false;
        SceneObject.Host.Input.Focus.RemoveClaim(this);
    }
}
