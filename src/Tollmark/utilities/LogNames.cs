namespace Tollmark.Utilities;

/// <summary>Names and contexts for log messages, safe on scripts whose object is gone.</summary>
internal static class LogNames
{
    /// <summary>The full class name after its last ".".</summary>
    public static string ShortName(Type type)
    {
        var full = type.FullName ?? type.Name;
        var dot = full.LastIndexOf('.');
        return dot < 0 ? full : full[(dot + 1)..];
    }

    /// <summary>
    /// The scene object of a script (or the object itself), or null when there is none or it
    /// has been destroyed: a log sink must never be handed a dead object to inspect.
    /// </summary>
    public static object? ContextOf(object? o)
    {
        try
        {
            return o switch
            {
                SceneScript s when !s.IsDestroyed && s.SceneObject.IsAlive() => s.SceneObject,
                SceneObject so when so.IsAlive() => so,
                _ => null,
            };
        }
        catch (InvalidOperationException)
        {
            // A script that was never attached has no object to point at.
            return null;
        }
    }

    public static string ObjectName(object? o) => o switch
    {
        SceneScript s => s.Name,
        SceneObject so => so.Name,
        null => "null",
        _ => o.ToString() ?? "",
    };
}
