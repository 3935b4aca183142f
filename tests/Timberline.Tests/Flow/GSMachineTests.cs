/*
 * Pins down GSMachine by the exact order in which it calls state handlers. Handler builds a
 * delegate for one state that appends the event and the state's name to _events, and each test
 * drives _machine and then compares the whole list. xUnit creates a new instance of the class for
 * each test, so the list starts empty and the machine has not yet used up its single Init.
 */
using Tessra.Common;

namespace Timberline.Tests.Flow;

public sealed class GSMachineTests
{
    private enum Door
    {
        Closed,
        Open,
        Locked,
    }

    private enum Other
    {
        /// <summary>
        /// Has the same underlying number, 0, as Door.Closed, so only the enumeration type tells
        /// the two apart.
        /// </summary>
        Closed,
    }

    private readonly GSMachine _machine = new();
    private readonly List<string> _events = [];

    [Fact]
    public void NothingHappensBeforeInitAndInitEntersTheFirstState()
    {
        _machine.StateUpdate();
        Assert.Empty(_events);
        Assert.Null(_machine.CurrentState);

        _machine.Init(Handler, Door.Closed);

        Assert.Equal(["Enter Closed"], _events);
        Assert.Equal(Door.Closed, _machine.CurrentState);
    }

    [Fact]
    public void AChangeRunsExitAndEnterAtOnceAndTheSameStateRaisesExecute()
    {
        _machine.Init(Handler, Door.Closed);
        _machine.StateUpdate();
        _machine.ChangeState(Door.Open);
        _machine.ChangeState(Door.Open);

        Assert.Equal(["Enter Closed", "Execute Closed", "Exit Closed", "Enter Open", "Execute Open"], _events);
    }

    [Fact]
    public void AChangeAskedForInsideEnterRunsBeforeTheOuterCallReturns()
    {
        _machine.Init(state =>
        {
            GSMachine.UpdateStateDelegate? handler = Handler(state);
            return e =>
            {
                // The event is recorded before the nested change is asked for, so Enter Open
                // stands ahead of Exit Open in the list.
                handler!(e);
                if (e == GSMachine.StateEvent.Enter && state is Door.Open)
                {
                    _machine.ChangeState(Door.Locked);
                }
            };
        }, Door.Closed);

        _machine.ChangeState(Door.Open);

        Assert.Equal(["Enter Closed", "Exit Closed", "Enter Open", "Exit Open", "Enter Locked"], _events);
        Assert.Equal(Door.Locked, _machine.CurrentState);
    }

    [Fact]
    public void ASecondInitIsRefusedWithAnError()
    {
        _machine.Init(Handler, Door.Closed);
        using LogCapture log = Log.Capture();

        _machine.Init(Handler, Door.Open);

        Assert.Contains(log.Errors, e => e.Message == "[GSMachine] Init: only called one time!");
        Assert.Equal(["Enter Closed"], _events);
        Assert.Equal(Door.Closed, _machine.CurrentState);
    }

    [Fact]
    public void StatesOfTwoEnumerationsWithTheSameNumberAreDifferentStates()
    {
        _machine.Init(Handler, Door.Closed);

        _machine.ChangeState(Other.Closed);

        // Both enumerations print Closed, so the list shows only that a change ran; the check of
        // CurrentState below proves which state it ended in.
        Assert.Equal(["Enter Closed", "Exit Closed", "Enter Closed"], _events);
        Assert.Equal(Other.Closed, _machine.CurrentState);
    }

    [Fact]
    public void AStateWithoutAHandlerIsEnteredSilently()
    {
        // With no delegate for Locked, neither its Enter, its Execute nor its Exit is recorded,
        // yet the machine can still leave it for Open.
        _machine.Init(s => s is Door.Locked ? null : Handler(s), Door.Closed);

        _machine.ChangeState(Door.Locked);
        _machine.StateUpdate();
        _machine.ChangeState(Door.Open);

        Assert.Equal(["Enter Closed", "Exit Closed", "Enter Open"], _events);
    }

    private GSMachine.UpdateStateDelegate? Handler(Enum state) => e => _events.Add($"{e} {state}");
}
