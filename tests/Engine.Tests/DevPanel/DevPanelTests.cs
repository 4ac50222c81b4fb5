/*
 * Drives the dev panel with simulated taps and keys on a headless host, and checks the outcome on
 * an options object. TestOptions and its base hold members the panel must list beside ones it must
 * leave out, plus setters and commands that clamp, throw or count their calls. The constructor
 * hands the options to the current panel, which builds the model that Entry searches. Input is
 * only queued by the simulator, so the helpers run frames afterwards; a test that uses the
 * simulator directly must run its own before asserting.
 */
using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.DevPanel;

/// <summary>
/// Supplies inherited members, which the panel has to list along with those of the derived class;
/// their group is expected first.
/// </summary>
public class BaseOptions
{
    [Category("Base")]
    public int Inherited { get; set; }

    [Category("Base")]
    public void BaseCommand() => BaseRuns++;

    /// <summary>
    /// Public and read-write, so it would qualify as a field; the Browsable attribute is what keeps
    /// this counter off the list.
    /// </summary>
    [Browsable(false)]
    public int BaseRuns { get; set; }
}

/// <summary>
/// Its property setters raise no change event. Only Notify does, which lets a test separate the
/// refresh by event from the refresh by frame.
/// </summary>
public sealed class TestOptions : BaseOptions, INotifyPropertyChanged
{
    private int _money = 5;

    public event PropertyChangedEventHandler? PropertyChanged;

    [Category("Dev Panel")]
    public int CurrentMoney
    {
        get => _money;
        // Clamps at zero, so an accepted edit may store something other than what was typed: -50
        // becomes 0.
        set => _money = value < 0 ? 0 : value;
    }

    [Category("Dev Panel")]
    public float Speed { get; set; } = 1.5f;

    [Category("Dev Panel")]
    public bool GodMode { get; set; }

    [Category("Tuning")]
    public string PlayerName { get; set; } = "kes";

    /// <summary>
    /// Has no category, so it is expected under "General", after the named groups.
    /// </summary>
    public int Uncategorised { get; set; }

    [Category("Dev Panel")]
    public int Throws
    {
        get => 0;
        // Makes an edit fail after the text has parsed: "3" is a valid int, and the refusal comes
        // from here.
        set => throw new InvalidOperationException("no throwing allowed");
    }

    // Not listed: read-only, write-only, unsupported types, static, indexers, private.
    public int ReadOnly => 1;

    public int WriteOnly { set { } }

    public double Precise { get; set; }

    public Vector3 Where { get; set; }

    public static int Shared { get; set; }

    public int this[int i] { get => i; set { } }

    private int Hidden { get; set; }

    /// <summary>
    /// The private setter keeps this counter off the list although its getter is public.
    /// </summary>
    public int WinRoundRuns { get; private set; }

    [Category("Dev Panel")]
    public void WinRound() => WinRoundRuns++;

    [Category("Dev Panel")]
    public async Task LaunchNextLevel()
    {
        // Awaiting first moves the failure into the returned task, so the click that starts the
        // command sees no exception; it has to be picked up when the task ends.
        await Frames.NextFrame();
        throw new InvalidOperationException("level failed");
    }

    [Category("Tuning")]
    public void Explode() => throw new InvalidOperationException("boom");

    // Not listed as buttons: parameters, generic, static.
    public void WithArgument(int x) { }

    public void Generic<T>() { }

    public static void StaticCommand() { }

    /// <summary>
    /// Writes the field directly, skipping both the clamp and any event, so the panel can learn of
    /// the change only by reading the value again.
    /// </summary>
    public void SetMoneySilently(int value) => _money = value;

    /// <summary>
    /// The default name is that of the calling member. A test calling this without an argument
    /// would announce its own method name, so it passes the property name explicitly.
    /// </summary>
    public void Notify([CallerMemberName] string? name = null) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}

public sealed class DevPanelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor asks for the current panel.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly TestOptions _options = new();

    public DevPanelTests() => Panel.SetOptions(_options);

    /// <summary>
    /// Also runs after the test that has already disposed the host itself, so disposing twice must
    /// be harmless.
    /// </summary>
    public void Dispose() => _host.Dispose();

    private Engine.DevPanel.DevPanel Panel => Engine.DevPanel.DevPanel.Current;

    /// <summary>
    /// Needs options to be set, as the model is dereferenced unchecked. A name that is not listed
    /// fails the test with that name in the message.
    /// </summary>
    private DevPanelEntry Entry(string name) => Panel.Model!.Find(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not listed");

    private void Click(Vector2 at)
    {
        _host.Input().Tap(at);
        // Tap only queues the input; these frames let the panel handle it before the caller
        // asserts.
        _host.RunFrames(2);
    }

    private void Type(string text)
    {
        var sim = _host.Input();
        foreach (var ch in text)
        {
            // Adds the character's offset to the first key of its range, so 'c' gives Key.A + 2;
            // this needs the digit and letter keys to be consecutive. Capitals are rejected: hold
            // Shift around the call instead.
            var key = ch switch
            {
                >= '0' and <= '9' => Key.Alpha0 + (ch - '0'),
                >= 'a' and <= 'z' => Key.A + (ch - 'a'),
                '-' => Key.Minus,
                '.' => Key.Period,
                _ => throw new ArgumentException(ch.ToString()),
            };
            sim.PressKey(key);
        }

        // Two frames per character, so "42" runs four; an empty string runs none.
        _host.RunFrames(text.Length * 2);
    }

    private void Press(Key key)
    {
        _host.Input().PressKey(key);
        _host.RunFrames(2);
    }

    [Fact]
    public void Lists_read_write_fields_and_parameterless_commands_grouped_by_category()
    {
        // Flattened in listed order, so the comparison checks the order of groups and entries as
        // well as their presence.
        var groups = Panel.Model!.Groups.Select(g => (g.Name, g.Entries.Select(e => e.Name).ToArray())).ToArray();
        Assert.Equal(
            [
                ("Base", new[] { "Inherited", "BaseCommand" }),
                ("Dev Panel", new[] { "CurrentMoney", "Speed", "GodMode", "Throws", "WinRound", "LaunchNextLevel" }),
                ("Tuning", new[] { "PlayerName", "Explode" }),
                ("General", new[] { "Uncategorised" }),
            ],
            groups);
        Assert.Equal(
            [DevFieldKind.Int, DevFieldKind.Float, DevFieldKind.Bool],
            new[] { "CurrentMoney", "Speed", "GodMode" }.Select(n => ((DevPanelField)Entry(n)).Kind));
        Assert.IsType<DevPanelCommand>(Entry("WinRound"));
        Assert.Equal("1.5", ((DevPanelField)Entry("Speed")).DisplayText);
    }

    [Fact]
    public void F1_and_the_corner_button_open_and_close_it_and_the_game_sees_no_input_while_open()
    {
        Press(Key.F1);
        Assert.True(Panel.IsOpen);
        // Space is held down across a frame and still reads as up, because the open panel keeps
        // input from the game. It is released before closing so that the key does not carry over.
        _host.Input().KeyDown(Key.Space);
        _host.RunFrame();
        Assert.False(Engine.Input.Input.GetKey(Key.Space));
        _host.Input().KeyUp(Key.Space);
        Press(Key.F1);
        Assert.False(Panel.IsOpen);

        Click(Panel.ToggleButtonRect.Center);
        Assert.True(Panel.IsOpen);
        Click(Panel.ToggleButtonRect.Center);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void A_click_on_the_closed_panel_button_never_reaches_the_game()
    {
        var seen = false;
        _host.Input().Tap(Panel.ToggleButtonRect.Center);
        for (var i = 0; i < 3; i++)
        {
            _host.RunFrame();
            // Down and up states last a single frame, so they are sampled after each one and
            // accumulated; one check after the loop could miss them.
            seen |= Engine.Input.Input.GetMouseButtonDown(0) || Engine.Input.Input.GetMouseButtonUp(0) || Engine.Input.Input.TouchCount > 0;
        }

        Assert.False(seen);
        Assert.True(Panel.IsOpen);
        Panel.Close();

        // Elsewhere, clicks are the game's.
        _host.Input().Tap(new Vector2(200, 200));
        _host.RunFrame();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Editing_an_int_with_the_mouse_and_keyboard_sets_the_property()
    {
        Panel.Open();
        _host.RunFrame();
        var money = Entry("CurrentMoney");
        Click(Panel.ValueRect(money).Center);
        Assert.Same(money, Panel.Editing);
        Assert.Equal("5", Panel.EditText);
        // Editing starts with the current value as text, so the single digit of "5" has to be
        // deleted before typing.
        Press(Key.Backspace);
        Type("42");
        Assert.Equal("42", Panel.EditText);
        // Typing changes only the edit text; the property keeps 5 until Return commits it.
        Assert.Equal(5, _options.CurrentMoney);
        Press(Key.Return);
        Assert.Equal(42, _options.CurrentMoney);
        Assert.Null(Panel.Editing);
        Assert.Equal("42", ((DevPanelField)money).DisplayText);
    }

    [Fact]
    public void The_property_decides_what_is_stored()
    {
        Panel.Open();
        var money = (DevPanelField)Entry("CurrentMoney");
        // Success means the setter took the value without throwing, not that it kept it. The
        // display text is then read back from the property, giving "0".
        Assert.True(money.TrySetFromText("-50"));
        Assert.Equal(0, _options.CurrentMoney);
        Assert.Equal("0", money.DisplayText);
    }

    [Theory]
    [InlineData("CurrentMoney", "12x", "not a whole number")]
    [InlineData("Speed", "fast", "not a number")]
    [InlineData("Throws", "3", "no throwing allowed")]
    public void A_bad_edit_leaves_the_value_and_shows_why(string field, string text, string why)
    {
        // The three rows fail at different points, two in parsing and one in the property's
        // setter, yet all must return false, keep the shown value and leave the reason in Error.
        var entry = (DevPanelField)Entry(field);
        var before = entry.DisplayText;
        Assert.False(entry.TrySetFromText(text));
        Assert.Contains(why, entry.Error, StringComparison.Ordinal);
        Assert.Equal(before, entry.DisplayText);
    }

    [Fact]
    public void Escape_cancels_an_edit_and_a_second_escape_closes()
    {
        Panel.Open();
        Click(Panel.ValueRect(Entry("PlayerName")).Center);
        Type("x");
        // While a field is being edited, Escape ends only the edit and drops the typed "x"; with
        // no edit left, the next one closes the panel.
        Press(Key.Escape);
        Assert.Null(Panel.Editing);
        Assert.Equal("kes", _options.PlayerName);
        Assert.True(Panel.IsOpen);
        Press(Key.Escape);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void Strings_take_shifted_letters_and_floats_parse_invariantly()
    {
        Panel.Open();
        Click(Panel.ValueRect(Entry("PlayerName")).Center);
        // Three deletions empty "kes", and the same count empties "1.5" further down.
        for (var i = 0; i < 3; i++) Press(Key.Backspace);
        _host.Input().KeyDown(Key.LeftShift);
        Type("b");
        // Released only after Type has run its frames, so the "b" is read with Shift held and the
        // "ob" that follows is not.
        _host.Input().KeyUp(Key.LeftShift);
        Type("ob");
        Press(Key.Return);
        Assert.Equal("Bob", _options.PlayerName);

        Click(Panel.ValueRect(Entry("Speed")).Center);
        for (var i = 0; i < 3; i++) Press(Key.Backspace);
        Type("-2.25");
        Press(Key.Return);
        Assert.Equal(-2.25f, _options.Speed);
    }

    [Fact]
    public void Buttons_run_their_command_once_per_click_and_booleans_toggle()
    {
        Panel.Open();
        Click(Panel.ValueRect(Entry("WinRound")).Center);
        Assert.Equal(1, _options.WinRoundRuns);
        // Aims at the centre of the whole row instead of the value cell, which must run the
        // command too.
        Click(Panel.RowRect(Entry("WinRound")).Center);
        Assert.Equal(2, _options.WinRoundRuns);
        Click(Panel.ValueRect(Entry("BaseCommand")).Center);
        Assert.Equal(1, _options.BaseRuns);

        Click(Panel.ValueRect(Entry("GodMode")).Center);
        Assert.True(_options.GodMode);
        Click(Panel.ValueRect(Entry("GodMode")).Center);
        Assert.False(_options.GodMode);
    }

    [Fact]
    public void A_press_that_moves_off_a_button_does_not_run_it()
    {
        Panel.Open();
        var button = Panel.ValueRect(Entry("WinRound")).Center;
        // The press starts on the button and the release comes 200 units away. The frames that
        // follow outlast the three drag steps, so the release has been handled before the count is
        // checked.
        _host.Input().Drag(button, button + new Vector2(0, -200), 3);
        _host.RunFrames(6);
        Assert.Equal(0, _options.WinRoundRuns);
    }

    [Fact]
    public void The_keyboard_selects_runs_toggles_and_steps_numbers()
    {
        Panel.Open();
        // Selected is an index into this list, whose items may be null, so names are looked up
        // through it.
        var entries = Panel.RowEntries.ToList();
        Press(Key.Down);
        Assert.Equal("Inherited", entries[Panel.Selected]!.Name);
        // Right adds one per press, taking Inherited from 0 to 2.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal(2, _options.Inherited);

        while (entries[Panel.Selected]!.Name != "GodMode") Press(Key.Down);
        Press(Key.Return);
        Assert.True(_options.GodMode);
        while (entries[Panel.Selected]!.Name != "WinRound") Press(Key.Down);
        Press(Key.Return);
        Assert.Equal(1, _options.WinRoundRuns);
        // Two steps up from WinRound pass Throws and land on GodMode, the reverse of the listed
        // order.
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("GodMode", entries[Panel.Selected]!.Name);
    }

    [Fact]
    public void Failing_commands_are_shown_and_logged_and_the_panel_goes_on()
    {
        Panel.Open();
        Click(Panel.ValueRect(Entry("Explode")).Center);
        Assert.Equal("boom", Entry("Explode").Error);
        Click(Panel.ValueRect(Entry("LaunchNextLevel")).Center);
        // This command fails only after awaiting a frame, so it needs more frames than Explode,
        // whose error is there straight after the click.
        _host.RunFrames(3);
        Assert.True(_host.LogCapture.Contains("boom", LogLevel.Error));
        Assert.True(_host.LogCapture.Contains("level failed", LogLevel.Error));
        Assert.True(Panel.IsOpen);
    }

    [Fact]
    public void Values_refresh_every_frame_while_open_and_at_once_on_a_property_changed_event()
    {
        var money = (DevPanelField)Entry("CurrentMoney");
        _options.SetMoneySilently(7);
        _host.RunFrame();
        // A closed panel does not poll, so the frame just run leaves the old text in place.
        Assert.Equal("5", money.DisplayText);

        Panel.Open();
        _options.SetMoneySilently(9);
        _host.RunFrame();
        Assert.Equal("9", money.DisplayText);

        Panel.Close();
        _options.SetMoneySilently(11);
        // The panel is closed and no frame runs before the assertion, so only the event can have
        // updated the text.
        _options.Notify(nameof(TestOptions.CurrentMoney));
        Assert.Equal("11", money.DisplayText);
    }

    [Fact]
    public void Without_options_the_panel_stays_shut()
    {
        // The constructor already gave options to this host's panel, so a fresh host is needed to
        // get a panel without any.
        _host.Dispose();
        using var host = new HeadlessHost();
        // The panel exists (and reads input) before anything is pressed.
        var panel = Engine.DevPanel.DevPanel.Current;

        host.Input().PressKey(Key.F1);
        host.RunFrames(2);
        Assert.False(panel.IsOpen);
        panel.Open();
        Assert.False(panel.IsOpen);
        panel.Toggle();
        Assert.False(panel.IsOpen);

        // The same key does open it once there are options: the presses above did arrive.
        panel.SetOptions(new TestOptions());
        host.Input().PressKey(Key.F1);
        host.RunFrames(2);
        Assert.True(panel.IsOpen);
    }
}
