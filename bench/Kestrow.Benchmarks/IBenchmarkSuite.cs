namespace Kestrow.Benchmarks;

/// <summary>
/// One suite of the benchmark tool. Suites are found by reflection: add a class, nothing else.
/// A suite prints its results through <see cref="BenchReport"/>, one line each.
/// </summary>
public interface IBenchmarkSuite
{
    /// <summary>The name given on the command line (for example "frame").</summary>
    string Name { get; }

    /// <summary>True if the suite needs a display (it is skipped, with a line saying so, without one).</summary>
    bool NeedsDisplay => false;

    void Run(BenchReport report);
}
