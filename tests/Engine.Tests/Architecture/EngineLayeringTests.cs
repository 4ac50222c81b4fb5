namespace Engine.Tests.Architecture;

/// <summary>
/// The engine's folders are its boundaries: each top-level folder is one namespace, and this
/// table says which other namespaces each may use, read from the compiled assembly (signatures
/// and the types, methods and fields method bodies name).
/// </summary>
/// <remarks>
/// The kernel (the run, its frame loop and the services it owns) is one unit: its namespaces
/// use one another, and every namespace may use them. Outside the kernel a namespace uses only
/// what its row lists, and the rows form no cycle, so the folders stack in layers: devices and
/// data, then the world and its drawing, then what is built on them, the developer tools and
/// platform stand-ins, and the hosts on top, which wire everything and which nothing uses.
/// The few uses that cross a boundary on purpose are listed once, narrowed to the types
/// involved, with the reason; an exception nothing needs any more fails too, so the list
/// shrinks when its reason goes.
/// </remarks>
public sealed class EngineLayeringTests
{
    private static readonly string[] Kernel = ["Core", "Logging", "Async", "Reactive", "Routines"];

    /// <summary>Each namespace outside the kernel, and the ones outside the kernel it may use.</summary>
    private static readonly Dictionary<string, string[]> MayUse = new(StringComparer.Ordinal)
    {
        // Devices and data: the kernel only.
        ["Storage"] = [],
        ["Input"] = [],
        ["Audio"] = [],
        ["Analytics"] = ["Storage"],
        ["Platform"] = [],
        ["Pooling"] = [],
        ["Web"] = [],
        ["Tween"] = [],

        // The world and its drawing. Physics knows nothing of Rendering (its debug wireframes aside, below), nor Rendering of Physics.
        ["Physics"] = [],
        ["Rendering"] = [],
        ["Assets"] = ["Storage"],
        ["Replay"] = ["Input"],

        // Built on them. UI knows nothing of Physics.
        ["UI"] = ["Input", "Rendering", "Tween"],
        ["Animation"] = ["Physics", "Rendering"],
        ["Navigation"] = ["Physics"],

        // Developer tools and the platform services' desktop stand-ins, drawn as overlays.
        ["DevPanel"] = ["Input", "UI"],
        ["Ads"] = ["Input", "Storage", "UI"],
        ["Haptics"] = ["UI"],

        // The hosts open the window (or not), build the run and wire every service.
        ["Hosting"] = ["Storage", "Input", "Audio", "Analytics", "Platform", "Pooling", "Web", "Tween", "Physics", "Rendering",
            "Assets", "Replay", "UI", "Animation", "Navigation", "DevPanel", "Ads", "Haptics"],
    };

    /// <summary>Uses that cross a boundary on purpose. A null type means any type of that namespace.</summary>
    private static readonly Exemption[] Exemptions =
    [
        new("Core", "Engine.Core.RunSettings", "Rendering", null,
            "one run's values that static members reach (particle gravity, the shaders the game registered) live together, so the next run starts from the defaults"),
        new("Logging", "Engine.Logging.FileLogSink", "Storage", null,
            "the log file is written through the crash-safe file in the data folder, like every other file the engine keeps"),
        new("Physics", "Engine.Physics.PhysicsDebugDraw", "Input", null,
            "the collider wireframes belong to the world they draw and switch on their own key (F4)"),
        new("Physics", "Engine.Physics.PhysicsDebugDraw", "Rendering", null,
            "the collider wireframes are drawn with the main camera's view and projection, so they sit on the rendered scene"),
        new("Rendering", "Engine.Rendering.FramebufferScreenshot", "Storage", null,
            "a screenshot is written like every other file the engine keeps: a temporary of its own, then an atomic replace"),
        new("Rendering", "Engine.Rendering.StatsOverlay", "Input", null,
            "the statistics overlay switches on F3, read through the input system so an overlay that holds the input also holds this key"),
        new("Rendering", null, "UI", "Engine.UI.Sprite",
            "a world-space sprite draws the same image type as a UI image: one sprite type, uploaded once"),
    ];

    private static readonly Lazy<NamespaceDependencies> Graph = new(() => NamespaceDependencies.Of(typeof(EngineRuntime).Assembly));

    public static TheoryData<string> Namespaces()
    {
        var data = new TheoryData<string>();
        foreach (var ns in Kernel) data.Add(ns);
        foreach (var ns in MayUse.Keys) data.Add(ns);
        return data;
    }

    [Fact]
    public void EveryEngineNamespaceHasARow()
    {
        var rows = new SortedSet<string>(Kernel.Concat(MayUse.Keys).Select(n => "Engine." + n), StringComparer.Ordinal);
        var actual = new SortedSet<string>(Graph.Value.Namespaces.Where(IsEngine), StringComparer.Ordinal);
        Assert.Equal(rows, actual);
    }

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void ANamespaceUsesOnlyWhatItsRowAllows(string from)
    {
        var problems = new List<string>();
        foreach (var ((user, used), uses) in Graph.Value.Edges)
        {
            if (user != "Engine." + from || !IsEngine(used)) continue;
            var to = used["Engine.".Length..];
            if (Allowed(from, to)) continue;
            var unexcused = uses.Where(u => !Exemptions.Any(e => e.Covers(from, to, u))).ToList();
            if (unexcused.Count == 0) continue;
            problems.Add($"{from} must not use {to}: " + string.Join("; ", unexcused.Take(3)) +
                (unexcused.Count > 3 ? $" (and {unexcused.Count - 3} more)" : ""));
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void EveryExemptionIsStillNeeded()
    {
        var stale = Exemptions
            .Where(e => !Graph.Value.Edges.TryGetValue(("Engine." + e.From, "Engine." + e.To), out var uses) || !uses.Any(u => e.Covers(e.From, e.To, u)))
            .Select(e => $"{e.FromType ?? e.From} -> {e.ToType ?? e.To}")
            .ToList();
        Assert.True(stale.Count == 0, "no longer used, remove from the list: " + string.Join(", ", stale));
    }

    [Fact]
    public void TheRowsStackInLayers()
    {
        foreach (var (ns, uses) in MayUse)
        {
            foreach (var used in uses)
            {
                Assert.True(MayUse.ContainsKey(used), $"{ns} lists {used}, which has no row (or is in the kernel, which needs no listing)");
            }
        }

        // Peel off, again and again, the namespaces whose allowed uses are all peeled: a cycle is what is left.
        var placed = new HashSet<string>(StringComparer.Ordinal);
        bool progress;
        do
        {
            progress = false;
            foreach (var (ns, uses) in MayUse)
            {
                if (!placed.Contains(ns) && uses.All(placed.Contains)) progress |= placed.Add(ns);
            }
        }
        while (progress);

        Assert.True(placed.Count == MayUse.Count, "these rows are in a cycle, or build on one: " + string.Join(", ", MayUse.Keys.Where(n => !placed.Contains(n))));
        Assert.DoesNotContain(MayUse, row => row.Value.Contains("Hosting"));
    }

    /// <summary>
    /// A file's namespace is its top folder's, so the table speaks of folders: a file copied into
    /// Physics from Rendering cannot keep Rendering's namespace and its freedoms.
    /// </summary>
    [Fact]
    public void EveryEngineFileIsInItsFoldersNamespace()
    {
        var root = EngineSources();
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            if (parts[0] is "obj" or "bin") continue;
            var declared = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal)) ?? "no namespace";
            if (parts.Length == 1) wrong.Add($"{relative}: at the engine's root; it belongs in a folder");
            else if (declared != $"namespace Engine.{parts[0]};") wrong.Add($"{relative} declares '{declared}', expected 'namespace Engine.{parts[0]};'");
        }

        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    private static string EngineSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Engine");
            if (File.Exists(Path.Combine(candidate, "Engine.csproj"))) return candidate;
        }

        throw new DirectoryNotFoundException("src/Engine (with Engine.csproj) was not found above " + AppContext.BaseDirectory);
    }

    private static bool IsEngine(string ns) => ns.StartsWith("Engine.", StringComparison.Ordinal);

    private static bool Allowed(string from, string to) =>
        Kernel.Contains(to) || (MayUse.TryGetValue(from, out var uses) && uses.Contains(to));

    private sealed record Exemption(string From, string? FromType, string To, string? ToType, string Reason)
    {
        public bool Covers(string from, string to, TypeUse use) =>
            from == From && to == To && (FromType == null || use.FromType == FromType) && (ToType == null || use.ToType == ToType);
    }
}
