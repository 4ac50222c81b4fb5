using System.Globalization;
using System.Reflection;
using Engine.Async;
using Engine.Logging;

namespace Engine.DevPanel;

public enum DevFieldKind
{
    Int,
    Float,
    Bool,
    String,
}

/// <summary>One line of the dev panel: an editable value or a command button.</summary>
public abstract class DevPanelEntry
{
    protected DevPanelEntry(string name, string category)
    {
        Name = name;
        Category = category;
    }

    public string Name { get; }

    public string Category { get; }

    /// <summary>The last error of an edit or a command on this line, shown beside it; null when fine.</summary>
    public string? Error { get; internal set; }
}

/// <summary>
/// A public read-write int, float, bool or string property of the options object. Its value is
/// read through a typed delegate and its text remade only when the value changes, so refreshing
/// every frame allocates nothing.
/// </summary>
public sealed class DevPanelField : DevPanelEntry
{
    private readonly Func<int>? _getInt;
    private readonly Action<int>? _setInt;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly Func<bool>? _getBool;
    private readonly Action<bool>? _setBool;
    private readonly Func<string?>? _getString;
    private readonly Action<string?>? _setString;
    private int _lastInt;
    private float _lastFloat;
    private bool _lastBool;
    private string? _lastString;
    private bool _read;

    internal DevPanelField(PropertyInfo property, object target, string category, DevFieldKind kind)
        : base(property.Name, category)
    {
        Kind = kind;
        var get = property.GetMethod!;
        var set = property.SetMethod!;
        switch (kind)
        {
            case DevFieldKind.Int:
                _getInt = get.CreateDelegate<Func<int>>(target);
                _setInt = set.CreateDelegate<Action<int>>(target);
                break;
            case DevFieldKind.Float:
                _getFloat = get.CreateDelegate<Func<float>>(target);
                _setFloat = set.CreateDelegate<Action<float>>(target);
                break;
            case DevFieldKind.Bool:
                _getBool = get.CreateDelegate<Func<bool>>(target);
                _setBool = set.CreateDelegate<Action<bool>>(target);
                break;
            default:
                _getString = get.CreateDelegate<Func<string?>>(target);
                _setString = set.CreateDelegate<Action<string?>>(target);
                break;
        }
    }

    public DevFieldKind Kind { get; }

    /// <summary>The value as last read, in invariant text ("True"/"False" for booleans).</summary>
    public string DisplayText { get; private set; } = "";

    public bool BoolValue => _lastBool;

    /// <summary>Reads the value again; the text is remade only if it changed. A getter that throws shows its error.</summary>
    public void Refresh()
    {
        try
        {
            switch (Kind)
            {
                case DevFieldKind.Int:
                    var i = _getInt!();
                    if (_read && i == _lastInt) return;
                    _lastInt = i;
                    DisplayText = i.ToString(CultureInfo.InvariantCulture);
                    break;
                case DevFieldKind.Float:
                    var f = _getFloat!();
                    if (_read && f.Equals(_lastFloat)) return;
                    _lastFloat = f;
                    DisplayText = f.ToString("0.###", CultureInfo.InvariantCulture);
                    break;
                case DevFieldKind.Bool:
                    var b = _getBool!();
                    if (_read && b == _lastBool) return;
                    _lastBool = b;
                    DisplayText = b ? "True" : "False";
                    break;
                default:
                    var s = _getString!();
                    if (_read && ReferenceEquals(s, _lastString)) return;
                    _lastString = s;
                    DisplayText = s ?? "";
                    break;
            }

            _read = true;
        }
        catch (Exception e)
        {
            Error = "read failed: " + (e.InnerException ?? e).Message;
        }
    }

    /// <summary>Parses <paramref name="text"/> for this field's type and sets it; false (with <see cref="DevPanelEntry.Error"/>) if it cannot.</summary>
    public bool TrySetFromText(string text)
    {
        var t = text.Trim();
        switch (Kind)
        {
            case DevFieldKind.Int:
                if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return Fail($"'{text}' is not a whole number");
                return Set(() => _setInt!(i));
            case DevFieldKind.Float:
                if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return Fail($"'{text}' is not a number");
                return Set(() => _setFloat!(f));
            case DevFieldKind.Bool:
                if (!bool.TryParse(t, out var b)) return Fail($"'{text}' is not True or False");
                return Set(() => _setBool!(b));
            default:
                return Set(() => _setString!(text));
        }
    }

    public bool Toggle() => Kind == DevFieldKind.Bool && Set(() => _setBool!(!_getBool!()));

    /// <summary>Adds <paramref name="steps"/> to a number: whole steps for ints, tenths for floats.</summary>
    public bool Nudge(int steps) => Kind switch
    {
        DevFieldKind.Int => Set(() => _setInt!(_getInt!() + steps)),
        DevFieldKind.Float => Set(() => _setFloat!(MathF.Round((_getFloat!() + steps * 0.1f) * 1000f) / 1000f)),
        _ => false,
    };

    private bool Fail(string message)
    {
        Error = message;
        return false;
    }

    private bool Set(Action set)
    {
        try
        {
            set();
            Error = null;
            Refresh();
            return true;
        }
        catch (Exception e)
        {
            Error = (e.InnerException ?? e).Message;
            Log.Warning($"Dev panel: setting {Name} failed: {e.Message}");
            return false;
        }
    }
}

/// <summary>A public parameterless method of the options object, run by its button. A returned task runs on and its failure is logged.</summary>
public sealed class DevPanelCommand : DevPanelEntry
{
    private readonly MethodInfo _method;
    private readonly object _target;

    internal DevPanelCommand(MethodInfo method, object target, string category)
        : base(method.Name, category)
    {
        _method = method;
        _target = target;
    }

    public int RunCount { get; private set; }

    public void Run()
    {
        RunCount++;
        try
        {
            var result = _method.Invoke(_target, null);
            if (result is Task task) task.Forget(_target);
            Error = null;
        }
        catch (TargetInvocationException e)
        {
            var inner = e.InnerException ?? e;
            Error = inner.Message;
            Log.Error($"Dev panel: the command {Name} failed: {inner}");
        }
    }
}
