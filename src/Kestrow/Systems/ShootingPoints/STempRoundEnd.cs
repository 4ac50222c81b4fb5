using Kestrow.DataContainers;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// Development aid: Space wins the round, Return loses it. Only in a development build; in a
/// release build (and on a device without a keyboard) it does nothing.
/// </summary>
public sealed class STempRoundEnd : BaseSystem
{
    protected override void OnSystemUpdate()
    {
        if (!Platform.IsDevelopmentBuild) return;
        if (Input.GetKeyDown(Key.Space)) Events.WinConditionReached.Fire();
        if (Input.GetKeyDown(Key.Return)) Events.LoseConditionReached.Fire();
    }
}
