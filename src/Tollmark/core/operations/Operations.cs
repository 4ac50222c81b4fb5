namespace Tollmark.Core.OperationsCore;

/// <summary>
/// The registry of operations and the static way to run them by class. When created it
/// registers every operation on its own scene object under the operation's exact class. The
/// registry belongs to the application run: it starts empty when a run starts.
/// </summary>
public sealed class Operations : SceneScript
{
    private static readonly Dictionary<Type, OperationBase> _registeredOperations = [];

    static Operations() => EngineRuntime.RunStarted += static _ => _registeredOperations.Clear();

    /// <summary>Runs the registered operation of class <typeparamref name="T"/>; an unregistered class is logged and completes at once.</summary>
    public static Task Run<T>()
        where T : OperationBase =>
        Find<T>() is { } op ? Await(op, hasArgs: false, null) : Task.CompletedTask;

    /// <summary>Runs the registered operation of class <typeparamref name="T"/> with <paramref name="args"/>.</summary>
    public static Task Run<T>(object? args)
        where T : OperationBase =>
        Find<T>() is { } op ? Await(op, hasArgs: true, args) : Task.CompletedTask;

    protected override void OnCreated()
    {
        var operations = new List<OperationBase>();
        SceneObject.GetScripts(operations);
        foreach (var op in operations)
        {
            if (_registeredOperations.TryAdd(op.GetType(), op)) continue;
            Log.Error(string.Format("[Operations]: {0} operation is registered twice; the first one is kept", op.GetType().FullName), op);
        }
    }

    private static OperationBase? Find<T>()
        where T : OperationBase
    {
        if (_registeredOperations.TryGetValue(typeof(T), out var op)) return op;
        Log.Error(string.Format("[Operations]: {0} operation is not registered", typeof(T).FullName));
        return null;
    }

    // Awaited here so that an operation that throws before its first await fails the
    // caller's task instead of throwing into the caller.
    private static async Task Await(OperationBase op, bool hasArgs, object? args)
    {
        if (hasArgs) await op.Run(args);
        else await op.Run();
    }
}
