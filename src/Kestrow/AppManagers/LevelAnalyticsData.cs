namespace Kestrow.AppManagers;

// Interim: the full version comes with the application flow work.
public sealed class LevelAnalyticsData
{
    public int LevelNumber { get; set; }

    public string LevelName { get; set; } = "new_player";

    public int LevelDifficulty { get; set; }

    public bool IsRandom { get; set; }

    public int LevelLoop { get; set; }
}
