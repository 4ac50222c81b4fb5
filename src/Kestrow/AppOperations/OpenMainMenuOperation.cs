using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI;

namespace Kestrow.AppOperations;

/// <summary>
/// Back to the main menu: with levels loaded behind the menu, a fresh level is loaded (unless
/// the one there has not been played yet); otherwise the world is emptied.
/// </summary>
public sealed class OpenMainMenuOperation : OperationBase
{
    public override async Task Run()
    {
        var world = await Managers.ResolveAsync<MWorld>();
        if (world == null)
        {
            LogError("MWorld is missing; showing the menu over an empty world");
            await UIM.ShowWindow<UIWMain>(true);
            return;
        }

        if (AppParameters.LoadLevelInMenu)
        {
            if (world.LevelLoaded.Value)
            {
                await UIM.ShowWindow<UIWMain>(true);
                return;
            }

            await UIM.Fade(0.5f);
            await world.LoadLevel();
            await Task.WhenAll(UIM.ShowWindow<UIWMain>(true), UIM.FadeOut(0.5f));
            return;
        }

        await world.UnloadLevel();
        await UIM.ShowWindow<UIWMain>(true);
    }
}
