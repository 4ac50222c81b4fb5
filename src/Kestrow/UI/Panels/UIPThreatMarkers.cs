using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Systems;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.UI;

/// <summary>
/// Arrows at the screen's edge that point at the enemies about to reach the player while the
/// round is played: those within <see cref="NearDistance"/> of the player, wherever they are (an
/// enemy on screen gets its arrow on the bottom edge below it, pointing up at it: the last metres
/// often pass behind the player's own figure), and those off screen, still running at the player
/// from within <see cref="ApproachDistance"/>, whose arrows sit on the edge towards them.
/// The nearer the threat, the stronger and faster the arrow's pulse. Markers are made once; a frame only moves, turns and tints them.
/// </summary>
public sealed class UIPThreatMarkers : UIWindowDependentPanel
{
    public const int MaxMarkers = 6;

    private static readonly Color ThreatColor = Color.FromBytes(255, 64, 52);

    private readonly RectTransform[] _markers = new RectTransform[MaxMarkers];
    private readonly Image[] _images = new Image[MaxMarkers];
    private SShootingPointsProgress? _route;
    private MWorld? _world;
    private MGame? _game;
    private RectTransform? _rect;

    /// <summary>Metres from the player within which every chasing enemy is marked.</summary>
    public float NearDistance { get; set; } = 5f;

    /// <summary>Metres within which a chasing enemy off screen is marked.</summary>
    public float ApproachDistance { get; set; } = 16f;

    /// <summary>Distance of the arrows from the screen's edge, as a share of the screen.</summary>
    public float EdgeMargin { get; set; } = 0.07f;

    /// <summary>How many markers the last frame showed.</summary>
    public int ShownCount { get; private set; }

    /// <summary>The marker rectangles (anchored at the panel's lower-left corner).</summary>
    public IReadOnlyList<RectTransform> Markers => _markers;

    public static ObjectTemplate Template { get; } = new(nameof(UIPThreatMarkers), root =>
    {
        UiObjects.RequireRect(root).Stretch();
        var panel = root.AddScript<UIPThreatMarkers>();
        for (var i = 0; i < MaxMarkers; i++)
        {
            var marker = UiObjects.RequireRect(new SceneObject("Threat" + i, root.Transform)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 130f));
            var image = UIIcon.On(marker, UIIcons.Kind.ThreatArrow, ThreatColor);
            image.RaycastTarget = false;
            marker.SceneObject.SetActive(false);
            panel._markers[i] = marker;
            panel._images[i] = image;
        }
    });

    /// <summary>Whether an enemy is marked: near the player wherever it is, or off screen and still near enough.</summary>
    public static bool IsThreat(float distance, bool onScreen, float nearDistance, float approachDistance) =>
        distance <= nearDistance || (!onScreen && distance <= approachDistance);

    /// <summary>
    /// Where on the screen's edge (inset by <paramref name="margin"/>, viewport units) the arrow to
    /// a viewport point goes, and its direction from the screen's centre. A point behind the
    /// camera is mirrored, since its projection comes out reversed.
    /// </summary>
    public static (Vector2 Point, Vector2 Direction) EdgePoint(Vector3 viewport, float margin)
    {
        var p = new Vector2(viewport.X, viewport.Y);
        if (viewport.Z < 0f) p = Vector2.One - p;
        var dir = p - new Vector2(0.5f);
        if (dir.LengthSquared() < 1e-8f) dir = -Vector2.UnitY;
        var half = 0.5f - margin;
        var t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? half / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? half / MathF.Abs(dir.Y) : float.MaxValue);
        // A point inside the inset rectangle is pushed out to its edge along the same line.
        return (new Vector2(0.5f) + dir * t, Vector2.Normalize(dir));
    }

    /// <summary>An enemy on screen: the arrow stands on the bottom edge right below it, pointing up at it.</summary>
    public static (Vector2 Point, Vector2 Direction) BelowPoint(Vector3 viewport, float margin) =>
        (new Vector2(Math.Clamp(viewport.X, margin, 1f - margin), margin), Vector2.UnitY);

    protected override Task OnCreation()
    {
        // The arrow is drawn as the panel is made, not on the frame the first threat comes near.
        _images[0]?.GetScript<UIIcon>()?.Prepare();
        return Task.CompletedTask;
    }

    protected override void OnShowBegin() => HideAll();

    protected override void OnHideEnd() => HideAll();

    protected override void OnLateUpdate()
    {
        if (!IsDrawn) return;
        Refresh();
    }

    private void Refresh()
    {
        var shown = 0;
        var camera = Camera.Main;
        var point = CurrentPoint();
        _world ??= Managers.Resolve<MWorld>();
        var player = _world?.Player.Value;
        _game ??= Managers.Resolve<MGame>();
        if (camera != null && point != null && player.IsAlive() && _game?.State.Value == MGame.RoundState.InPlay)
        {
            var from = player!.Transform.Position;
            _rect ??= GetScript<RectTransform>();
            var size = _rect?.Rect.Size ?? Vector2.Zero;
            var pulse = Time.UnscaledTime;
            foreach (var enemy in point.Enemies)
            {
                if (shown == MaxMarkers) break;
                if (!IsChasing(enemy)) continue;
                var at = enemy.Transform.Position;
                var distance = new Vector2(at.X - from.X, at.Z - from.Z).Length();
                var viewport = camera.WorldToViewportPoint(at + new Vector3(0f, 1f, 0f));
                var onScreen = viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
                if (!IsThreat(distance, onScreen, NearDistance, ApproachDistance)) continue;
                Show(shown++, onScreen ? BelowPoint(viewport, EdgeMargin) : EdgePoint(viewport, EdgeMargin), size, Closeness(distance), pulse);
            }
        }

        for (var i = shown; i < ShownCount; i++) _markers[i].SceneObject.SetActive(false);
        ShownCount = shown;
    }

    /// <summary>0 at the approach distance, 1 at the player.</summary>
    private float Closeness(float distance) => Math.Clamp(1f - (distance / MathF.Max(ApproachDistance, 0.01f)), 0f, 1f);

    private void Show(int i, (Vector2 Point, Vector2 Direction) edge, Vector2 size, float closeness, float time)
    {
        var marker = _markers[i];
        if (!marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(true);
        marker.AnchoredPosition = edge.Point * size;
        marker.LocalRotationDegrees = MathF.Atan2(edge.Direction.Y, edge.Direction.X) * (180f / MathF.PI);
        // The pulse is in the arrow's opacity, not its size: the icon is rasterised at the size it
        // covers, so a growing arrow would be drawn again at every new size.
        var beat = 0.5f + (0.5f * MathF.Sin(time * (6f + (10f * closeness))));
        _images[i].Color = ThreatColor.WithAlpha(0.45f + (0.25f * closeness) + (0.3f * beat));
    }

    private void HideAll()
    {
        for (var i = 0; i < MaxMarkers; i++) _markers[i]?.SceneObject.SetActive(false);
        ShownCount = 0;
    }

    private CShootingPoint? CurrentPoint()
    {
        if (_route == null || _route.IsDestroyed) _route = Scenes.FindObjectOfType<SShootingPointsProgress>();
        var route = _route;
        if (route == null || route.CurrentPoint < 0 || route.CurrentPoint >= route.Route.Count) return null;
        return route.Route[route.CurrentPoint];
    }

    private static bool IsChasing(CEnemy? enemy) =>
        enemy.IsAlive() && !enemy!.IsDead.Value
        && enemy.SceneObject.GetScript<CEnemyMovement>() is { Enabled: true }
        && enemy.SceneObject.GetScript<CGravitatable>() is not { CurrentState.Value: not CGravitatable.State.Initial };
}
