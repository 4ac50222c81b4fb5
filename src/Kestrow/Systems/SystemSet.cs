namespace Kestrow.Systems;

/// <summary>Puts a list of system classes on one scene object.</summary>
internal static class SystemSet
{
    /// <summary>
    /// Adds each of <paramref name="types"/>, in order, that <paramref name="host"/> does not have
    /// yet (of that exact class), so a scene and a test can both ask for the same set.
    /// </summary>
    public static void AddMissing(SceneObject host, Type[] types)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var type in types)
            if (!HasScript(host, type)) host.AddScript(type);
    }

    private static bool HasScript(SceneObject host, Type type)
    {
        foreach (var script in host.Scripts)
            if (script.GetType() == type) return true;
        return false;
    }
}
