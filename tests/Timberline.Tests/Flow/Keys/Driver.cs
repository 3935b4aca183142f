using System.Numerics;

namespace Timberline.Tests.Flow.Keys;

/// <summary>
/// A player without a mouse: the keyboard or a gamepad, pressing one thing a frame and watching where the focus is,
/// as a person watches the ring. Every move fails loudly when the focus cannot get where it should.
/// </summary>
internal abstract class Driver
{
    protected Driver(AppStage stage) => Stage = stage;

    public AppStage Stage { get; }

    public HeadlessInput Input => Stage.Game.Input;

    public FocusNavigator Focus => Stage.Host.Input.Focus;

    public abstract string Name { get; }

    public static Driver Create(string name, AppStage stage) => name switch
    {
        "keyboard" => new KeyboardDriver(stage),
        "gamepad" => new GamepadDriver(stage),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>Presses what the device presses with (Enter / A).</summary>
    public abstract void Submit();

    /// <summary>Back (Escape / B).</summary>
    public abstract void Back();

    /// <summary>Pause (P / Start).</summary>
    public abstract void Pause();

    /// <summary>One step of aim (← → / the D-pad).</summary>
    public abstract void Aim(int step);

    /// <summary>Shoots (Space / A).</summary>
    public abstract void Shoot();

    /// <summary>Moves the focus onto the button and presses it.</summary>
    public void Press(Button button)
    {
        MoveFocusTo(button);
        Submit();
    }

    public void MoveFocusTo(Button button)
    {
        Stage.RunUntil(() => Focus.IsReachable(button), 10, $"{button.SceneObject.Name} never came within the keys' reach: {Path(Stage.Host.Input.HitTest(UIGeometry.ScreenCenterOf(button.RectTransform!))?.SceneObject)} at {UIGeometry.ScreenCenterOf(button.RectTransform!)}, active {button.IsActiveAndEnabled}, interactable {button.IsInteractable()}.");
        for (int i = 0; i < 24 && Focus.Current != button; i++)
        {
            Step(button);
        }

        Assert.True(Focus.Current == button, $"{Name}: the focus stayed on {Focus.Current?.SceneObject.Name ?? "nothing"}, never reaching {button.SceneObject.Name}.");
        Assert.True(Focus.IsShown, "The focus is not shown.");
    }

    /// <summary>
    /// Plays a new player's tutorial to its end: each move into the column its step takes, each instruction
    /// confirmed; <paramref name="eachStep"/> looks at every step when it waits for the player.
    /// </summary>
    public void FinishTutorial(Action? eachStep = null)
    {
        Stage.RunUntilState(GameFlow.GameState.Tutorial);
        for (int guard = 0; guard < 40 && Stage.Flow.CurrentState == GameFlow.GameState.Tutorial; guard++)
        {
            Stage.RunUntil(() => Stage.Flow.CurrentState != GameFlow.GameState.Tutorial || WaitsForThePlayer(), 20, "The tutorial never waited for the player.");
            if (Stage.Flow.CurrentState != GameFlow.GameState.Tutorial)
            {
                break;
            }

            eachStep?.Invoke();
            if (Confirm() is { } confirm)
            {
                Press(confirm);
                Stage.Frames(30);
            }
            else
            {
                ShootInto(AutoPlayer.ChooseColumn(Stage.Controller!));
            }
        }

        Stage.RunUntilState(GameFlow.GameState.MainMenu);
        Stage.RunUntilInteractable();
    }

    /// <summary>Shoots the current piece into a column with the aim keys.</summary>
    public void ShootInto(int column)
    {
        Stage.WaitForShot();
        GamePlayController controller = Stage.Controller!;
        int turn = controller.CurrentTurn;
        int start = StartColumn(controller);
        for (int c = start; c != column; c += Math.Sign(column - start))
        {
            Aim(Math.Sign(column - start));
        }

        Shoot();
        Stage.RunUntil(() => controller.CurrentTurn > turn || controller.IsOver, 20, $"{Name}: the shot into column {column} from {start} never arrived; focus {Focus.Current?.SceneObject.Name}, claimed {Focus.IsClaimed}, dragging {controller.PlayUI?.IsDragging}.");
    }

    private static string Path(SceneObject? o) => o == null ? "nothing" : o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    protected void Frame(int count = 1) => Stage.Frames(count);

    protected abstract void Step(Button target);

    private Button? Confirm()
    {
        if (Stage.Flow.TutorialUI?.GroupInstruction is not { ActiveInHierarchy: true } instruction)
        {
            return null;
        }

        var buttons = new List<Button>();
        instruction.GetComponentsInChildren(buttons);
        return Assert.Single(buttons);
    }

    private bool WaitsForThePlayer() =>
        Stage.UI.IsUIInteractable
        && (Confirm() is { Interactable: true } || Stage.Controller is { IsWaitingForShot: true, IsTouchAble: true });

    // Where the keys pick the piece up: under it, or in the one column a tutorial step takes it in.
    private static int StartColumn(GamePlayController controller)
    {
        int column = TouchPoints.ColumnOfCurrentPiece(controller);
        if (controller.TutorialEventListener is { } tutorial && !tutorial.IsValidTouch(column))
        {
            for (int c = 0; c < controller.Board.BOARD_SIZE; c++)
            {
                if (tutorial.IsValidTouch(c))
                {
                    return c;
                }
            }
        }

        return column;
    }

    private sealed class KeyboardDriver(AppStage stage) : Driver(stage)
    {
        public override string Name => "keyboard";

        public override void Submit() => Key(Timberline.Engine.Key.Enter);

        public override void Back() => Key(Timberline.Engine.Key.Escape);

        public override void Pause() => Key(Timberline.Engine.Key.P);

        public override void Aim(int step) => Key(step > 0 ? Timberline.Engine.Key.Right : Timberline.Engine.Key.Left);

        public override void Shoot() => Key(Timberline.Engine.Key.Space);

        protected override void Step(Button target) => Key(Timberline.Engine.Key.Tab);

        private void Key(Key key)
        {
            Input.PressKey(key);
            Frame(2);
        }
    }

    private sealed class GamepadDriver : Driver
    {
        public GamepadDriver(AppStage stage)
            : base(stage)
        {
            Input.ConnectGamepad();
            Frame(2);
        }

        public override string Name => "gamepad";

        public override void Submit() => Button(GamepadButton.A);

        public override void Back() => Button(GamepadButton.B);

        public override void Pause() => Button(GamepadButton.Start);

        public override void Aim(int step) => Button(step > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft);

        public override void Shoot() => Button(GamepadButton.A);

        // The D-pad towards the button, along the axis it is farther off.
        protected override void Step(Button target)
        {
            Vector2 to = UIGeometry.ScreenCenterOf(target.RectTransform!);
            Vector2 from = Focus.Current?.RectTransform is { } rect ? UIGeometry.ScreenCenterOf(rect) : to;
            Vector2 d = to - from;
            Button(MathF.Abs(d.Y) >= MathF.Abs(d.X)
                ? d.Y > 0 ? GamepadButton.DPadUp : GamepadButton.DPadDown
                : d.X > 0 ? GamepadButton.DPadRight : GamepadButton.DPadLeft);
        }

        private void Button(GamepadButton button)
        {
            Input.PressButton(button);
            Frame(2);
        }
    }
}
