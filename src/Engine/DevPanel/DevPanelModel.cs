using System.ComponentModel;
using System.Reflection;

namespace Engine.DevPanel;

/// <summary>
/// What the dev panel lists for an options object: its public read-write int, float, bool and
/// string instance properties as fields and its public parameterless instance methods as
/// commands (inherited ones too, but not those of <see cref="object"/>), grouped by their
/// <see cref="CategoryAttribute"/> in order of first appearance, each group in declaration
/// order. Members without a category go under <see cref="DefaultCategory"/>; members marked
/// <c>[Browsable(false)]</c> are left out.
/// </summary>
public sealed class DevPanelModel
{
    public const string DefaultCategory = "General";

    private DevPanelModel(object options, List<(string Name, List<DevPanelEntry> Entries)> groups)
    {
        Options = options;
        Groups = groups;
    }

    public object Options { get; }

    public IReadOnlyList<(string Name, List<DevPanelEntry> Entries)> Groups { get; }

    public IEnumerable<DevPanelEntry> Entries => Groups.SelectMany(static g => g.Entries);

    public DevPanelEntry? Find(string name) => Entries.FirstOrDefault(e => e.Name == name);

    public static DevPanelModel Build(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var members = new List<(MemberInfo Member, DevPanelEntry Entry)>();
        foreach (var p in options.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            if (!IsBrowsable(p)) continue;
            DevFieldKind? kind = p.PropertyType == typeof(int) ? DevFieldKind.Int
                : p.PropertyType == typeof(float) ? DevFieldKind.Float
                : p.PropertyType == typeof(bool) ? DevFieldKind.Bool
                : p.PropertyType == typeof(string) ? DevFieldKind.String
                : null;
            if (kind == null) continue;
            members.Add((p, new DevPanelField(p, options, CategoryOf(p), kind.Value)));
        }

        foreach (var m in options.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.IsSpecialName || m.IsGenericMethodDefinition || m.GetParameters().Length > 0) continue;
            if (m.DeclaringType == typeof(object) || m.GetBaseDefinition().DeclaringType == typeof(object)) continue;
            if (!IsBrowsable(m)) continue;
            members.Add((m, new DevPanelCommand(m, options, CategoryOf(m))));
        }

        // Declaration order: base classes first, then by metadata order within a class.
        members.Sort((a, b) =>
        {
            var da = Depth(a.Member.DeclaringType!);
            var db = Depth(b.Member.DeclaringType!);
            if (da != db) return da.CompareTo(db);
            var kindOrder = (a.Entry is DevPanelCommand ? 1 : 0).CompareTo(b.Entry is DevPanelCommand ? 1 : 0);
            return kindOrder != 0 ? kindOrder : a.Member.MetadataToken.CompareTo(b.Member.MetadataToken);
        });

        var groups = new List<(string, List<DevPanelEntry>)>();
        foreach (var (_, entry) in members)
        {
            var group = groups.FindIndex(g => g.Item1 == entry.Category);
            if (group < 0)
            {
                groups.Add((entry.Category, []));
                group = groups.Count - 1;
            }

            groups[group].Item2.Add(entry);
        }

        var model = new DevPanelModel(options, groups);
        foreach (var e in model.Entries)
            if (e is DevPanelField f) f.Refresh();
        return model;
    }

    private static string CategoryOf(MemberInfo m) =>
        m.GetCustomAttribute<CategoryAttribute>()?.Category is { Length: > 0 } c ? c
        : m.DeclaringType?.GetCustomAttribute<CategoryAttribute>()?.Category is { Length: > 0 } t ? t
        : DefaultCategory;

    private static bool IsBrowsable(MemberInfo m) => m.GetCustomAttribute<BrowsableAttribute>()?.Browsable ?? true;

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }
}
