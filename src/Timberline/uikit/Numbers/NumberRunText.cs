using System.Collections;
using System.Globalization;
using Tessra.Common.Utils;

namespace Tessra.Common.UI;

/// <summary>
/// A text label that counts up or down to a new value, showing whole numbers rounded up, with digits grouped in
/// threes. A run interrupted by another continues from the value shown at that moment.
/// </summary>
public sealed class NumberRunText : Component
{
    private TextLabel? _numberText;
    private float _duration = 0.5f;
    private int _currentValue;
    private int _fromValue;
    private int _toValue;
    private ActionEaseInterval? _actionRun;
    private RunSteps? _steps;
    private bool _running;
    private bool _routineAlive;

    /// <summary>The length of a run, in seconds.</summary>
    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public int CurrentValue => _currentValue;

    public bool IsRunning => _running;

    /// <summary>0 as "0", anything else with its digits grouped in threes ("1,234,567").</summary>
    public static string Format(int value) => value == 0 ? "0" : value.ToString("#,##", CultureInfo.CurrentCulture);

    public void Run(int number)
    {
        _toValue = number;
        _actionRun ??= new ActionEaseInterval { duration = _duration, tweenType = TweenFunc.TweenType.Sine_EaseOut };

        // A run in progress, even one about to show its last value, turns into this one from the value shown now.
        _actionRun.Reset();
        _fromValue = _currentValue;
        _running = true;

        // One routine serves every run and is kept while it lives, so a score that changes often allocates nothing.
        if (!_routineAlive)
        {
            _routineAlive = true;
            RunRoutine(_steps ??= new RunSteps(this));
        }
    }

    /// <summary>Stops a run in progress (even one about to show its last value) and shows the value.</summary>
    public void SetCurrentValue(int value)
    {
        _running = false;
        _currentValue = value;
        Show(value);
    }

    /// <summary>Takes the value as shown without touching the label.</summary>
    public void SetValueWithoutRefresh(int value) => _currentValue = value;

    public void SetText(string text) => _numberText?.Text = text;

    protected override void Awake() => _numberText = GetComponent<TextLabel>();

    protected override void OnDisable()
    {
        // Routines end with the object; the next run starts a new one.
        _routineAlive = false;
        _running = false;
    }

    private bool Step()
    {
        if (!_running)
        {
            _routineAlive = false;
            return false;
        }

        ActionEaseInterval action = _actionRun!;
        if (action.IsFinished)
        {
            _currentValue = _toValue;
            Show(_toValue);
            _running = false;
            _routineAlive = false;
            return false;
        }

        int v = NumberRun.ValueAt(_fromValue, _toValue, action.Step(Time.DeltaTime));
        if (v != _currentValue)
        {
            _currentValue = v;
            Show(v);
        }

        return true;
    }

    // Formatted into the label's own characters: a run shows a new number every frame without making strings.
    private void Show(int value)
    {
        if (_numberText == null)
        {
            return;
        }

        Span<char> digits = stackalloc char[32];
        if (value == 0)
        {
            _numberText.SetText("0");
        }
        else if (value.TryFormat(digits, out int written, "#,##", CultureInfo.CurrentCulture))
        {
            _numberText.SetText(digits[..written]);
        }
        else
        {
            _numberText.Text = Format(value);
        }
    }

    private sealed class RunSteps(NumberRunText owner) : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => owner.Step();

        public void Reset()
        {
        }
    }
}
