namespace Tollmark.Tests;

/// <summary>Runs an action when disposed (to see when bags release their contents).</summary>
public sealed class ActionDisposable(Action action) : IDisposable
{
    public void Dispose() => action();
}
