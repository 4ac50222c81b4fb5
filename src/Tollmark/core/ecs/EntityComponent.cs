using Tollmark.Utilities;

namespace Tollmark.Core.ECS;

/// <summary>
/// Non-generic base of the data components of an entity. Components hold data and announce
/// their creation, enabling and disabling; they have no per-frame logic (systems do).
/// </summary>
public abstract class EntityComponent : MBWithLog
{
    /// <summary>Subscriptions that live while the component is enabled; cleared when it is disabled.</summary>
    public readonly DisposableBag LifetimeDisposables = new();

    // The agreed name of this field, read by the framework's derived component classes.
#pragma warning disable IDE1006
    private protected Entity? _parentEntity;
#pragma warning restore IDE1006

    private protected EntityComponent()
    {
    }

    /// <summary>The entity of this component's scene object; null until the component's first frame.</summary>
    public Entity? Entity => _parentEntity;

    /// <summary>Switches the component on; its enable hook runs once per real change.</summary>
    public void Enable()
    {
        if (!Enabled) Enabled = true;
    }

    /// <summary>Switches the component off; its disable hook runs once per real change.</summary>
    public void Disable()
    {
        if (Enabled) Enabled = false;
    }
}
