/*
 * Gives the tests a concrete data manager whose observable values are bound to preference keys
 * during initialisation. Each binding names the value, its key, the default for a missing key and
 * whether a change saves the store at once. The public Read and Write methods only pass on to the
 * inherited accessors, so tests can use keys that no binding holds.
 */
using Tollmark.Modules.Data;

namespace Tollmark.Tests.Modules.Data;

/// <summary>A data manager of the tests' own: one value of each kind, two of them saved on change.</summary>
public sealed class TestData : DataManager<TestData>
{
    public readonly ObservableValue<bool> Sound = new();
    public readonly ObservableValue<int> Level = new();
    public readonly ObservableValue<int> Money = new();
    public readonly ObservableValue<float> Volume = new();
    public readonly ObservableValue<string> PlayerName = new("");
    public readonly ObservableValue<DateTime> LastVisit = new();
    public readonly ObservableValue<bool> TutorialDone = new();

    public static readonly DateTime NeverVisited = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Must list the same keys as the bindings below, since a test compares it with the keys found
    /// on disk.
    /// </summary>
    public static readonly string[] Keys = ["Sound", "Level", "Money", "Volume", "PlayerName", "LastVisit", "TutorialDone"];

    /// <summary>
    /// The order matters: TutorialDone is bound last and saves on change, so on a first launch its
    /// save persists the keys before it. Returning a completed task lets initialisation finish
    /// without waiting.
    /// </summary>
    protected override Task ManagerInitialization()
    {
        BindBoolRP(Sound, "Sound", true, false);
        BindIntRP(Level, "Level", 0, true);
        BindIntRP(Money, "Money", 0, false);
        BindFloatRP(Volume, "Volume", 0.8f, false);
        BindStringRP(PlayerName, "PlayerName", "Pilot", false);
        BindDateTimeRP(LastVisit, "LastVisit", NeverVisited, false);
        BindBoolRP(TutorialDone, "TutorialDone", false, true);
        return Task.CompletedTask;
    }

    // The readers and writers are the concrete manager's tools; the tests reach them through these.
    public DateTime ReadDateTime(string key, DateTime noKeyValue) => GetDateTimeFromPrefs(key, noKeyValue);

    public void WriteDateTime(string key, DateTime value) => SetDateTimeToPrefs(key, value);

    public TS ReadSerialized<TS>(string key, TS noKeyResult) => GetSerializedFromPrefs(key, noKeyResult);

    public void WriteSerializable<TS>(string key, TS value) => SetSerializableToPrefs(key, value);

    public bool ReadBool(string key, bool noKeyValue) => GetBoolFromPrefs(key, noKeyValue);

    public int ReadInt(string key, int noKeyValue) => GetIntFromPrefs(key, noKeyValue);

    public float ReadFloat(string key, float noKeyValue) => GetFloatFromPrefs(key, noKeyValue);

    public string ReadString(string key, string noKeyResult) => GetStringFromPrefs(key, noKeyResult);
}

/// <summary>A serialisable value with public fields, a property and a nested list.</summary>
public sealed class Loadout
{
    /// <summary>
    /// Public fields next to a property make the round trip cover both sorts of member.
    /// </summary>
    public string Weapon = "";
    public int Charges;
    public List<float> Ranges = [];

    public bool Unlocked { get; set; }
}
