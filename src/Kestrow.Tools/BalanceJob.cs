namespace Kestrow.Tools;

/// <summary>One game a balance run plays: a level, a bot and a seed.</summary>
public sealed record BalanceJob(int Level, string Bot, int Seed);
