using System.Reflection;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Jitter2 makes a body's set of contacts and list of connected bodies at its first contact,
/// and the world's solver lists grow with the most contacts and constraints seen: in a game
/// that is mid-fight, the first time a bone or a crate touches anything. Jitter2 has no way to
/// size them, so they are sized here, when a body joins the world and when a level has been
/// built, through the library's own fields. Should a later Jitter2 rename them, nothing is
/// sized and everything works as before (the books then grow in play).
/// </summary>
internal static class JitterBodyBooks
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? Contacts = typeof(JRigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? Connections = typeof(JRigidBody).GetField("InternalConnections", Fields);

    private static readonly FieldInfo?[] SolverLists =
    [
        typeof(Jitter2.World).GetField("sortedContacts", Fields),
        typeof(Jitter2.World).GetField("sortedConstraints", Fields),
        typeof(Jitter2.World).GetField("sortedSmallConstraints", Fields),
    ];

    /// <summary>Whether every field sized here exists in the Jitter2 in use (a test checks it, so an upgrade that renames them is seen).</summary>
    public static bool AllFound => Contacts != null && Connections != null && Array.TrueForAll(SolverLists, static f => f?.FieldType.GetMethod("EnsureCapacity") != null);

    /// <summary>Room in the world's solver lists for <paramref name="entries"/> contacts and constraints each.</summary>
    public static void Reserve(Jitter2.World world, int entries)
    {
        foreach (var field in SolverLists)
        {
            // Lists of the library's own entry structs: sized through the list's own method.
            var list = field?.GetValue(world);
            list?.GetType().GetMethod("EnsureCapacity")?.Invoke(list, [entries]);
        }
    }

    /// <summary>Room for a few contacts and connections, the most a body has at once in a pile.</summary>
    public static void Reserve(JRigidBody body, int contacts = 8)
    {
        if (Contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
        if (Connections?.GetValue(body) is List<JRigidBody> list) list.EnsureCapacity(contacts);
    }
}
