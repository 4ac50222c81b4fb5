/*
 * Checks how JSON files become typed config objects and how each kind of mistake is reported.
 * Every test gets its own temporary directory and a loader over registries that hold two
 * templates; Write puts a file there and the loader is asked for it by its relative name. The
 * nested config classes are the targets: their field types, initialisers and Validate decide what
 * a file may contain. Load throws a ConfigLoadException that carries kind, path, line and problem,
 * while TryLoad turns the same failure into a log entry.
 */
using System.Numerics;
using Engine.Tests.Storage;

namespace Engine.Tests.Assets;

public sealed class ConfigLoaderTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly AssetRegistries _registries = new();
    private readonly ConfigLoader _loader;

    public ConfigLoaderTests()
    {
        // The name given here comes back in messages, as in "expected the key of a template", and
        // the two keys form the "known: Enemy, Player" list.
        var templates = _registries.Of<Template>("template");
        templates.Add("Player", new Template("Player"));
        templates.Add("Enemy", new Template("Enemy"));
        _loader = new ConfigLoader(_registries, _dir.Path);
    }

    public void Dispose() => _dir.Dispose();

    public sealed record Template(string Name);

    /// <summary>
    /// Error messages list these members in declaration order, so reordering or renaming them
    /// changes the texts expected below.
    /// </summary>
    public enum Choose
    {
        RandomFromAll,
        LoopAll,
    }

    /// <summary>
    /// Inside this class the name hides System.Range, and the loader's messages quote it, as in
    /// "expected an object (Range)".
    /// </summary>
    public sealed class Range
    {
        public int Min;
        public int Max;
    }

    /// <summary>
    /// Holds one field of each kind the loader is tested with. The initialisers are the defaults
    /// that stay when a file leaves a field out.
    /// </summary>
    public sealed class GameConfig : ConfigAsset
    {
        /// <summary>
        /// A file that omits this field and a file that sets it to null both fail as MissingField,
        /// the first at "$" and the second at "$.Title".
        /// </summary>
        public required string Title { get; init; }
        public bool TapAim;
        public float TimeToGrab = 1f;
        public int Reward = 50;
        /// <summary>
        /// Being nullable, this field takes null, and its type error says "or null".
        /// </summary>
        public int? Cap;
        public Vector3 Offset;
        public Quaternion Rotation = Quaternion.Identity;
        public Color Tint = Color.White;
        public LayerMask AimMask;
        public Choose WhenDone;
        public Range Interval = new();
        public AssetRef<Template>? Player;
        public List<AssetRef<Template>> Spawns = [];

        /// <summary>
        /// Runs on the filled object and may both report errors and adjust values. Max is compared
        /// with Min as written, before the clamp: Min 3 with Max 1 is an error at $.Interval.Max,
        /// while Min -2 with Max 4 passes and Min then becomes 0.
        /// </summary>
        protected override void Validate(ConfigValidation validation)
        {
            if (Interval.Max < Interval.Min) validation.Error("$.Interval.Max", $"must be at least Min ({Interval.Min})");
            Interval.Min = Math.Max(0, Interval.Min);
        }
    }

    /// <summary>
    /// Returns the name and not the full path, because the loader resolves names against the
    /// directory it was given. Writing the same name again replaces the file.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, json);
        return name;
    }

    public sealed class KeyedConfig : ConfigAsset
    {
        public Dictionary<Choose, float> Weights = [];
    }

    [Fact]
    public void Maps_keyed_by_an_enum_take_member_names_and_reject_others_naming_the_key()
    {
        var config = _loader.Load<KeyedConfig>(Write("keyed.json", """{ "Weights": { "LoopAll": 2, "RandomFromAll": 0.5 } }"""));
        Assert.Equal(2f, config.Weights[Choose.LoopAll]);
        Assert.Equal(0.5f, config.Weights[Choose.RandomFromAll]);

        // "Loopall" differs from the member only in case, so this also shows that keys are matched
        // by exact case.
        var e = Assert.Throws<ConfigLoadException>(() => _loader.Load<KeyedConfig>(Write("bad.json", """{ "Weights": { "Loopall": 1 } }""")));
        Assert.Contains("Loopall", e.Message);
        Assert.Contains("RandomFromAll, LoopAll", e.Message);
    }

    [Fact]
    public void A_valid_file_fills_every_kind_of_field()
    {
        // Reward is left out on purpose of the default check, and several values are odd but
        // legal: a null for a nullable, a rotation of length 2, a negative Min and a trailing
        // comma.
        var name = Write("game.json", """
            {
              // comments and trailing commas are fine in authored files
              "Title": "Kestrow",
              "TapAim": true,
              "TimeToGrab": 0.75,
              "Cap": null,
              "Offset": [1, 2.5, -3],
              "Rotation": [0, 0, 0, 2],
              "Tint": "#FF800040",
              "AimMask": 5,
              "WhenDone": "LoopAll",
              "Interval": { "Min": -2, "Max": 4 },
              "Player": "Player",
              "Spawns": ["Enemy", "Enemy", "Player"],
            }
            """);

        var c = _loader.Load<GameConfig>(name);

        Assert.Equal("Kestrow", c.Title);
        Assert.True(c.TapAim);
        Assert.Equal(0.75f, c.TimeToGrab);
        // The file has no Reward, so the initialiser's 50 must survive the load.
        Assert.Equal(50, c.Reward);
        Assert.Null(c.Cap);
        Assert.Equal(new Vector3(1, 2.5f, -3), c.Offset);
        // [0, 0, 0, 2] has length 2 and is normalised to (0, 0, 0, 1), the identity.
        Assert.Equal(Quaternion.Identity, c.Rotation);
        // The digits are red, green, blue, alpha: FF is 255 or 1, 80 is 128/255, 00 is 0 and 40 is
        // 64/255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), c.Tint);
        Assert.Equal(new LayerMask(5), c.AimMask);
        Assert.Equal(Choose.LoopAll, c.WhenDone);
        // The file says -2; Validate raised it to 0, which shows that its changes reach the
        // caller.
        Assert.Equal(0, c.Interval.Min);
        // The key resolves to the very object in the registry, not to an equal copy.
        Assert.Same(_registries.Of<Template>()["Player"], c.Player!.Value);
        Assert.Equal(["Enemy", "Enemy", "Player"], c.Spawns.Select(s => s.Value.Name));
        Assert.Equal(_dir.File(name), c.SourcePath);
    }

    /// <summary>
    /// Each row gives the file's text, the kind of problem, its JSON path and a part of the problem
    /// text. Some rows guard against lenient parsing: .NET's own enum parsing takes "1" and
    /// "RandomFromAll, LoopAll", yet both are refused here, and 3000000000 is a whole number but
    /// exceeds the Int32 maximum of 2147483647. List items carry their index, so the second spawn
    /// is $.Spawns[1].
    /// </summary>
    public static TheoryData<string, ConfigProblem, string, string> BadFiles => new()
    {
        { """{ "Title": "a", "TimeToGrap": 1 }""", ConfigProblem.UnknownField, "$.TimeToGrap", "unknown field \"TimeToGrap\" (GameConfig has no field of that name) Did you mean \"TimeToGrab\"?" },
        { """{ "Title": "a", "Interval": { "Min": 0, "Mx": 1 } }""", ConfigProblem.UnknownField, "$.Interval.Mx", "unknown field \"Mx\" (Range has no field of that name) Did you mean \"Max\"?" },
        { """{ "Title": "a", "Interval": { "Middle": 1 } }""", ConfigProblem.UnknownField, "$.Interval.Middle", "Its fields: Min, Max." },
        { """{ "title": "a" }""", ConfigProblem.UnknownField, "$.title", "Did you mean \"Title\"?" },
        { """{ "Title": "a", "TimeToGrab": "fast" }""", ConfigProblem.WrongType, "$.TimeToGrab", "expected a number (Single), found a string (\"fast\")" },
        { """{ "Title": "a", "Reward": 1.5 }""", ConfigProblem.WrongType, "$.Reward", "expected an integer (Int32), found the number 1.5" },
        { """{ "Title": "a", "Reward": "50" }""", ConfigProblem.WrongType, "$.Reward", "expected an integer" },
        { """{ "Title": "a", "Reward": 3000000000 }""", ConfigProblem.WrongType, "$.Reward", "expected an integer (Int32), found the number 3000000000" },
        { """{ "Title": "a", "Cap": "x" }""", ConfigProblem.WrongType, "$.Cap", "expected an integer (Int32) or null" },
        { """{ "Title": "a", "TapAim": 1 }""", ConfigProblem.WrongType, "$.TapAim", "expected true or false" },
        { """{ "Title": "a", "Interval": [0, 1] }""", ConfigProblem.WrongType, "$.Interval", "expected an object (Range), found an array" },
        { """{ "Title": "a", "Offset": [1, 2] }""", ConfigProblem.WrongType, "$.Offset", "[x, y, z], found 2 numbers" },
        { """{ "Title": "a", "Tint": "orange" }""", ConfigProblem.WrongType, "$.Tint", "#RRGGBB" },
        { """{ "Title": "a", "WhenDone": 7 }""", ConfigProblem.WrongType, "$.WhenDone", "expected one of RandomFromAll, LoopAll" },
        { """{ "Title": "a", "WhenDone": "loopAll" }""", ConfigProblem.WrongType, "$.WhenDone", "found \"loopAll\"" },
        { """{ "Title": "a", "WhenDone": "RandomFromAll, LoopAll" }""", ConfigProblem.WrongType, "$.WhenDone", "expected one of" },
        { """{ "Title": "a", "WhenDone": "1" }""", ConfigProblem.WrongType, "$.WhenDone", "expected one of" },
        { """{ "TapAim": true }""", ConfigProblem.MissingField, "$", "missing required field \"Title\"" },
        { """{ "Title": null }""", ConfigProblem.MissingField, "$.Title", "null is not allowed" },
        { """{ "Title": "a", "Player": "Boss" }""", ConfigProblem.UnknownReference, "$.Player", "\"Boss\" (known: Enemy, Player)" },
        { """{ "Title": "a", "Spawns": ["Enemy", "enemy"] }""", ConfigProblem.UnknownReference, "$.Spawns[1]", "Did you mean \"Enemy\"?" },
        { """{ "Title": "a", "Player": "" }""", ConfigProblem.UnknownReference, "$.Player", "empty" },
        { """{ "Title": "a", "Player": 3 }""", ConfigProblem.WrongType, "$.Player", "expected the key of a template" },
        { """{ "Title": "a", "Title": "b" }""", ConfigProblem.InvalidJson, "$.Title", "Duplicate property" },
        { """{ "Title": "a", """, ConfigProblem.InvalidJson, "$", "invalid JSON" },
        { """{ "Title": "a", "Interval": { "Min": 3, "Max": 1 } }""", ConfigProblem.InvalidValue, "$.Interval.Max", "must be at least Min (3)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_one_error_naming_the_file_the_path_and_the_problem(string json, ConfigProblem kind, string path, string problem)
    {
        var name = Write("bad.json", json);
        var e = Assert.Throws<ConfigLoadException>(() => _loader.Load<GameConfig>(name));
        Assert.Equal(kind, e.Kind);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // The message must open with file and path, so that a single log line is enough to find
        // the mistake.
        Assert.StartsWith($"bad.json: {path}", e.Message, StringComparison.Ordinal);
        Assert.Contains(e.Problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads()
    {
        // Written directly because Write uses the default encoding, which emits no byte order
        // mark.
        File.WriteAllText(_dir.File("bom.json"), """{ "Title": "with BOM" }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("with BOM", _loader.Load<GameConfig>("bom.json").Title);
    }

    [Fact]
    public void A_problem_on_a_later_line_gives_that_line()
    {
        // Lines are counted from 1 and the boolean Reward is on the third. The explicit \n keeps
        // that count independent of the source file's own line endings.
        var name = Write("lines.json", "{\n  \"Title\": \"a\",\n  \"Reward\": true\n}");
        var e = Assert.Throws<ConfigLoadException>(() => _loader.Load<GameConfig>(name));
        Assert.Equal(3, e.Line);
        Assert.Contains("(line 3)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var e = Assert.Throws<ConfigLoadException>(() => _loader.Load<GameConfig>("configs/none.json"));
        Assert.Equal(ConfigProblem.MissingFile, e.Kind);
        // The message opens with the name as it was asked for and also holds the full path, built
        // with the platform's separators, so the reader sees where the loader looked.
        Assert.StartsWith("configs/none.json: the file does not exist", e.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(_dir.Path, "configs", "none.json"), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_of_a_type_no_registry_holds_is_an_error()
    {
        // The field may be absent, but once a key is given it needs a registry of its type, and
        // only templates have one here.
        var name = Write("other.json", """{ "Clip": "Boom" }""");
        var e = Assert.Throws<ConfigLoadException>(() => _loader.Load<ClipConfig>(name));
        Assert.Equal(ConfigProblem.UnknownReference, e.Kind);
        Assert.Contains("no registry of Clip", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Try_load_logs_exactly_one_message_and_does_not_throw()
    {
        // A separate log with its own sink is passed in, so the entries counted are those of these
        // two loads.
        var log = new LogHub();
        var captured = new MemoryLogSink();
        log.AddSink(captured);
        var name = Write("bad.json", """{ "Title": "a", "Reward": "lots" }""");

        Assert.False(_loader.TryLoad<GameConfig>(name, out var config, log));
        Assert.Null(config);
        var entry = Assert.Single(captured.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("bad.json: $.Reward", entry.Message, StringComparison.Ordinal);

        // A missing file takes the same route as bad content: false and one more entry, two in
        // total.
        Assert.False(_loader.TryLoad<GameConfig>("missing.json", out _, log));
        Assert.Equal(2, captured.Entries.Count);
    }

    public sealed record Clip(string Name);

    public sealed class ClipConfig : ConfigAsset
    {
        public AssetRef<Clip>? Clip;
    }
}
