using Tollmark.Core.OperationsCore;

namespace Kestrow.AppOperations;

/// <summary>Work that must finish before the managers are awaited at start-up; there is none yet.</summary>
public sealed class PreloadOperation : OperationBase
{
    public override Task Run() => Task.CompletedTask;
}
