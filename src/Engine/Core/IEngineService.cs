namespace Engine.Core;

/// <summary>
/// A subsystem that lives as long as one run (physics world, navigation, audio...). It is
/// created on first use by <see cref="EngineRuntime.GetService{T}"/>, attached to the run
/// (where it registers its frame-phase handlers) and disposed when the run ends.
/// </summary>
public interface IEngineService : IDisposable
{
    void Attach(EngineRuntime runtime);
}
