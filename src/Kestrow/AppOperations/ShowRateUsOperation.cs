using Kestrow.AppManagers;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.AppOperations;

/// <summary>Opens the store's details page of the game (in the browser on desktop, which has no store app).</summary>
public sealed class ShowRateUsOperation : OperationBase
{
    /// <summary>The store host when no configuration is available.</summary>
    public const string DefaultStoreHost = "play.google.com";

    /// <summary>The page last asked for, for tools and tests.</summary>
    public string? LastUrl { get; private set; }

    public override Task Run()
    {
        var host = Managers.Resolve<MConfig>()?.Core.StoreHost ?? DefaultStoreHost;
        LastUrl = Platform.StoreDetailsUrl(host);
        if (!Platform.OpenUrl(LastUrl)) LogWarning("The store page could not be opened: " + LastUrl);
        return Task.CompletedTask;
    }
}
