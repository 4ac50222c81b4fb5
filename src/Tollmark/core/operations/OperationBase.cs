using Tollmark.Utilities;

namespace Tollmark.Core.OperationsCore;

/// <summary>
/// One step of the application's flow, placed on the scene object of <see cref="Operations"/>
/// and run by its class through <see cref="Operations.Run{T}()"/>, so that flow code never
/// holds a reference to it.
/// </summary>
public abstract class OperationBase : MBWithLog
{
    public virtual Task Run() => Task.CompletedTask;

    public virtual Task Run(object? args) => Task.CompletedTask;
}
