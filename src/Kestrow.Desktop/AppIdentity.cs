namespace Kestrow.Desktop;

/// <summary>
/// Who the executable is to the engine: the short name its data directory, log file and
/// preferences format are named after (so the files of earlier builds keep loading), and its
/// store identifier.
/// </summary>
internal static class AppIdentity
{
    public const string Name = "kestrow";
    public const string Id = "com.kestrow.game";

    public static EngineOptions Apply(EngineOptions options) => options with { ApplicationName = Name, ApplicationId = Id };
}
