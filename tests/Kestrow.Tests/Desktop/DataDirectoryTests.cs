/*
 * Checks which folder is chosen for saved data: the flag first, then XDG_DATA_HOME, then a folder
 * under the user's home.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// The variable belongs to the whole process, so its value is kept here and put back after each
    /// case.
    /// </summary>
    private readonly string? _savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedXdg);

    private static string HomeDefault =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "kestrow");

    /// <summary>
    /// The mark ~ stands for the home default, which depends on the user and cannot be an attribute
    /// constant. A relative, empty or missing variable falls back to it.
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", null, "/srv/xdg/kestrow")]
    [InlineData("/srv/xdg", "/var/games/k", "/var/games/k")]
    [InlineData("relative/xdg", null, "~")]
    [InlineData("", null, "~")]
    [InlineData(null, null, "~")]
    public void Data_dir_flag_wins_over_the_xdg_data_home_which_wins_over_the_home_default(string? xdg, string? flag, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        Assert.Equal(expected == "~" ? HomeDefault : expected, DataDirectory.Choose(flag));
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_against_the_working_directory() =>
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataDirectory.Choose("saves"));
}
