/*
 * Saves and loads display settings in a temporary directory and checks how bad content and failed
 * writes are reported. Loading and saving take an optional callback for warnings; the tests
 * collect these in a list and expect at most one, with no exception thrown.
 */
namespace Engine.Tests.Hosting;

/// <summary>display.json: what a window run keeps for the next (the settled render scale, the frame rate cap).</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with an empty
    /// directory of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("engine-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void What_is_saved_is_what_the_next_run_reads()
    {
        new DisplaySettings { RenderScale = 0.7f, Fps = 0 }.Save(_dir);
        Assert.Equal(new DisplaySettings { RenderScale = 0.7f, Fps = 0 }, DisplaySettings.Load(_dir));
        // Replaces the first file whole: the unset render scale must come back as null, not as the
        // 0.7 saved before.
        new DisplaySettings { Fps = 144 }.Save(_dir);
        Assert.Equal(new DisplaySettings { Fps = 144 }, DisplaySettings.Load(_dir));
    }

    /// <summary>
    /// Fields are judged separately: with a render scale of 2 and an fps of 30, the scale becomes
    /// null with a warning and the 30 is kept. Text that is not a JSON object loses both.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("{\"renderScale\": 0.6, \"fps\": 30}", 0.6f, 30, null)]
    [InlineData("{\"renderScale\": 2, \"fps\": 30}", null, 30, "renderScale 2 is not a share from 0.25 to 1")]
    [InlineData("{\"renderScale\": \"low\"}", null, null, "renderScale \"low\"")]
    [InlineData("{\"renderScale\": 0.8, \"fps\": -5}", 0.8f, null, "fps -5 is not a whole number from 0 to 1000")]
    [InlineData("{\"fps\": 59.94}", null, null, "fps 59.94")]
    [InlineData("[1, 2]", null, null, "does not hold a JSON object")]
    [InlineData("{\"renderScale\": 0.", null, null, "is not valid JSON")]
    public void A_bad_field_is_one_warning_naming_the_file_and_the_field_and_the_rest_is_kept(string? json, float? scale, int? fps, string? warning)
    {
        // A null row writes nothing, which checks that a missing file loads as unset values
        // without a warning.
        if (json != null) File.WriteAllText(DisplaySettings.PathIn(_dir), json);
        var warnings = new List<string>();
        var settings = DisplaySettings.Load(_dir, warnings.Add);
        Assert.Equal((scale, fps), (settings.RenderScale, settings.Fps));
        if (warning == null)
        {
            Assert.Empty(warnings);
            return;
        }

        var message = Assert.Single(warnings);
        Assert.Contains(warning, message, StringComparison.Ordinal);
        Assert.Contains(DisplaySettings.PathIn(_dir), message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_one_warning_not_a_failure()
    {
        // A directory standing at the file's path makes the write fail without relying on
        // permissions.
        Directory.CreateDirectory(DisplaySettings.PathIn(_dir));
        var warnings = new List<string>();
        new DisplaySettings { RenderScale = 0.5f }.Save(_dir, warnings.Add);
        Assert.Contains("could not be saved", Assert.Single(warnings), StringComparison.Ordinal);
    }
}
