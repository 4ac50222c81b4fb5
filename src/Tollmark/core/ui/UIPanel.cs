namespace Tollmark.Core.UI;

/// <summary>
/// A part of a screen; any number may be shown at once. Its kind decides how it follows window
/// changes: see <see cref="UIWindowDependentPanel"/>, <see cref="UISelfDependentPanel"/> and
/// <see cref="UIPopUpPanel"/>. Every panel listed by a window is shown when that window opens.
/// </summary>
public abstract class UIPanel : UIEntity
{
}

/// <summary>A panel that follows the windows: hidden when a window opens that does not list its class, and when the last window closes.</summary>
public abstract class UIWindowDependentPanel : UIPanel
{
}

/// <summary>A panel hidden only on request; drawn above window-dependent panels.</summary>
public abstract class UISelfDependentPanel : UIPanel
{
}

/// <summary>A panel hidden only on request; drawn above every other panel.</summary>
public abstract class UIPopUpPanel : UIPanel
{
}
