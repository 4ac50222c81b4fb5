// Interim: the full version comes with the game screens work.
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>The aim marker and its grab-progress ring.</summary>
public sealed class UIPAim : UIWindowDependentPanel
{
    /// <summary>The progress shown by the ring, 0..1.</summary>
    public float FillProgress { get; private set; }

    /// <summary>Sets the grab-progress ring.</summary>
    public void SetFillProgress(float progress) => FillProgress = Math.Clamp(progress, 0f, 1f);
}
