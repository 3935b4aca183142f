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
    private Routine? _textRunRoutine;

    /// <summary>The length of a run, in seconds.</summary>
    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public int CurrentValue => _currentValue;

    public bool IsRunning => _textRunRoutine is { IsDone: false };

    /// <summary>0 as "0", anything else with its digits grouped in threes ("1,234,567").</summary>
    public static string Format(int value) => value == 0 ? "0" : value.ToString("#,##", CultureInfo.CurrentCulture);

    public void Run(int number)
    {
        _toValue = number;
        _actionRun ??= new ActionEaseInterval { duration = _duration, tweenType = TweenFunc.TweenType.Sine_EaseOut };

        // Also a run whose time is up but which has yet to show its last value: left going, it would step the reset
        // action alongside the new run.
        if (IsRunning)
        {
            StopRoutine(_textRunRoutine);
        }

        _actionRun.Reset();
        _textRunRoutine = StartRoutine(RunRoutine());
    }

    /// <summary>Stops a run in progress (even one about to show its last value) and shows the value.</summary>
    public void SetCurrentValue(int value)
    {
        if (IsRunning)
        {
            StopRoutine(_textRunRoutine);
            _textRunRoutine = null;
        }

        _currentValue = value;
        Show(value);
    }

    /// <summary>Takes the value as shown without touching the label.</summary>
    public void SetValueWithoutRefresh(int value) => _currentValue = value;

    public void SetText(string text) => _numberText?.Text = text;

    protected override void Awake() => _numberText = GetComponent<TextLabel>();

    private IEnumerator RunRoutine()
    {
        _fromValue = _currentValue;
        ActionEaseInterval action = _actionRun!;
        while (!action.IsFinished)
        {
            int v = NumberRun.ValueAt(_fromValue, _toValue, action.Step(Time.DeltaTime));
            if (v != _currentValue)
            {
                _currentValue = v;
                Show(v);
            }

            yield return null;
        }

        _currentValue = _toValue;
        Show(_toValue);
        _textRunRoutine = null;
    }

    private void Show(int value) => _numberText?.Text = Format(value);
}
