/*
 * Follows the frame cap from the command line to the running game. The parser tests call
 * CommandLineParser.Parse alone; the cap tests pass its options with a DisplaySettings to
 * GameWindow.Options, which settles the window's cap and vsync. The saving test goes through
 * GameWindow.SaveChoices and reads the file back as a later run would. The last test steps a
 * launched game frame by frame to see when the cap takes effect. Tests that write to disk make
 * their own temporary directory and delete it in a finally block.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

/// <summary>--fps: what it accepts, what the window then does, and that the choice is kept for later runs.</summary>
public sealed class FrameRateFlagTests
{
    [Theory]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps 30", 30)]
    [InlineData("--fps=144", 144)]
    [InlineData("--fps 1000", 1000)]
    [InlineData("--window 540x960", null)]
    public void Accepts_a_cap_from_none_to_a_thousand(string line, int? fps)
    {
        var result = CommandLineParser.Parse(line.Split(' '));
        Assert.Null(result.Error);
        // Without the flag Fps stays null, as the --window row shows. That differs from 0, which
        // is a request for no cap, and it lets the saved cap apply later.
        Assert.Equal(fps, result.Options!.Fps);
    }

    [Theory]
    [InlineData("--fps", "--fps needs a value (frames a second, 0 (no cap) to 1000)")]
    [InlineData("--fps -1", "--fps: '-1' is not a whole number of frames a second from 0 (no cap) to 1000")]
    [InlineData("--fps 1001", "--fps: '1001'")]
    [InlineData("--fps 59.94", "--fps: '59.94'")]
    [InlineData("--fps sixty", "--fps: 'sixty'")]
    [InlineData("--fps 30 --fps 60", "--fps is given more than once")]
    public void Rejects_anything_else_naming_the_flag(string line, string expected)
    {
        var result = CommandLineParser.Parse(line.Split(' '));
        Assert.Null(result.Options);
        // A substring check lets the shorter rows pin just the flag and the refused value, while
        // the first two rows pin the whole wording.
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
    }

    public static TheoryData<string, int?, int, bool> Caps => new()
    {
        // command line, cap saved by an earlier run, the window's cap, vsync
        { "", null, 60, true },
        { "", 30, 30, true },
        { "", 0, 0, false },
        { "--fps 0", 30, 0, false },
        { "--fps 90", null, 90, true },
        { "--fps 90", 0, 90, true },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_window_takes_the_flag_else_the_saved_cap_else_sixty_and_no_cap_means_no_vsync(string line, int? saved, int fps, bool vsync)
    {
        // Splitting an empty string gives one empty argument rather than none, so the rows without
        // flags pass an empty array.
        var options = CommandLineParser.Parse(line.Length == 0 ? [] : line.Split(' ')).Options!;
        var window = GameWindow.Options(options, new DisplaySettings { Fps = saved });
        Assert.Equal((fps, vsync), (window.TargetFps, window.VSync));
        // The window the game opens smooths edges by a post pass, not by a multisampled window.
        Assert.Equal((false, AntiAliasing.Fxaa), (window.Msaa, window.AntiAliasing));
    }

    [Fact]
    public void A_cap_given_once_is_kept_for_later_runs_with_the_rest_of_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("kestrow-fps-").FullName;
        try
        {
            new DisplaySettings { RenderScale = 0.7f }.Save(dir);
            var warnings = new List<string>();
            // The settings passed in are freshly loaded from the directory, so the 0.7 render
            // scale saved above must survive when the cap is written.
            GameWindow.SaveChoices(CommandLineParser.Parse(["--fps", "0"]).Options!, DisplaySettings.Load(dir), dir, warnings.Add);
            var later = DisplaySettings.Load(dir);
            Assert.Equal((0, 0.7f), (later.Fps, later.RenderScale));
            // A run without flags must read the saved 0 as no cap. If 0 were taken for unset, this
            // would give 60 with vsync.
            Assert.Equal((0, false), (GameWindow.Options(CommandLineParser.Parse([]).Options!, later).TargetFps, GameWindow.Options(CommandLineParser.Parse([]).Options!, later).VSync));
            Assert.Empty(warnings);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
    [Theory]
    [InlineData(30)]
    [InlineData(0)]
    public void Loading_runs_uncapped_and_the_chosen_cap_starts_with_the_menu(int fps)
    {
        var dir = Directory.CreateTempSubdirectory("kestrow-fps-run-").FullName;
        try
        {
            // Declared inside the try, the run is disposed before the finally block deletes its
            // directory.
            using var run = Kestrow.Tests.AppCore.GameRun.Launch(Path.Combine(dir, "data"));
            GameWindow.Opened(run.Runtime, fps);
            var capsWhileLoading = new HashSet<int>();
            // The 600-frame limit ends the loop if the menu never opens.
            while (Tollmark.Core.ManagersCore.Managers.Resolve<Tollmark.Core.UI.Manager.UIManager>()?.CurrentWindow.CurrentValue is not Kestrow.UI.UIWMain && run.Runtime.Time.FrameCount < 600)
            {
                run.Host.RunFrame();
                // The window is looked at again after the frame, because the frame that opens the
                // menu may already carry the chosen cap and must not count as loading.
                if (Tollmark.Core.ManagersCore.Managers.Resolve<Tollmark.Core.UI.Manager.UIManager>()?.CurrentWindow.CurrentValue is not Kestrow.UI.UIWMain) capsWhileLoading.Add(run.Runtime.Time.TargetFrameRate);
            }

            run.RunUntilMenu();
            // The set keeps distinct values, so this needs at least one loading frame and a cap of
            // 0 in each one sampled.
            Assert.Equal([0], capsWhileLoading);
            Assert.Equal(fps, run.Runtime.Time.TargetFrameRate);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
