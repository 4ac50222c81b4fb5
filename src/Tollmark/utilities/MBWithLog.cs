namespace Tollmark.Utilities;

/// <summary>
/// Scene script that logs with its own class name as a bold prefix and its scene object as
/// context, so a message in the log says at once which script wrote it and about what.
/// </summary>
public abstract class MBWithLog : SceneScript
{
    public void Log(object message) => Write(LogLevel.Info, message);

    public void LogWarning(object message) => Write(LogLevel.Warning, message);

    public void LogError(object message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes a line made once with <see cref="LogPrefix"/> in front, for a message a script
    /// repeats during play: the line is not built again each time.
    /// </summary>
    protected void LogLine(string prefixedLine) => Engine.Logging.Log.Hub.Write(LogLevel.Info, prefixedLine, LogNames.ContextOf(this));

    /// <summary>"&lt;b&gt;[ShortClassName]:&lt;/b&gt; ".</summary>
    protected string LogPrefix => "<b>[" + LogNames.ShortName(GetType()) + "]:</b> ";

    private void Write(LogLevel level, object message)
    {
        var text = string.Format("{0}{1}", LogPrefix, message);
        Engine.Logging.Log.Hub.Write(level, text, LogNames.ContextOf(this));
    }
}
