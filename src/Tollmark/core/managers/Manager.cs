using Tollmark.Utilities;

namespace Tollmark.Core.ManagersCore;

/// <summary>
/// Non-generic base of every manager: a long-lived service of the application, resolved by
/// type through <see cref="Managers"/>. Most managers derive from <see cref="Manager{T}"/>,
/// which owns the registration lifecycle; a manager that derives from this class directly
/// registers and unregisters itself and is not waited for at start-up.
/// </summary>
public abstract class Manager : MBWithLog
{
}
