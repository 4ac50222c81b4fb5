/*
 * Runs the benchmark suites chosen on the command line, found by reflection and run in name order
 * against one shared report; the exit code is 2 when no argument is given or no suite matches,
 * otherwise 0.
 */
using Kestrow.Benchmarks;

// A new suite needs no registration, only a concrete class with a public parameterless
// constructor.
var suites = typeof(IBenchmarkSuite).Assembly.GetTypes()
    .Where(t => typeof(IBenchmarkSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmarkSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Kestrow.Benchmarks <suite>|all");
    Console.WriteLine("suites: " + string.Join(", ", suites.Select(s => s.Name)));
    return args.Length == 0 ? 2 : 0;
}

// "all" counts only as the first argument; otherwise several suite names may be given.
var wanted = args[0] == "all" ? suites : suites.Where(s => args.Contains(s.Name)).ToList();
if (wanted.Count == 0)
{
    Console.Error.WriteLine($"unknown suite '{string.Join(" ", args)}'; suites: {string.Join(", ", suites.Select(s => s.Name))}");
    return 2;
}

var report = new BenchReport(Console.Out);
Console.WriteLine($"# machine: {Measure.MachineDescription()}");
var hasDisplay = DisplayProbe.CanOpenDisplay(out var why);
foreach (var suite in wanted)
{
    Console.WriteLine($"# suite {suite.Name}");
    if (suite.NeedsDisplay && !hasDisplay)
    {
        Console.WriteLine($"# skipped: {why}");
        continue;
    }

    suite.Run(report);
}

return 0;
