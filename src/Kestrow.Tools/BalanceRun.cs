/*
 * Runs a list of games as child processes and turns each one's printed result into a row. Play
 * keeps up to the given number running, and Start launches a game and begins collecting its
 * output. When a game exits or exceeds the time limit, Play calls Read, which parses the result
 * line or records a failure. Output arrives on other threads, so each game's text is locked on
 * use, while rows and Failures are changed by the thread that called Play.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrow.Tools;

/// <summary>
/// Plays balance games, each in its own game process (headless, offline, one round, its own data
/// directory), several at once, and reads each round's result from the JSON line the game prints.
/// </summary>
public sealed class BalanceRun(string executable, IReadOnlyList<string> leadingArguments, Func<string, IReadOnlyList<string>> botArguments, string workDirectory)
{
    /// <summary>Why each failed game failed, as "level L, bot, seed S: reason".</summary>
    public List<string> Failures { get; } = [];

    /// <summary>The level names to put in the rows of games that failed before printing theirs.</summary>
    public Func<int, string> LevelName { get; init; } = static level => "level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A game that has not ended after this much real time is stopped and counted as failed.</summary>
    public static readonly TimeSpan GameTimeLimit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Returns one row per job, in the order of the jobs and not in the order they finish. Failed
    /// games get a row too, with the result BalanceRow.Error.
    /// </summary>
    public List<BalanceRow> Play(IReadOnlyList<BalanceJob> jobs, int parallel, BalanceProgress progress)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(progress);
        var rows = new BalanceRow?[jobs.Count];
        var left = new Dictionary<int, int>();
        // Counts the games of each level still to finish: two bots with ten seeds each start it at
        // 20, and the level is done when it falls to 0.
        foreach (var job in jobs) left[job.Level] = left.GetValueOrDefault(job.Level) + 1;

        var running = new List<Game>();
        var next = 0;
        while (next < jobs.Count || running.Count > 0)
        {
            // A parallel value of zero or less still runs one game at a time; without the minimum
            // of 1 the loop would start nothing.
            while (running.Count < Math.Max(1, parallel) && next < jobs.Count)
            {
                running.Add(Start(next, jobs[next]));
                next++;
            }

            // Waiting on the oldest game paces the loop without a timer of its own.
            running[0].Process.WaitForExit(100);
            // Goes backwards because finished games are removed on the way, which shifts the games
            // after them and not those still to be visited.
            for (var i = running.Count - 1; i >= 0; i--)
            {
                var game = running[i];
                var overdue = game.Clock.Elapsed > GameTimeLimit;
                if (!game.Process.HasExited && !overdue) continue;
                // Takes down child processes too, as these could otherwise live on and hold the
                // output pipes open.
                if (overdue && !game.Process.HasExited) game.Process.Kill(entireProcessTree: true);
                // The wait without a time limit also waits until the redirected output has been
                // read to its end. Without it, Read could miss the result line.
                game.Process.WaitForExit();
                var row = Read(game, overdue);
                rows[game.Index] = row;
                game.Process.Dispose();
                running.RemoveAt(i);
                var levelDone = --left[game.Job.Level] == 0;
                progress.GameDone(row.Result == BalanceRow.Error, levelDone);
            }
        }

        progress.Finish();
        // Failures are added in the order games finish, which varies from run to run; sorting
        // gives a stable report.
        Failures.Sort(StringComparer.Ordinal);
        var done = new List<BalanceRow>(rows.Length);
        // The loop above ends when every job has been started and collected, so no entry is null
        // here.
        foreach (var row in rows) done.Add(row!);
        return done;
    }

    private Game Start(int index, BalanceJob job)
    {
        // The job's index makes the directory unique within a call, so games running side by side
        // do not share saved data.
        var data = Path.Combine(workDirectory, string.Create(CultureInfo.InvariantCulture, $"game-{index}"));
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList takes care of quoting, so a path with spaces arrives as one argument.
        foreach (var a in leadingArguments) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--offline" }) start.ArgumentList.Add(a);
        foreach (var a in botArguments(job.Bot)) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--rounds", "1", "--level", job.Level.ToString(CultureInfo.InvariantCulture), "--seed", job.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            start.ArgumentList.Add(a);

        var game = new Game(index, job, new Process { StartInfo = start }, Stopwatch.StartNew());
        // The handlers are attached before reading begins, so no line is lost.
        game.Process.OutputDataReceived += (_, e) => Append(game.Output, e.Data);
        game.Process.ErrorDataReceived += (_, e) => Append(game.Errors, e.Data);
        game.Process.Start();
        // A game that tries to read input gets the end of the stream at once and does not wait for
        // it.
        game.Process.StandardInput.Close();
        // Both streams are drained while the game runs. A pipe nobody reads fills up and would
        // block the game on its next write.
        game.Process.BeginOutputReadLine();
        game.Process.BeginErrorReadLine();
        return game;
    }

    private static void Append(StringBuilder text, string? line)
    {
        // A null line marks the end of the stream and carries no text.
        if (line == null) return;
        lock (text) text.Append(line).Append('\n');
    }

    /// <summary>
    /// Looks for the first output line that starts with a brace and builds the row from it. The
    /// exit code and the overdue flag matter when no such line can be used.
    /// </summary>
    private BalanceRow Read(Game game, bool overdue)
    {
        string output;
        lock (game.Output) output = game.Output.ToString();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith('{')) continue;
            try
            {
                using var json = JsonDocument.Parse(line);
                var root = json.RootElement;
                return new BalanceRow(game.Job.Level, root.GetProperty("name").GetString() ?? "", game.Job.Bot, game.Job.Seed,
                    root.GetProperty("result").GetString() ?? BalanceRow.Error, root.GetProperty("seconds").GetDouble(), root.GetProperty("enemiesKilled").GetInt32());
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // An unreadable result line ends the search, and the game is recorded as failed
                // below.
                break;
            }
        }

        string errors;
        lock (game.Errors) errors = game.Errors.ToString();
        // The exit code is available because Play has waited for the process. A stopped game
        // reports the time limit, since its exit code would only reflect the kill.
        var why = overdue ? "stopped after " + GameTimeLimit.TotalMinutes + " minutes" : "exit code " + game.Process.ExitCode.ToString(CultureInfo.InvariantCulture);
        var first = FirstLine(errors);
        Failures.Add(string.Create(CultureInfo.InvariantCulture, $"level {game.Job.Level}, {game.Job.Bot}, seed {game.Job.Seed}: {(first.Length > 0 ? why + ": " + first : why)}"));
        return new BalanceRow(game.Job.Level, LevelName(game.Job.Level), game.Job.Bot, game.Job.Seed, BalanceRow.Error, 0, 0);
    }

    // The game says what went wrong first; what follows (a usage text, a stack) explains it.
    private static string FirstLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[0];
    }

    /// <summary>
    /// What Play needs to follow one running game. Index is the job's place in the list, and the
    /// clock starts just before the process does.
    /// </summary>
    private sealed record Game(int Index, BalanceJob Job, Process Process, Stopwatch Clock)
    {
        public StringBuilder Output { get; } = new();

        public StringBuilder Errors { get; } = new();
    }
}
