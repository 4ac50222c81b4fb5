namespace Tollmark.Core.ECS;

/// <summary>Static access to the systems container for the boot sequence.</summary>
public static class Systems
{
    /// <summary>Completes when every catalogued system has initialised.</summary>
    public static Task AllSystemsInitialization() =>
        SystemsContainer.Instance?.AllSystemsInitializationAwaiter() ?? Task.CompletedTask;
}
