using System.Collections;
using Tessra.Common.Utils;

namespace Tessra.Common.UI;

/// <summary>A bitmap number that counts up or down to a new value, whole numbers rounded up.</summary>
public sealed class NumberRunBitmapText : Component
{
    private BitmapNumberUI? _numberText;
    private float _duration = 0.5f;
    private int _currentValue;
    private int _fromValue;
    private int _toValue;
    private ActionEaseInterval? _actionRun;
    private Routine? _textRunRoutine;

    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public int CurrentValue => _currentValue;

    public void Run(int number)
    {
        _toValue = number;
        _actionRun ??= new ActionEaseInterval { duration = _duration, tweenType = TweenFunc.TweenType.Sine_EaseOut };
        // Also a run whose time is up but which has yet to show its last value.
        if (_textRunRoutine is { IsDone: false })
        {
            StopRoutine(_textRunRoutine);
        }

        _actionRun.Reset();
        _textRunRoutine = StartRoutine(RunRoutine());
    }

    /// <summary>Shows the value; a run in progress goes on and overwrites it.</summary>
    public void SetCurrentValue(int value)
    {
        _currentValue = value;
        _numberText?.ShowNumber(value);
    }

    protected override void Awake() => _numberText = GetComponent<BitmapNumberUI>();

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
                _numberText?.ShowNumber(v);
            }

            yield return null;
        }

        _currentValue = _toValue;
        _numberText?.ShowNumber(_toValue);
    }
}
