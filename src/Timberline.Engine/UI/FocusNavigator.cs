using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The one keyboard and gamepad focus of the UI: which control Enter and Space press. Tab and Shift+Tab walk the
/// reachable controls in reading order, the arrows move to the nearest one that way, Enter and Space press. A
/// control is reachable when it is active, interactable and the topmost thing under its own centre, so a popup
/// over a screen takes the focus without any screen knowing. The focus shows once a key or the gamepad is used and
/// hides again when the mouse moves; while it shows and nothing has it, it lands on the screen's default control.
/// Allocates nothing per frame.
/// </summary>
public sealed class FocusNavigator
{
    private const float SAME_ROW_PIXELS = 12f;

    private readonly EngineHost _host;
    private readonly List<Selectable> _selectables = [];
    private readonly List<Selectable> _candidates = [];
    private readonly List<IKeyClaim> _claims = [];

    // The focus landed by itself and the player has not moved it: a default that comes within reach later (a popup
    // still sliding in) takes it over.
    private bool _landed;

    internal FocusNavigator(EngineHost host) => _host = host;

    /// <summary>The control that has the focus, shown or not.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>Whether the keyboard or a gamepad is what the player uses now (the last thing they touched).</summary>
    public bool IsKeyboardMode { get; private set; }

    /// <summary>Whether the focus ring is to be drawn.</summary>
    public bool IsShown => IsKeyboardMode && Current != null;

    /// <summary>Whether something plays on the arrows now.</summary>
    public bool IsClaimed
    {
        get
        {
            for (int i = 0; i < _claims.Count; i++)
            {
                if (_claims[i].ClaimsKeys)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void AddClaim(IKeyClaim claim)
    {
        if (!_claims.Contains(claim))
        {
            _claims.Add(claim);
        }
    }

    public void RemoveClaim(IKeyClaim claim) => _claims.Remove(claim);

    /// <summary>Gives the focus to a control (or takes it away); a text field gets the keys with it.</summary>
    public void Focus(Selectable? selectable)
    {
        if (Current == selectable)
        {
            return;
        }

        if (Current is InputField { IsFocused: true } field)
        {
            field.DeactivateInputField();
        }

        Current = selectable;
        if (selectable is InputField next)
        {
            next.ActivateInputField();
        }
    }

    /// <summary>Whether the keys can reach the control now: see the class.</summary>
    public bool IsReachable(Selectable selectable)
    {
        if (!selectable.IsActiveAndEnabled || !selectable.Navigable || !selectable.IsInteractable()
            || selectable.RectTransform is not { } rect || !OpacityGroup.AllowsHitTesting(selectable.SceneObject))
        {
            return false;
        }

        Vector2 centre = UIGeometry.ScreenCenterOf(rect);
        if (!_host.Display.ContainsScreenPoint(centre))
        {
            return false;
        }

        SceneObject? hit = _host.Renderer.HitTest(centre, out _)?.SceneObject;
        return hit != null && (hit == selectable.SceneObject || hit.IsDescendantOf(selectable.SceneObject));
    }

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (Current == selectable)
        {
            Current = null;
        }
    }

    /// <summary>One frame of keys, before any screen reads them; what it acts on it takes away.</summary>
    internal void Process(InputState state, bool pointerUsed, bool padUsed, InputField? typingField)
    {
        if (pointerUsed)
        {
            IsKeyboardMode = false;
        }

        // A field the pointer went down on has the focus too.
        if (typingField != null)
        {
            Current = typingField;
        }

        bool tab = state.WasPressed(Key.Tab);
        Key arrow = state.WasPressed(Key.Left) ? Key.Left
            : state.WasPressed(Key.Right) ? Key.Right
            : state.WasPressed(Key.Up) ? Key.Up
            : state.WasPressed(Key.Down) ? Key.Down
            : Key.None;
        bool press = state.WasPressed(Key.Enter) || state.WasPressed(Key.Space);
        if (tab || arrow != Key.None || press || padUsed || state.WasPressed(Key.Escape))
        {
            IsKeyboardMode = true;
        }

        if (!IsKeyboardMode)
        {
            return;
        }

        if (Current != null && !IsReachable(Current))
        {
            Focus(null);
        }

        bool claimed = IsClaimed;
        if (_landed && Current is { DefaultFocus: false, TakesFocus: false } && FindMarked() is { } marked)
        {
            Focus(marked);
        }

        if (Current == null)
        {
            Focus(FindDefault(claimed));
            _landed = Current != null;
            if (Current != null && !claimed)
            {
                // The first key only shows where the focus is; it presses or moves nothing.
                ConsumeNavigation(state, tab, arrow, press);
                return;
            }
        }

        if (tab)
        {
            state.Consume(Key.Tab);
            Step(state.IsHeld(Key.Shift) ? -1 : 1);
            _landed = false;
            return;
        }

        if (Current == null)
        {
            return;
        }

        if (arrow != Key.None)
        {
            if (claimed && !Current.TakesFocus)
            {
                // The arrows aim again: the focus goes back to the game.
                Focus(null);
                return;
            }

            // A text field keeps ← and → for its caret.
            if (Current is InputField && arrow is Key.Left or Key.Right)
            {
                return;
            }

            state.Consume(arrow);
            Move(arrow);
            _landed = false;
            return;
        }

        if (press && Current is not InputField)
        {
            state.Consume(Key.Enter);
            state.Consume(Key.Space);
            Current.Submit();
        }
    }

    private static void ConsumeNavigation(InputState state, bool tab, Key arrow, bool press)
    {
        if (tab)
        {
            state.Consume(Key.Tab);
        }

        if (arrow != Key.None)
        {
            state.Consume(arrow);
        }

        if (press)
        {
            state.Consume(Key.Enter);
            state.Consume(Key.Space);
        }
    }

    // The control that asks for the focus, else the first marked default, else the first in reading order; while
    // the game holds the keys only one that asks for it.
    private Selectable? FindMarked()
    {
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable s = _selectables[i];
            if ((s.TakesFocus || s.DefaultFocus) && s.IsActiveAndEnabled && IsReachable(s))
            {
                return s;
            }
        }

        return null;
    }

    private Selectable? FindDefault(bool claimed)
    {
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable s = _selectables[i];
            if (s.TakesFocus && s.IsActiveAndEnabled && IsReachable(s))
            {
                return s;
            }
        }

        if (claimed)
        {
            return null;
        }

        CollectCandidates();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].DefaultFocus)
            {
                return _candidates[i];
            }
        }

        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private void Step(int direction)
    {
        CollectCandidates();
        if (_candidates.Count == 0)
        {
            return;
        }

        int index = Current != null ? _candidates.IndexOf(Current) : -1;
        int next = index < 0
            ? direction > 0 ? 0 : _candidates.Count - 1
            : (index + direction + _candidates.Count) % _candidates.Count;
        Focus(_candidates[next]);
    }

    // The nearest reachable control that way, lined up counting double against off to the side.
    private void Move(Key arrow)
    {
        Vector2 dir = arrow switch
        {
            Key.Left => -Vector2.UnitX,
            Key.Right => Vector2.UnitX,
            Key.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        CollectCandidates();
        Vector2 from = CentreOf(Current!);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Selectable s = _candidates[i];
            if (s == Current)
            {
                continue;
            }

            Vector2 d = CentreOf(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best != null)
        {
            Focus(best);
        }
    }

    // Reachable controls in reading order: rows from the top, left to right in a row.
    private void CollectCandidates()
    {
        _candidates.Clear();
        for (int i = 0; i < _selectables.Count; i++)
        {
            if (IsReachable(_selectables[i]))
            {
                _candidates.Add(_selectables[i]);
            }
        }

        // Insertion sort: a handful of controls, and no comparer object.
        for (int i = 1; i < _candidates.Count; i++)
        {
            Selectable s = _candidates[i];
            Vector2 p = CentreOf(s);
            int j = i - 1;
            while (j >= 0 && ReadsAfter(CentreOf(_candidates[j]), p))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }

            _candidates[j + 1] = s;
        }
    }

    private static bool ReadsAfter(Vector2 a, Vector2 b) =>
        MathF.Abs(a.Y - b.Y) > SAME_ROW_PIXELS ? a.Y < b.Y : a.X > b.X;

    private static Vector2 CentreOf(Selectable s) => UIGeometry.ScreenCenterOf(s.RectTransform!);
}
