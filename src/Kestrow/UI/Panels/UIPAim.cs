using System.Numerics;
using Kestrow.AppManagers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// The aim marker, placed where the player aims (the aim manager's coordinates, 0..1 across the
/// screen), with the grab-progress ring around it that the aim manager fills while a body is
/// being grabbed. The aim manager may arrive after the panel is shown: the marker then starts
/// following it on arrival. It lies under the other panels of the HUD.
/// </summary>
public sealed class UIPAim : UIWindowDependentPanel
{
    private MPlayerAim? _mPlayerAim;
    private Vector2 _parentSize;

    /// <summary>The marker; anchored at its parent's lower-left corner, so 0..1 spans the parent.</summary>
    public RectTransform? AimRT { get; set; }

    public SceneObject? ProgressBarO { get; set; }

    public Image? FillBarPI { get; set; }

    public float FillProgress => FillBarPI?.FillAmount ?? 0f;

    public static ObjectTemplate Template { get; } = new(nameof(UIPAim), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPAim>();
        var marker = UiObjects.RequireRect(new SceneObject("Marker", root.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(240f, 240f));
        var cross = UiObjects.CreateStretched(marker.Transform, "Cross");
        cross.OffsetMin = new Vector2(50f);
        cross.OffsetMax = new Vector2(-50f);
        UIIcon.On(cross, UIIcons.Kind.AimMarker, UIPalette.AimMarker);
        var ring = UiObjects.CreateStretched(marker.Transform, "Ring");
        var track = UIIcon.On(UiObjects.CreateStretched(ring.Transform, "Track"), UIIcons.Kind.AimRing, new Color(0f, 0f, 0f, 0.35f));
        track.RaycastTarget = false;
        var fillRect = UiObjects.CreateStretched(ring.Transform, "Fill");
        var fill = UIIcon.On(fillRect, UIIcons.Kind.AimRing, UIPalette.AimRing);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        panel.AimRT = marker;
        panel.ProgressBarO = ring.SceneObject;
        panel.FillBarPI = fill;
    });

    /// <summary>The grab progress: the ring's fill, clamped to 0..1.</summary>
    public void SetFillProgress(float progress)
    {
        if (FillBarPI != null) FillBarPI.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    protected override Task OnCreation()
    {
        // The marker roams the whole screen, so it is drawn first among the HUD's panels: aimed
        // high it passes under the level label and the progress bar instead of over them.
        Transform.SetSiblingIndex(0);
        Arrive().Forget(this);
        return Task.CompletedTask;
    }

    protected override void OnShowBegin()
    {
        _parentSize = AimRT?.ParentRect?.Rect.Size ?? Vector2.Zero;
        if (_mPlayerAim != null) Follow(_mPlayerAim);
    }

    private async Task Arrive()
    {
        _mPlayerAim = await Managers.ResolveAsync<MPlayerAim>();
        if (_mPlayerAim != null && IsDrawn) Follow(_mPlayerAim);
    }

    private void Follow(MPlayerAim aim) =>
        aim.CurrentAimCoord.Subscribe(this, static (c, p) => p.Place(c)).AddTo(ShowtimeDisposables);

    private void Place(Vector2 coord)
    {
        if (AimRT != null) AimRT.AnchoredPosition = new Vector2(coord.X * _parentSize.X, coord.Y * _parentSize.Y);
    }
}
