using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips everything below this element to its rectangle (its screen bounds when rotated), for
/// drawing and for pointer hits. Drawn through a scissor rectangle.
/// </summary>
public sealed class RectMask : SceneScript
{
    protected override void OnCreated() => UiObjects.RequireRect(SceneObject);

    protected override void OnEnabled() => SceneObject.Runtime.GetService<CanvasSystem>().MarkStructureChanged();

    protected override void OnDisabled() => SceneObject.Runtime.TryGetService<CanvasSystem>()?.MarkStructureChanged();
}
