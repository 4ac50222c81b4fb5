using Kestrow.AppManagers;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Publishes the advert manager to the screens once it has registered (it waits for the advert
/// network, so this may be well after the menu shows). Until then, and when it never comes, the
/// screens offer no adverts and every way out still works.
/// </summary>
public sealed class UIAdvertsLink : MBWithLog
{
    protected override void OnFirstFrame() => Link().Forget(this);

    protected override void OnDisabled() => ScreenAdverts.OfCurrentRun.Current.Value = null;

    private async Task Link()
    {
        var ads = Managers.Resolve<MAds>() ?? await Managers.ResolveAsync<MAds>();
        if (ads != null && IsActiveAndEnabled) ScreenAdverts.OfCurrentRun.Current.Value = new MAdsScreenAdverts(ads);
    }
}
