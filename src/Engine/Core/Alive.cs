using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>"Empty" in game code means null or destroyed; these helpers test both at once.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };

    public static bool IsAlive([NotNullWhen(true)] this SceneScript? script) => script is { IsDestroyed: false };
}
