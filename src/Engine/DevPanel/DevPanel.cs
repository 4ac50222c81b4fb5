using System.ComponentModel;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.DevPanel;

/// <summary>
/// The in-game development panel, drawn by the engine over everything. Once an options object
/// is given (<see cref="SetOptions"/>), F1 or the small "DEV" button in the top-right corner
/// opens and closes it. It lists the object's values as editable fields and its commands as
/// buttons, by category (see <see cref="DevPanelModel"/>), re-reads the values every frame
/// while open and at once on the object's <see cref="INotifyPropertyChanged.PropertyChanged"/>.
/// While open it holds all input. Mouse: click a value to edit it (a boolean toggles), a
/// button to run it; the wheel scrolls. Keyboard: Up/Down select, Return edits, toggles or
/// runs, Left/Right step a number, typing edits, Return commits, Escape cancels or closes.
/// Text entry covers letters, digits and common punctuation of a US layout.
/// </summary>
public sealed partial class DevPanel : IEngineService, IFramePhaseHandler
{
    private readonly List<Row> _rows = [];
    private EngineRuntime _runtime = null!;
    private INotifyPropertyChanged? _notifier;
    private InputCapture? _capture;
    private readonly CaptureClick _click = new();
    private float _scroll;

    public DevPanelModel? Model { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>Index of the selected entry in <see cref="RowEntries"/>, or -1.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The field being edited, or null.</summary>
    public DevPanelField? Editing { get; private set; }

    /// <summary>The text typed so far into the field being edited.</summary>
    public string EditText { get; private set; } = "";

    public static DevPanel Current => EngineRuntime.Current.GetService<DevPanel>();

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Input, this, order: 60);
        runtime.Loop.Register(FramePhase.LateUpdate, this, order: 1000);
        runtime.Loop.Register(FramePhase.Render, this, OverlayRenderer.DevPanelOrder);
    }

    /// <summary>Lists <paramref name="options"/> in the panel (replacing any earlier object) and enables F1 and the button.</summary>
    public void SetOptions(object options)
    {
        if (_notifier != null) _notifier.PropertyChanged -= OnPropertyChanged;
        Model = DevPanelModel.Build(options);
        _notifier = options as INotifyPropertyChanged;
        if (_notifier != null) _notifier.PropertyChanged += OnPropertyChanged;
        _rows.Clear();
        foreach (var (name, entries) in Model.Groups)
        {
            _rows.Add(new Row(name, null));
            foreach (var e in entries) _rows.Add(new Row(name, e));
        }

        Selected = -1;
        EndEdit(commit: false);
    }

    public void Open()
    {
        if (Model == null || IsOpen) return;
        IsOpen = true;
        _capture ??= _runtime.GetService<InputSystem>().Claim(this);
        RefreshAll();
    }

    public void Close()
    {
        if (!IsOpen) return;
        EndEdit(commit: false);
        IsOpen = false;
        ReleaseCapture();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Dispose()
    {
        if (_notifier != null) _notifier.PropertyChanged -= OnPropertyChanged;
        ReleaseCapture();
        _runtime.Loop.Unregister(FramePhase.Input, this);
        _runtime.Loop.Unregister(FramePhase.LateUpdate, this);
        _runtime.Loop.Unregister(FramePhase.Render, this);
    }

    public void OnFramePhase(FramePhase phase)
    {
        if (Model == null) return;
        switch (phase)
        {
            case FramePhase.Input:
                HandleInput();
                break;
            case FramePhase.LateUpdate:
                if (IsOpen) RefreshAll();
                break;
            case FramePhase.Render:
                Draw();
                break;
        }
    }

    private void RefreshAll()
    {
        foreach (var r in _rows)
            if (r.Entry is DevPanelField f) f.Refresh();
    }

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        foreach (var r in _rows)
            if (r.Entry is DevPanelField f && (string.IsNullOrEmpty(e.PropertyName) || f.Name == e.PropertyName)) f.Refresh();
    }

    private void ReleaseCapture()
    {
        _capture?.Dispose();
        _capture = null;
        _click.Reset();
    }

    private readonly record struct Row(string Category, DevPanelEntry? Entry);
}
