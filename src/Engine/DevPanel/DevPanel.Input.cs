/*
 * Turns keyboard and pointer input into panel actions. HandleInput sends a closed panel to
 * HandleClosed, which watches F1 and the toggle button; an open one gets clicks and scrolling
 * first, then typing or navigation, depending on whether Editing is set. An open panel reads only
 * from _capture and handles nothing unless that is active. Presses and releases are fed to _click,
 * which answers with the target to act on. Text being edited is built in _edit and copied to
 * EditText, which is what gets drawn and committed.
 */
using System.Text;
using Engine.Input;

namespace Engine.DevPanel;

public sealed partial class DevPanel
{
    private static readonly (Key Key, char Plain, char Shifted)[] TextKeys = BuildTextKeys();
    private readonly StringBuilder _edit = new();

    private static (Key, char, char)[] BuildTextKeys()
    {
        var keys = new List<(Key, char, char)>();
        // Relies on the letter keys having consecutive values, as the digits below do: i = 2 pairs
        // Key.A + 2 with 'c' and 'C'.
        for (var i = 0; i < 26; i++) keys.Add((Key.A + i, (char)('a' + i), (char)('A' + i)));
        // Indexed by digit, so shift with 0 gives ')' and with 1 gives '!'. The table fixes one
        // keyboard layout.
        const string shiftedDigits = ")!@#$%^&*(";
        for (var i = 0; i < 10; i++) keys.Add((Key.Alpha0 + i, (char)('0' + i), shiftedDigits[i]));
        keys.AddRange([
            (Key.Space, ' ', ' '), (Key.Minus, '-', '_'), (Key.Equal, '=', '+'), (Key.Period, '.', '>'),
            (Key.Comma, ',', '<'), (Key.Slash, '/', '?'), (Key.Semicolon, ';', ':'), (Key.Apostrophe, '\'', '"'),
            (Key.LeftBracket, '[', '{'), (Key.RightBracket, ']', '}'), (Key.Backslash, '\\', '|'), (Key.Grave, '`', '~'),
        ]);
        return [.. keys];
    }

    private void HandleInput()
    {
        var input = _runtime.GetService<InputSystem>();
        if (!IsOpen)
        {
            HandleClosed(input);
            return;
        }

        if (_capture is not { IsActive: true }) return;
        var c = _capture;
        if (c.GetKeyDown(Key.F1))
        {
            Close();
            return;
        }

        var events = c.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Type is not (PointerEventType.Down or PointerEventType.Up)) continue;
            var clicked = _click.Feed(e.Type, TargetAt(e.Position));
            if (clicked != NoTarget) Click(clicked);
            // The click may have closed the panel, so the remaining events must not act on it.
            if (e.Type == PointerEventType.Up && !IsOpen) return;
        }

        // Scrolling up lowers the offset, one row height per unit, and the clamp holds it between
        // 0 and MaxScroll.
        if (c.ScrollDelta.Y != 0f) _scroll = Math.Clamp(_scroll - c.ScrollDelta.Y * RowHeight, 0f, MaxScroll);
        if (Editing != null) HandleTyping(c);
        else HandleNavigation(c);
    }

    private void HandleClosed(InputSystem input)
    {
        // The toggle button's own press is held from the game, so a click on it never reaches gameplay.
        if (_capture == null)
        {
            // Another holder has the input, so neither F1 nor the button reacts.
            if (input.Capture != null) return;
            if (input.GetKeyDown(Key.F1))
            {
                Open();
                return;
            }

            var pointer = input.PointerEvents;
            for (var i = 0; i < pointer.Count; i++)
            {
                var e = pointer[i];
                if (e.Type != PointerEventType.Down || !ToggleButtonRect.Contains(e.Position)) continue;
                _capture = input.Claim(this);
                // The press is handed to _click directly, so that the release read from the
                // capture below can complete the click.
                _click.Press(ToggleTarget);
                break;
            }

            if (_capture == null) return;
        }

        var held = _capture.PointerEvents;
        for (var i = 0; i < held.Count; i++)
        {
            var e = held[i];
            if (e.Type != PointerEventType.Up) continue;
            // A release outside the button is fed as NoTarget. Unless the result is ToggleTarget,
            // the panel stays closed and the capture is given back.
            var inside = _click.Feed(e.Type, ToggleButtonRect.Contains(e.Position) ? ToggleTarget : NoTarget) == ToggleTarget;
            if (inside) Open();
            else ReleaseCapture();
            return;
        }
    }

    /// <summary>
    /// Special targets are handled first; what remains is used as an index into _rows, so callers
    /// must filter out NoTarget.
    /// </summary>
    private void Click(int target)
    {
        switch (target)
        {
            case ToggleTarget:
            case CloseTarget:
                Close();
                return;
            case PanelBackgroundTarget:
                EndEdit(commit: true);
                return;
        }

        var entry = _rows[target].Entry;
        if (entry == null) return;
        // An edit of another field is committed before the clicked row acts, so a command started
        // here runs after the typed text was submitted.
        if (Editing != null && Editing != entry) EndEdit(commit: true);
        Selected = target;
        if (entry is DevPanelCommand command) command.Run();
        else if (entry is DevPanelField field)
        {
            if (field.Kind == DevFieldKind.Bool) field.Toggle();
            else if (Editing != field) BeginEdit(field);
        }
    }

    private void HandleNavigation(InputCapture c)
    {
        if (c.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        if (c.GetKeyDown(Key.Down)) Step(+1);
        if (c.GetKeyDown(Key.Up)) Step(-1);
        // Below 0 no row is selected, and a category row has no entry; both end here.
        if (Selected < 0 || _rows[Selected].Entry is not { } entry) return;
        if (c.GetKeyDown(Key.Return))
        {
            if (entry is DevPanelCommand command) command.Run();
            else if (entry is DevPanelField { Kind: DevFieldKind.Bool } b) b.Toggle();
            else if (entry is DevPanelField f) BeginEdit(f);
        }
        else if (entry is DevPanelField number)
        {
            if (c.GetKeyDown(Key.Right)) number.Nudge(+1);
            if (c.GetKeyDown(Key.Left)) number.Nudge(-1);
        }
    }

    private void Step(int direction)
    {
        if (_rows.Count == 0) return;
        var i = Selected;
        for (var n = 0; n < _rows.Count; n++)
        {
            // With nothing selected, down starts from -1 and reaches row 0, while up starts from 0
            // and wraps: with five rows, (0 - 1 + 5) % 5 = 4. Adding the count keeps the remainder
            // from going negative. Category rows are stepped over, for at most one full round.
            i = ((i < 0 ? (direction > 0 ? -1 : 0) : i) + direction + _rows.Count) % _rows.Count;
            if (_rows[i].Entry != null) break;
        }

        Selected = i;
        ScrollToShow(i);
    }

    private void HandleTyping(InputCapture c)
    {
        // Escape here drops only the edit; with no edit running, the key goes to HandleNavigation,
        // which closes the panel.
        if (c.GetKeyDown(Key.Escape))
        {
            EndEdit(commit: false);
            return;
        }

        if (c.GetKeyDown(Key.Return))
        {
            EndEdit(commit: true);
            return;
        }

        var changed = false;
        if (c.GetKeyDown(Key.Backspace) && _edit.Length > 0)
        {
            _edit.Length--;
            changed = true;
        }

        var shift = c.GetKey(Key.LeftShift) || c.GetKey(Key.RightShift);
        foreach (var (key, plain, shifted) in TextKeys)
        {
            // Once the text holds 200 characters, further keys are ignored until Backspace makes
            // room.
            if (!c.GetKeyDown(key) || _edit.Length >= 200) continue;
            _edit.Append(shift ? shifted : plain);
            changed = true;
        }

        if (changed) EditText = _edit.ToString();
    }

    private void BeginEdit(DevPanelField field)
    {
        Editing = field;
        // Starts from the displayed text, so a commit without typing hands that same text back to
        // the field.
        _edit.Clear().Append(field.DisplayText);
        EditText = _edit.ToString();
        field.Error = null;
    }

    private void EndEdit(bool commit)
    {
        var field = Editing;
        // Cleared before the commit, so no edit is running while the field is being set, and a
        // repeated call does nothing. EditText must stay filled until the commit has read it.
        Editing = null;
        if (field == null) return;
        if (commit) field.TrySetFromText(EditText);
        EditText = "";
        _edit.Clear();
    }
}
