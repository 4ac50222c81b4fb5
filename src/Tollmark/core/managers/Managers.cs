namespace Tollmark.Core.ManagersCore;

/// <summary>Static access to the managers of the running application.</summary>
public static class Managers
{
    /// <summary>The registered manager of type <typeparamref name="T"/>, or null (not registered yet, or the application is shutting down).</summary>
    public static T? Resolve<T>()
        where T : Manager =>
        ManagersContainer.Instance?.Resolve<T>();

    /// <summary>Awaits the registration of <typeparamref name="T"/> for up to 30 real seconds; null after a time-out.</summary>
    public static Task<T?> ResolveAsync<T>()
        where T : Manager =>
        ManagersContainer.Instance?.ResolveAsync<T>(ManagersContainer.DEFAULT_TIMEOUT) ?? Task.FromResult<T?>(null);

    /// <summary>Completes once every catalogued manager has registered or timed out, one after the other.</summary>
    public static Task AllManagersRegistration() =>
        ManagersContainer.Instance?.AllManagersRegistrationAwaiter() ?? Task.CompletedTask;
}
