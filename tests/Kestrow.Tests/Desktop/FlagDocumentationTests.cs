using System.Text.RegularExpressions;
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

/// <summary>The README's flag table, the usage text and the parser name the same flags.</summary>
public sealed partial class FlagDocumentationTests
{
    [GeneratedRegex(@"^\| (?:`-h`, )?`(--[a-z][a-z-]*)", RegexOptions.Multiline)]
    private static partial Regex ReadmeRow();

    [GeneratedRegex(@"^  (?:-h, )?(--[a-z][a-z-]*)", RegexOptions.Multiline)]
    private static partial Regex UsageLine();

    private static string Readme()
    {
        // The test runs from its build folder inside the checkout: walk up to the README beside the solution.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Kestrow.sln"))) return File.ReadAllText(readme);
        }

        throw new FileNotFoundException("README.md beside Kestrow.sln was not found above " + AppContext.BaseDirectory);
    }

    private static SortedSet<string> Flags(Regex pattern, string text)
    {
        var flags = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in pattern.Matches(text)) flags.Add(m.Groups[1].Value);
        return flags;
    }

    [Fact]
    public void The_readme_table_and_the_usage_text_name_the_same_flags_and_the_parser_knows_each()
    {
        var readme = Flags(ReadmeRow(), Readme());
        var usage = Flags(UsageLine(), CommandLineParser.Usage);

        Assert.Contains("--headless", readme);
        Assert.True(usage.SetEquals(readme), "only in the usage text: " + string.Join(", ", usage.Except(readme)) + "; only in the README: " + string.Join(", ", readme.Except(usage)));
        foreach (var flag in usage)
        {
            // A flag that needs a value may fail for the missing value, never as unknown.
            var error = CommandLineParser.Parse([flag]).Error ?? "";
            Assert.DoesNotContain("unknown option", error, StringComparison.Ordinal);
        }
    }
}
