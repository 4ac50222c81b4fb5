/*
 * Paints the dev panel's toggle button and, when the panel is open, its header, close button and
 * visible rows. Draw changes no panel state: it shows what IsOpen, Selected, Editing and EditText
 * hold, which the input handling sets, and uses the same toggle rectangle that input is tested
 * against. Backgrounds are painted before their text so that the text lands on top.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.DevPanel;

public sealed partial class DevPanel
{
    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color HeaderColor = new(0.2f, 0.5f, 0.9f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    private static readonly Color SelectedColor = new(0.2f, 0.5f, 0.9f, 0.35f);
    private static readonly Color ValueColor = new(1f, 1f, 1f, 0.14f);
    private static readonly Color EditColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color ButtonColor = new(0.25f, 0.62f, 0.35f);
    private static readonly Color OnColor = new(0.3f, 0.75f, 0.4f);
    private static readonly Color OffColor = new(0.45f, 0.45f, 0.5f);
    private static readonly Color TextColor = new(0.95f, 0.95f, 0.97f);
    private static readonly Color DimText = new(0.7f, 0.75f, 0.85f);
    private static readonly Color ErrorText = new(1f, 0.45f, 0.4f);

    private void Draw()
    {
        var p = _runtime.GetService<OverlayRenderer>().Painter;
        if (p == null) return;

        // Something else that holds all input (an advert) is on top: the panel and its button step
        // back until it ends, so the button never covers the advert's own controls.
        var holder = _runtime.GetService<InputSystem>().Capture;
        // The panel claims input with itself as owner, so its own claim passes this test and only
        // another holder hides it.
        if (holder != null && !ReferenceEquals(holder.Owner, this)) return;
        var toggle = ToggleButtonRect;
        p.FillRoundedRect(toggle, toggle.Height * 0.27f, IsOpen ? HeaderColor : new Color(0f, 0f, 0f, 0.55f));
        p.TextCentred("DEV", toggle, toggle.Height * 0.53f, Color.White);
        if (!IsOpen) return;

        var panel = PanelRect;
        p.FillRoundedRect(panel, 10f, PanelColor);
        // Y runs upwards, so the header hangs from YMax, and subtracting its height gives its
        // lower edge.
        var header = new Rect(panel.X, panel.YMax - HeaderHeight, panel.Width, HeaderHeight);
        p.FillRoundedRect(header, 10f, HeaderColor);
        p.TextLeft("Dev panel", header, 20f, Color.White, 12f);
        var close = CloseButtonRect;
        p.FillRoundedRect(close, 6f, new Color(0f, 0f, 0f, 0.3f));
        p.TextCentred("X", close, 18f, Color.White);

        for (var i = 0; i < _rows.Count; i++)
        {
            if (!RowVisible(i)) continue;
            var row = RowRect(i);
            var entry = _rows[i].Entry;
            // A row without an entry is a category heading, drawn as dim text above a thin line.
            if (entry == null)
            {
                p.TextLeft(_rows[i].Category, row, 17f, DimText, 4f);
                p.FillRect(new Rect(row.X, row.Y + 2f, row.Width, 1f), DimText);
                continue;
            }

            p.FillRoundedRect(row, 5f, i == Selected ? SelectedColor : RowColor);
            var value = ValueRect(i);
            // The label takes what the value box leaves, less a gap of 4: a row 300 wide with a
            // box of 100 leaves 196.
            var label = new Rect(row.X, row.Y, row.Width - value.Width - 4f, row.Height);
            if (entry.Error == null) p.TextLeft(entry.Name, label, 16f, TextColor, 10f);
            else
            {
                // With an error the row is split: the message takes the bottom 12, and the name
                // moves up by 10 in smaller type.
                p.TextLeft(entry.Name, label with { Y = label.Y + 10f, Height = label.Height - 10f }, 14f, ErrorText, 10f);
                p.TextLeft(entry.Error, label with { Height = 12f }, 10f, ErrorText, 10f);
            }

            // Order matters: the switch and edit cases for fields must come before the last one,
            // which matches any field.
            switch (entry)
            {
                case DevPanelCommand:
                    p.FillRoundedRect(value, 5f, ButtonColor);
                    p.TextCentred("Run", value, 16f, Color.White);
                    break;
                case DevPanelField { Kind: DevFieldKind.Bool } b:
                    p.FillRoundedRect(value, 5f, b.BoolValue ? OnColor : OffColor);
                    p.TextCentred(b.DisplayText, value, 16f, Color.White);
                    break;
                case DevPanelField f when f == Editing:
                    p.FillRoundedRect(value, 5f, EditColor);
                    p.TextLeft(EditText, value, 16f, new Color(0.05f, 0.05f, 0.08f));
                    // The caret follows the measured width of the text; the minimum below keeps it
                    // inside the right edge when the text is wider than the box.
                    var caretX = value.X + 6f + p.MeasureText(EditText, 16f).X + 1f;
                    p.FillRect(new Rect(MathF.Min(caretX, value.XMax - 3f), value.Y + 4f, 2f, value.Height - 8f), new Color(0.1f, 0.3f, 0.8f));
                    break;
                case DevPanelField f:
                    p.FillRoundedRect(value, 5f, ValueColor);
                    p.TextLeft(f.DisplayText, value, 16f, TextColor);
                    break;
            }
        }
    }
}
