using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>
/// Where to point to reach a thing in the sandbox: the screen point of a humanoid or prop that
/// is in clear view (on screen, off the canvas's buttons, and the first thing a ray through that
/// point hits). Scripted input in tests and demos aims with it.
/// </summary>
public static class SandboxTargets
{
    /// <summary>The first standing walker (or, with <paramref name="limp"/>, ragdoll) whose chest is in clear view.</summary>
    public static bool TryFindWalker(SandboxDirector sandbox, out Walker walker, out Vector2 screen, bool limp = false)
    {
        foreach (var w in sandbox.Walkers)
        {
            if (w.IsRagdoll != limp || !TryAim(sandbox, w.Humanoid.SegmentCenter(HumanBone.Chest), out screen) || !Hits(sandbox, screen, w)) continue;
            walker = w;
            return true;
        }

        walker = null!;
        screen = default;
        return false;
    }

    /// <summary>The first prop of a kind whose centre is in clear view.</summary>
    public static bool TryFindProp(SandboxDirector sandbox, PropKind kind, out Prop prop, out Vector2 screen)
    {
        foreach (var p in sandbox.Props)
        {
            if (p.IsDestroyed || p.Kind != kind || !TryAim(sandbox, p.Transform.Position, out screen) || !Hits(sandbox, screen, p)) continue;
            prop = p;
            return true;
        }

        prop = null!;
        screen = default;
        return false;
    }

    private static bool TryAim(SandboxDirector sandbox, Vector3 world, out Vector2 screen)
    {
        var camera = sandbox.Cameras.Main;
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        const float Margin = 30f;
        var buttonsTop = SandboxHud.ScreenRectOf(sandbox.Hud.Spawn).YMax;
        return s.Z > 0f && screen.X > Margin && screen.X < camera.PixelWidth - Margin && screen.Y > buttonsTop + Margin && screen.Y < camera.PixelHeight - 160f;
    }

    private static bool Hits(SandboxDirector sandbox, Vector2 screen, SceneScript target)
    {
        if (!Physics.Raycast(sandbox.Cameras.Main.ScreenPointToRay(screen), 200f, LayerMask.Everything, out var hit)) return false;
        return (SceneScript?)Walker.Of(hit.Collider) == target || Prop.Of(hit.Collider) == target;
    }
}
