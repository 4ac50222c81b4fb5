using System.Text.Json.Serialization;

namespace Kestrow.Autoplay;

/// <summary>One played round, as printed on one line of standard output.</summary>
public sealed record RoundRecord
{
    /// <summary>1-based number of the round in this run.</summary>
    [JsonPropertyName("round")]
    public int Round { get; init; }

    /// <summary>The level's number as the player sees it ("LEVEL n").</summary>
    [JsonPropertyName("level")]
    public int Level { get; init; }

    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    /// <summary>"win" or "lose".</summary>
    [JsonPropertyName("result")]
    public string Result { get; init; } = "";

    /// <summary>Seconds of game time from the round's start to its end.</summary>
    [JsonPropertyName("seconds")]
    public double Seconds { get; init; }

    [JsonPropertyName("enemiesKilled")]
    public int EnemiesKilled { get; init; }

    [JsonPropertyName("moneyBefore")]
    public int MoneyBefore { get; init; }

    /// <summary>Money once the player has left the round-end screen (the reward is credited on leaving).</summary>
    [JsonPropertyName("moneyAfter")]
    public int MoneyAfter { get; init; }

    /// <summary>Median of the round's whole frames (real time), milliseconds.</summary>
    [JsonPropertyName("frameMedianMs")]
    public double FrameMedianMs { get; init; }

    [JsonPropertyName("frameP99Ms")]
    public double FrameP99Ms { get; init; }

    /// <summary>Managed heap after the round, bytes (without forcing a collection).</summary>
    [JsonPropertyName("managedBytes")]
    public long ManagedBytes { get; init; }

    /// <summary>GPU resources alive in the window's context after the round (0 headless), for long-session checks.</summary>
    [JsonPropertyName("gpuResources")]
    public int GpuResources { get; init; }
}

[JsonSerializable(typeof(RoundRecord))]
[JsonSourceGenerationOptions(WriteIndented = false)]
internal sealed partial class RoundRecordJson : JsonSerializerContext;
