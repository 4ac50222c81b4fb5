using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>A panel whose one text follows a saved number while the panel is shown.</summary>
public abstract class UIPSavedNumberIndicator : UIWindowDependentPanel
{
    private int _showings;

    /// <summary>The text that shows the number.</summary>
    protected abstract Text? NumberText { get; }

    /// <summary>The saved number the text follows.</summary>
    protected abstract ObservableValue<int> Number(MData data);

    /// <summary>The number as the text shows it.</summary>
    protected abstract string Format(int number);

    protected sealed override void OnShowBegin() => Bind(++_showings).Forget(this);

    private async Task Bind(int showing)
    {
        var data = await Managers.ResolveAsync<MData>();
        // Hidden (or shown again) while waiting: that showing's bag is gone, nothing to bind.
        var text = NumberText;
        if (data == null || text == null || showing != _showings || !IsDrawn) return;
        Number(data).Subscribe((Panel: this, Text: text), static (n, p) => p.Text.Value = p.Panel.Format(n)).AddTo(ShowtimeDisposables);
    }
}
