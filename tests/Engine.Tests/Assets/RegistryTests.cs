/*
 * Pins down how a keyed asset registry stores, finds and refuses items, including the exact
 * wording of its errors. Most tests build a Registry directly with a throwaway item type. The last
 * goes through the static Assets entry point under two successive hosts, to show that
 * registrations end with the run that made them.
 */
namespace Engine.Tests.Assets;

public sealed class RegistryTests
{
    /// <summary>
    /// Records compare by value, so the tests use Assert.Same to prove that the very instance added
    /// is returned.
    /// </summary>
    private sealed record Material(string Name);

    [Fact]
    public void Items_are_found_by_exact_key()
    {
        var r = new Registry<Material>("material");
        var red = new Material("red");
        r.Add("Red", red);
        Assert.Same(red, r.Get("Red"));
        Assert.Same(red, r["Red"]);
        Assert.True(r.TryGet("Red", out _));
        Assert.False(r.TryGet("red", out _));
        Assert.Equal(1, r.Count);
    }

    [Fact]
    public void A_duplicate_key_is_an_error_naming_the_kind_and_key_and_keeps_the_first()
    {
        var r = new Registry<Material>("material");
        var first = new Material("a");
        r.Add("Glow", first);
        // The second item has a different name, so the final check can tell whether the first was
        // kept or replaced.
        var e = Assert.Throws<ArgumentException>(() => r.Add("Glow", new Material("b")));
        Assert.Contains("material with the key \"Glow\" is already registered", e.Message, StringComparison.Ordinal);
        Assert.Same(first, r.Get("Glow"));
    }

    /// <summary>
    /// Known keys are listed sorted, not in the order added: Red, Blue gives "Blue, Red". The
    /// suggestion appears for "red", which differs from a key only in case, but not for "Green".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Glow", "No material is registered under the key \"Glow\" (none are registered).")]
    [InlineData(new[] { "Red", "Blue" }, "Green", "No material is registered under the key \"Green\" (known: Blue, Red).")]
    [InlineData(new[] { "Red", "Blue" }, "red", "No material is registered under the key \"red\" (known: Blue, Red). Did you mean \"Red\"?")]
    public void A_missing_key_is_an_error_listing_what_is_known(string[] keys, string wanted, string message)
    {
        var r = new Registry<Material>("material");
        foreach (var k in keys) r.Add(k, new Material(k));
        var e = Assert.Throws<KeyNotFoundException>(() => r.Get(wanted));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" padded")]
    [InlineData("padded ")]
    public void Keys_are_non_empty_names_without_surrounding_spaces(string key) =>
        Assert.Throws<ArgumentException>(() => new Registry<Material>().Add(key, new Material("x")));

    [Fact]
    public void Each_run_has_its_own_registries()
    {
        using (new HeadlessHost())
        {
            Engine.Assets.Assets.Registry<Material>().Add("Red", new Material("red"));
            Assert.True(Engine.Assets.Assets.Registry<Material>().Contains("Red"));
        }

        // The same static call must now see an empty registry, although "Red" was added under the
        // earlier host.
        using (new HeadlessHost())
            Assert.Equal(0, Engine.Assets.Assets.Registry<Material>().Count);
    }
}
