namespace Tollmark.Core.ECS;

public static class SystemsEntityDisposableExtension
{
    /// <summary>
    /// Chainable form of <see cref="OnEntitySystem.AddToEntityDisposable"/> for use right after
    /// a subscription: <c>value.Subscribe(...).AddToEntityDisposable(this, entity)</c>.
    /// </summary>
    public static T AddToEntityDisposable<T>(this T disposable, OnEntitySystem system, Entity entity)
        where T : class, IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(entity);
        system.AddToEntityDisposable(entity, disposable);
        return disposable;
    }
}
