namespace Tollmark.Utilities;

/// <summary>
/// Logging base of systems: besides the class-name prefix of <see cref="MBWithLog"/>, messages
/// about one entity name that entity's scene object in the prefix and take it as context.
/// </summary>
public abstract class MBSystemWithLog : MBWithLog
{
    public void ELog(object message, object o) => Write(LogLevel.Info, message, o);

    public void ELogWarning(object message, object o) => Write(LogLevel.Warning, message, o);

    public void ELogError(object message, object o) => Write(LogLevel.Error, message, o);

    private void Write(LogLevel level, object message, object o)
    {
        var prefix = "<b>[" + LogNames.ShortName(GetType()) + ", " + LogNames.ObjectName(o) + "]:</b> ";
        Engine.Logging.Log.Hub.Write(level, string.Format("{0}{1}", prefix, message), LogNames.ContextOf(o));
    }
}
