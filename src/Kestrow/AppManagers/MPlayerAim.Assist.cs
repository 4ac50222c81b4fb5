using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;

namespace Kestrow.AppManagers;

// Aim assist: the exact ray first; when it misses, the grabbable body whose outline on the
// screen comes nearest the aim point, within a fingertip's slack, counts as aimed at.
public sealed partial class MPlayerAim
{
    private CSAimTargets? _aimTargets;
    private float _fingerTravel;

    /// <summary>The body the last targeting step aimed at (exact or assisted), or empty.</summary>
    public CGravitatable? AimedBody { get; private set; }

    private bool AssistOn => _config?.Core is { AimAssist: true };

    /// <summary>Where the aim assist finds the bodies in play (the system that lists them hands itself over).</summary>
    internal void UseAimTargets(CSAimTargets targets) => _aimTargets = targets;

    /// <summary>The body aimed at through the current aim point: the ray's hit, else (with the assist on) the nearest one in reach.</summary>
    private CGravitatable? FindTarget()
    {
        var exact = CastForTarget();
        if (exact != null || !AssistOn) return exact;
        return NearestInReach(CurrentAimCoord.Value);
    }

    /// <summary>
    /// The visible enabled body whose screen outline lies nearest <paramref name="viewport"/>,
    /// no further than the assist radius (a share of the screen's width), or empty.
    /// </summary>
    private CGravitatable? NearestInReach(Vector2 viewport)
    {
        var camera = _camera?.MainCamera;
        var targets = _aimTargets?.Targets;
        var core = _config?.Core;
        if (camera == null || targets == null || core == null) return null;
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        var point = viewport * screen;
        var best = default(CGravitatable);
        var bestDistance = core.AimAssistRadius * screen.X;
        for (var i = 0; i < targets.Count; i++)
        {
            var g = targets[i];
            if (!IsAimable(g) || !ScreenOutline.TryGet(camera, g, screen, out var min, out var max)) continue;
            var nearest = Vector2.Clamp(point, min, max);
            var distance = Vector2.Distance(point, nearest);
            if (distance > bestDistance) continue;
            if (!InSight(camera, g, nearest / screen) && !InSight(camera, g, (min + max) / 2f / screen)) continue;
            best = g;
            bestDistance = distance;
        }

        return best;
    }

    private static bool IsAimable(CGravitatable g) => !g.IsDestroyed && g.Enabled && g.IsActiveAndEnabled;

    /// <summary>Whether the aim ray through a viewport point would hit this body first (nothing stands in front of it).</summary>
    private bool InSight(Camera camera, CGravitatable g, Vector2 viewport)
    {
        var mask = _config?.Core?.AimLM ?? -1;
        var ray = camera.ViewportPointToRay(new Vector3(viewport, 0f));
        return Physics.Raycast(ray, Physics.Infinity, new LayerMask(mask), out var hit)
            && ReferenceEquals(hit.Transform.SceneObject.GetScript<CGravitatable>(), g);
    }

    /// <summary>
    /// Sticky aim, once a frame in hold-and-drag aiming: while the finger moves slowly, the aim
    /// point is drawn a little of the way towards the middle of the body it is on, so a slow
    /// correction settles on the body and a running body drags the aim along; a quick drag wins.
    /// </summary>
    private void PullTowardsAimedBody(float dt)
    {
        var travel = _fingerTravel;
        _fingerTravel = 0f;
        var core = _config?.Core;
        var camera = _camera?.MainCamera;
        var body = AimedBody;
        if (core is not { AimAssist: true } || camera == null || body == null || !IsAimable(body) || dt <= 0f) return;
        if (!AimIsActive.Value || core.AimAssistPullRate <= 0f) return;
        var height = Math.Max(1, Screen.Height);
        if (travel / height / dt > core.AimAssistSlowFinger) return;
        var screen = new Vector2(Math.Max(1, Screen.Width), height);
        if (!ScreenOutline.TryGet(camera, body, screen, out var min, out var max)) return;
        var middle = (min + max) / 2f / screen;
        var share = 1f - MathF.Exp(-core.AimAssistPullRate * dt);
        var aim = CurrentAimCoord.Value;
        var next = aim + ((middle - aim) * share);
        CurrentAimCoord.Value = new Vector2(Math.Clamp(next.X, 0f, 1f), Math.Clamp(next.Y, 0f, 1f));
    }
}
