namespace Kestrow.Tools;

/// <summary>One game of a balance run: a level played once by one bot with one seed.</summary>
public sealed record BalanceRow(int Level, string Name, string Bot, int Seed, string Result, double Seconds, int Kills)
{
    /// <summary>The result of a game that did not finish a round (it crashed or was stopped).</summary>
    public const string Error = "error";

    public bool Won => Result == "win";
}
