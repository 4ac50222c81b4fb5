/*
 * Keeps each measurement in call order and echoes it to the supplied writer at once, with
 * invariant-culture numbers.
 */
using System.Globalization;

namespace Kestrow.Benchmarks;

/// <summary>Prints results as "name: value unit", one per line.</summary>
public sealed class BenchReport
{
    private readonly TextWriter _out;

    public BenchReport(TextWriter output) => _out = output;

    public List<(string Name, double Value, string Unit)> Results { get; } = [];

    public void Add(string name, double value, string unit)
    {
        Results.Add((name, value, unit));
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Format(value)} {unit}"));
    }

    /// <summary>
    /// Magnitudes from 100 up keep two decimals, smaller ones four: 123.456 prints 123.46, 1.23456
    /// prints 1.2346, 5 prints 5.
    /// </summary>
    private static string Format(double v) =>
        Math.Abs(v) >= 100 || v == Math.Floor(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.####", CultureInfo.InvariantCulture);
}
