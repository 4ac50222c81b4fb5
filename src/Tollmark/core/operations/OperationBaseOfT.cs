namespace Tollmark.Core.OperationsCore;

/// <summary>An operation that takes one argument of type <typeparamref name="T"/>; its work goes in <see cref="Run(T)"/>.</summary>
public abstract class OperationBase<T> : OperationBase
{
    /// <summary>Runs with the default value of <typeparamref name="T"/> (null, false, 0).</summary>
    public sealed override Task Run() => Run(default(T)!);

    /// <summary>Runs with <paramref name="args"/> if it is a <typeparamref name="T"/>; anything else (null included) is logged and ignored.</summary>
    public sealed override Task Run(object? args)
    {
        if (args is T typed) return Run(typed);
        Engine.Logging.Log.Error(string.Format("[Operations]: operation {0} called with incorrect arguments", GetType().FullName), this);
        return Task.CompletedTask;
    }

    public virtual Task Run(T args) => Task.CompletedTask;
}
