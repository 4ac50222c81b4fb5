/*
 * Checks how a data manager binds observable values to preference keys, by running it through
 * whole launches in a headless host. A test calls Launch, which ends the run before it, starts
 * another on the same directory and adds a TestData, whose initialisation loads and binds its
 * values. Outcomes are then read at three levels: the bound values, Prefs for the store in memory,
 * and OnDisk for what has reached the file. Keeping the last two apart is what lets a test tell a
 * written value from a persisted one.
 */
using System.Globalization;
using Tollmark.Core.ManagersCore;

namespace Tollmark.Tests.Modules.Data;

/// <summary>
/// Saved data across launches: each launch is a run over the same data directory, so what one
/// launch leaves in the preference file is what the next one reads.
/// </summary>
public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps one case from
    /// reading the preference file of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrow-data-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    /// <summary>
    /// The host goes first because a run saves its store at exit; deleting the directory before
    /// that would let the save touch it afterwards. A test that never created the directory ends in
    /// the empty catch.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string PrefsFile => Path.Combine(_dir, PrefsStore.DefaultFileName);

    /// <summary>
    /// Reads the log of the current host only, so errors of an earlier launch are gone after the
    /// next one. Launch must have run first, as _host is null until then.
    /// </summary>
    private List<string> Errors => _host!.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Ends the previous launch (the run saves its store at exit) and starts a new one.</summary>
    private TestData Launch(Action<PrefsStore>? before = null)
    {
        // Ending the old run before the new host starts puts its exit save on disk in time to be
        // read.
        _host?.Dispose();
        _host = new HeadlessHost(new EngineOptions { DataDirectory = _dir });
        // Seeding has to come before the script is added, because TestData reads its keys while it
        // initialises.
        before?.Invoke(Prefs.Store);
        var data = new SceneObject("Data").AddScript<TestData>();
        // Resolving straight after AddScript shows that initialisation has finished and the
        // manager is registered, so callers can use the bound values at once.
        Assert.Same(data, Managers.Resolve<TestData>());
        return data;
    }

    /// <summary>What a fresh reader of the file on disk sees (the store's persisted state, not its memory).</summary>
    private PrefsStore OnDisk() => new(PrefsFile, new LogHub());

    /// <summary>
    /// Level and TutorialDone are the values saved on change, and TutorialDone is bound last, so
    /// its save carries the keys written back by the bindings before it.
    /// </summary>
    [Fact]
    public void First_launch_takes_the_defaults_writes_every_key_back_and_persists_the_store()
    {
        var data = Launch();

        Assert.True(data.Sound.Value);
        Assert.Equal(0, data.Level.Value);
        Assert.Equal(0.8f, data.Volume.Value);
        Assert.Equal("Pilot", data.PlayerName.Value);
        Assert.Equal(TestData.NeverVisited, data.LastVisit.Value);
        Assert.False(data.TutorialDone.Value);

        // The values saved on change persisted the store, with every key written before them.
        var disk = OnDisk();
        // Both sides are sorted, so the check covers which keys exist and not the order the store
        // lists them in.
        Assert.Equal(TestData.Keys.Order(StringComparer.Ordinal), disk.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, disk.GetInt("Sound"));
        // A false boolean is stored as the integer 0, which GetInt could not tell from a missing
        // key; asking for the kind can.
        Assert.Equal(PrefKind.Int, disk.KindOf("TutorialDone"));
        Assert.Equal(0.8f, disk.GetFloat("Volume"));
        Assert.Equal(TestData.NeverVisited.ToBinary().ToString(CultureInfo.InvariantCulture), disk.GetString("LastVisit"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Booleans are stored as integers and anything but zero loads as true, negative numbers
    /// included. Binding then writes the normal form back: 5 and -3 both become 1.
    /// </summary>
    [Fact]
    public void Stored_values_are_loaded_and_a_non_zero_boolean_is_written_back_as_one()
    {
        var visit = new DateTime(2026, 12, 23, 3, 30, 0, DateTimeKind.Utc);
        var data = Launch(store =>
        {
            store.SetInt("Sound", 5);
            store.SetInt("Level", 7);
            store.SetFloat("Volume", 0.25f);
            store.SetString("PlayerName", "Kestrel");
            store.SetString("LastVisit", visit.ToBinary().ToString(CultureInfo.InvariantCulture));
            store.SetInt("TutorialDone", -3);
        });

        Assert.True(data.Sound.Value);
        Assert.Equal(1, Prefs.GetInt("Sound"));
        Assert.True(data.TutorialDone.Value);
        Assert.Equal(1, Prefs.GetInt("TutorialDone"));
        Assert.Equal(7, data.Level.Value);
        Assert.Equal(0.25f, data.Volume.Value);
        Assert.Equal("Kestrel", data.PlayerName.Value);
        Assert.Equal(visit, data.LastVisit.Value);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, data.LastVisit.Value.Kind);
    }

    [Fact]
    public void Every_change_is_written_and_only_values_saved_on_change_persist_the_store_at_once()
    {
        var data = Launch();

        // Money is bound without saving on change: 120 reaches the store in memory and marks it
        // dirty, while the file keeps the 0 from the first launch.
        data.Money.Value = 120;
        Assert.Equal(120, Prefs.GetInt("Money"));
        Assert.True(Prefs.Store.IsDirty);
        Assert.Equal(0, OnDisk().GetInt("Money"));

        // Level is saved on change, and a save writes the whole store, so the pending Money goes
        // to disk with it.
        data.Level.Value = 3;
        Assert.False(Prefs.Store.IsDirty);
        var disk = OnDisk();
        Assert.Equal(3, disk.GetInt("Level"));
        Assert.Equal(120, disk.GetInt("Money")); // written earlier, persisted with the level

        data.Volume.Value = 0.5f;
        data.PlayerName.Value = "Wren";
        // The platform persists the rest at exit: the next launch sees them.
        data = Launch();
        Assert.Equal(0.5f, data.Volume.Value);
        Assert.Equal("Wren", data.PlayerName.Value);
        Assert.Equal(3, data.Level.Value);
    }

    /// <summary>
    /// Prefs.SetInt goes round the binding, which leaves the bound value at 5 and the store at 7.
    /// Assigning 5 again is no change, so the 7 stays; assigning 6 is one, and overwrites it.
    /// </summary>
    [Fact]
    public void Setting_the_value_a_binding_already_holds_writes_nothing()
    {
        var data = Launch();
        data.Money.Value = 5;
        // Someone else changes the key: a write of the bound value would put 5 back.
        Prefs.SetInt("Money", 7);

        data.Money.Value = 5;
        Assert.Equal(7, Prefs.GetInt("Money"));

        data.Money.Value = 6;
        Assert.Equal(6, Prefs.GetInt("Money"));
    }

    [Fact]
    public void A_disabled_data_manager_writes_no_more_changes_and_binds_afresh_when_enabled_again()
    {
        var data = Launch();
        data.Money.Value = 10;

        // Disabling cuts the link from value to store: the observable still accepts 99, but the
        // key stays at 10.
        data.Enabled = false;
        data.Money.Value = 99;
        Assert.Equal(10, Prefs.GetInt("Money"));

        data.Enabled = true;
        // Binding again reloads from the store; the change made while disabled is gone.
        Assert.Equal(10, data.Money.Value);
        data.Money.Value = 11;
        Assert.Equal(11, Prefs.GetInt("Money"));
    }

    [Fact]
    public void ResetData_then_a_new_launch_gives_the_first_launch_values()
    {
        var data = Launch();
        data.Level.Value = 9;
        data.Sound.Value = false;
        data.PlayerName.Value = "Wren";

        // ResetData empties the store in memory and SaveData puts that empty state on disk, where
        // it is checked before any exit save. The next launch then finds no keys and each binding
        // takes its default.
        data.ResetData();
        Assert.Equal(0, Prefs.Store.Count);
        data.SaveData();
        Assert.Equal(0, OnDisk().Count);

        data = Launch();
        Assert.Equal(0, data.Level.Value);
        Assert.True(data.Sound.Value);
        Assert.Equal("Pilot", data.PlayerName.Value);
    }

    /// <summary>
    /// The cases cover the three kinds and both ends of the range. The extra 5358 ticks are about
    /// half a millisecond, which a format of millisecond precision would lose.
    /// </summary>
    public static TheoryData<DateTime> DateTimes() => new()
    {
        new DateTime(2026, 12, 23, 3, 14, 15, 926, DateTimeKind.Utc).AddTicks(5358),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified),
        new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local),
        DateTime.MinValue,
        DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
    };

    [Theory]
    [MemberData(nameof(DateTimes))]
    public void A_date_time_round_trips_to_the_tick_with_its_kind_through_its_binary_text(DateTime value)
    {
        var data = Launch();
        // No binding uses the key "When", so this part tests the reader and writer alone;
        // LastVisit below takes the same value through a binding and the file.
        data.WriteDateTime("When", value);

        Assert.Equal(value.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.GetString("When"));
        var read = data.ReadDateTime("When", TestData.NeverVisited);
        Assert.Equal(value.Ticks, read.Ticks);
        Assert.Equal(value.Kind, read.Kind);

        // And across a launch, through the file.
        data.LastVisit.Value = value;
        data = Launch();
        Assert.Equal(value.Ticks, data.LastVisit.Value.Ticks);
        Assert.Equal(value.Kind, data.LastVisit.Value.Kind);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A missing key and the text "-1" give the default silently, while other unreadable text also
    /// logs an error. The longest number does parse as a long, so it fails one step later, when it
    /// is turned into a date.
    /// </summary>
    [Theory]
    [InlineData(null, false)] // absent
    [InlineData("-1", false)] // the reader's own "absent" text
    [InlineData("", true)]
    [InlineData("yesterday", true)]
    [InlineData("9223372036854775807", true)] // ticks beyond the last date
    public void A_date_time_that_is_absent_or_unreadable_yields_the_default(string? stored, bool reported)
    {
        var data = Launch(store =>
        {
            if (stored != null) store.SetString("When", stored);
        });
        var fallback = new DateTime(2020, 2, 2, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(fallback, data.ReadDateTime("When", fallback));
        if (reported) Assert.Equal(["[DataManager]: couldn't get correct data for date-time from key \"When\""], Errors);
        else Assert.Empty(Errors);
    }

    [Fact]
    public void A_serialisable_value_round_trips_its_fields_and_properties_as_json()
    {
        var data = Launch();
        var loadout = new Loadout { Weapon = "gravity gun", Charges = 3, Ranges = [1.5f, 12f], Unlocked = true };
        data.WriteSerializable("Loadout", loadout);

        // The text is matched without a space after the colon, so this also fixes the JSON as
        // compact rather than indented.
        Assert.Contains("\"Weapon\":\"gravity gun\"", Prefs.GetString("Loadout"), StringComparison.Ordinal);
        // The default passed here has an empty Weapon and no Charges, so the values checked below
        // can only come from the stored text.
        var read = data.ReadSerialized("Loadout", new Loadout());
        Assert.Equal("gravity gun", read.Weapon);
        Assert.Equal(3, read.Charges);
        Assert.Equal([1.5f, 12f], read.Ranges);
        Assert.True(read.Unlocked);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The text "null" is valid JSON but gives no object, so it counts as unreadable like the
    /// broken cases. Each case must log exactly one error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Weapon\":")] // truncated
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")] // a list where an object belongs
    [InlineData("{\"Charges\":\"many\"}")] // a field of the wrong type
    public void Unreadable_serialised_data_is_reported_with_its_key_and_yields_the_default(string stored)
    {
        var data = Launch(store => store.SetString("Loadout", stored));
        var fallback = new Loadout { Weapon = "fists" };

        // Checking for the same reference shows that the caller's own default comes back, not a
        // copy or a half-filled object.
        Assert.Same(fallback, data.ReadSerialized("Loadout", fallback));
        Assert.Equal(["[DataManager]: couldn't get correct data for serializable from key \"Loadout\""], Errors);
        // Nothing was thrown away: the damaged text is still there to look at.
        Assert.Equal(stored, Prefs.GetString("Loadout"));
    }

    [Fact]
    public void A_type_the_json_library_cannot_build_is_reported_and_yields_the_default_instead_of_throwing()
    {
        var data = Launch(store => store.SetString("Loadout", "{\"Weapon\":\"gun\"}"));

        // An interface (no way to create one) and a constructor whose parameter binds to no field:
        // the library throws NotSupportedException and InvalidOperationException, not JsonException.
        IComparable fallback = 5;
        Assert.Same(fallback, data.ReadSerialized("Loadout", fallback));
        var unbuildable = new Unbuildable(1);
        Assert.Same(unbuildable, data.ReadSerialized("Loadout", unbuildable));
        Assert.Equal(2, Errors.Count(e => e == "[DataManager]: couldn't get correct data for serializable from key \"Loadout\""));
    }

    /// <summary>
    /// The constructor parameter is called unmatched while the property is Value, so the JSON
    /// library cannot pair them; renaming either to match the other would defeat the test.
    /// </summary>
    public sealed class Unbuildable(int unmatched)
    {
        public int Value { get; } = unmatched;
    }

    [Fact]
    public void An_absent_serialisable_key_yields_the_default_silently_and_null_deletes_the_key()
    {
        var data = Launch();
        var fallback = new Loadout();
        Assert.Same(fallback, data.ReadSerialized("Loadout", fallback));

        data.WriteSerializable("Loadout", new Loadout { Charges = 1 });
        // Null removes the key instead of storing the text "null", which the reader would report
        // as unreadable on the next read.
        data.WriteSerializable<Loadout?>("Loadout", null);
        Assert.False(Prefs.HasKey("Loadout"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The caller's default applies only when the key is missing. A key that exists with another
    /// kind gives 0, false or an empty string, and the text "12" is not parsed as a number. The
    /// defaults passed are chosen to differ from those results.
    /// </summary>
    [Fact]
    public void A_key_of_another_kind_reads_as_the_stores_own_default_for_the_kind_asked()
    {
        var data = Launch(store =>
        {
            store.SetString("AsString", "12");
            store.SetInt("AsInt", 12);
        });

        Assert.Equal(0, data.ReadInt("AsString", 5));
        Assert.False(data.ReadBool("AsString", true));
        Assert.Equal(0f, data.ReadFloat("AsInt", 5f));
        Assert.Equal("", data.ReadString("AsInt", "five"));
        // Absent keys take the defaults given.
        Assert.Equal(5, data.ReadInt("Nothing", 5));
        Assert.True(data.ReadBool("Nothing", true));
    }

    /// <summary>
    /// Assigning null through a binding deletes the key, so the next launch treats it as never
    /// stored and PlayerName becomes "Pilot" again.
    /// </summary>
    [Fact]
    public void A_null_string_value_deletes_its_key_and_the_next_launch_takes_the_default()
    {
        var data = Launch();
        data.PlayerName.Value = "Wren";
        data.PlayerName.Value = null!;
        Assert.False(Prefs.HasKey("PlayerName"));
        Assert.Empty(Errors);

        data = Launch();
        Assert.Equal("Pilot", data.PlayerName.Value);
    }
}
