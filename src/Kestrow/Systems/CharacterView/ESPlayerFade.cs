using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Fades the player's own figure while it stands between the camera and what the player must
/// see: the aim point while aiming for a grab, or an enemy close enough to be about to hit. Seen
/// from behind, the figure covers the last metres of the lane, and an enemy there would reach the
/// player unseen. The figure's lit materials are swapped for blended copies while it is faded and
/// put back once it is solid again, so a solid figure draws exactly as before. A frame allocates
/// nothing: the renderers and their copies are gathered when the player appears.
/// </summary>
[OnEntitiesWithComponents(typeof(CPlayer))]
public sealed class ESPlayerFade : OnEntitySystem
{
    /// <summary>The figure's opacity while it covers the aim or a threat.</summary>
    public const float FadedAlpha = 0.35f;

    /// <summary>Opacity change per second.</summary>
    public const float FadeSpeed = 5f;

    /// <summary>Metres from the player within which a chasing enemy behind the figure fades it.</summary>
    public const float ThreatDistance = 8f;

    private static readonly Vector3 ChestHeight = new(0f, 1f, 0f);

    protected override void OnEntityRegistered(Entity entity)
    {
        var player = entity.EComponent<CPlayer>()!;
        var figure = new Figure(player);
        AddToEntityDisposable(entity, GameLoop.EveryLateFrame().Subscribe(figure, static (_, f) => f.Update()));
        AddToEntityDisposable(entity, Disposable.Create(figure, static f => f.Restore()));
    }

    /// <summary>Whether a viewport point lies within the figure's screen rectangle, grown by <paramref name="margin"/>.</summary>
    public static bool Covers(Vector2 min, Vector2 max, Vector2 point, float margin) =>
        point.X >= min.X - margin && point.X <= max.X + margin && point.Y >= min.Y - margin && point.Y <= max.Y + margin;

    /// <summary>The player's figure: its lit renderers, their own materials and the fading copies.</summary>
    private sealed class Figure
    {
        private readonly CPlayer _player;
        private readonly List<Renderer> _renderers = [];
        private readonly List<Material> _solid = [];
        private readonly List<Material> _faded = [];

        // One-material arrays made once: handing a renderer its materials as an array allocates nothing.
        private readonly List<Material[]> _solidSets = [];
        private readonly List<Material[]> _fadedSets = [];
        private float _alpha = 1f;
        private MPlayerAim? _aim;
        private MGame? _game;
        private SShootingPointsProgress? _route;

        public Figure(CPlayer player)
        {
            _player = player;
            var renderers = player.SceneObject.GetScriptsInChildren<MeshRenderer>();
            foreach (var r in renderers)
            {
                if (r.SharedMaterials.Length != 1 || r.SharedMaterial is not { } m || m.Shader.Name != "Engine/Lit") continue;
                _renderers.Add(r);
                var faded = new Material(m) { Shader = Shader.Get("Engine/LitFade"), RenderQueue = 3000 };
                _solid.Add(m);
                _faded.Add(faded);
                _solidSets.Add([m]);
                _fadedSets.Add([faded]);
            }
        }

        public void Update()
        {
            var target = ShouldFade() ? FadedAlpha : 1f;
            if (_alpha.Equals(target)) return;
            var step = FadeSpeed * Time.UnscaledDeltaTime;
            _alpha = _alpha < target ? MathF.Min(target, _alpha + step) : MathF.Max(target, _alpha - step);
            Apply();
        }

        public void Restore()
        {
            _alpha = 1f;
            Apply();
        }

        private void Apply()
        {
            var solid = _alpha >= 0.999f;
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (!r.IsAlive()) continue;
                if (solid)
                {
                    if (!ReferenceEquals(r.SharedMaterial, _solid[i])) r.SharedMaterials = _solidSets[i];
                    continue;
                }

                var faded = _faded[i];
                faded.Color = _solid[i].Color with { A = _solid[i].Color.A * _alpha };
                if (!ReferenceEquals(r.SharedMaterial, faded)) r.SharedMaterials = _fadedSets[i];
            }
        }

        private bool ShouldFade()
        {
            var camera = Camera.Main;
            _game ??= Managers.Resolve<MGame>();
            if (camera == null || _renderers.Count == 0 || _game?.State.Value != MGame.RoundState.InPlay) return false;
            if (!ScreenRect(camera, out var min, out var max)) return false;

            _aim ??= Managers.Resolve<MPlayerAim>();
            if (_aim is { AimIsActive.Value: true, CurrentlyGrabbedObject: null } && Covers(min, max, _aim.CurrentAimCoord.Value, 0.02f)) return true;

            if (_route == null || _route.IsDestroyed) _route = Scenes.FindObjectOfType<SShootingPointsProgress>();
            var route = _route;
            if (route == null || route.CurrentPoint < 0 || route.CurrentPoint >= route.Route.Count) return false;
            var from = _player.Transform.Position;
            var playerDepth = Vector3.Distance(camera.Transform.Position, from + ChestHeight);
            foreach (var enemy in route.Route[route.CurrentPoint].Enemies)
            {
                if (!enemy.IsAlive() || enemy.IsDead.Value) continue;
                var at = enemy.Transform.Position + ChestHeight;
                if (Vector3.Distance(at, from + ChestHeight) > ThreatDistance) continue;
                if (Vector3.Distance(camera.Transform.Position, at) < playerDepth) continue;
                var v = camera.WorldToViewportPoint(at);
                if (v.Z > 0f && Covers(min, max, new Vector2(v.X, v.Y), 0f)) return true;
            }

            return false;
        }

        /// <summary>The viewport rectangle the figure covers (its renderers' bounds, projected).</summary>
        private bool ScreenRect(Camera camera, out Vector2 min, out Vector2 max)
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (!r.IsAlive() || !r.IsActiveAndEnabled) continue;
                var b = r.WorldBounds;
                for (var c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var v = camera.WorldToViewportPoint(corner);
                    if (v.Z <= 0f) continue;
                    min = Vector2.Min(min, new Vector2(v.X, v.Y));
                    max = Vector2.Max(max, new Vector2(v.X, v.Y));
                }
            }

            return min.X <= max.X;
        }
    }
}
