using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The run's navigation: the active mesh and the enabled agents. In the navigation phase of
/// each frame every agent steers along its path, then agents that overlap are pushed apart
/// (staying on the mesh), then each writes its pose.
/// </summary>
public sealed class NavigationService : IEngineService, IFramePhaseHandler
{
    private readonly List<NavMeshAgent> _agents = [];
    private EngineRuntime? _runtime;
    private NavMesh? _mesh;

    /// <summary>The mesh agents walk on and queries use; set by whoever loads the level. Agents with a destination re-plan on it.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            for (var i = 0; i < _agents.Count; i++) _agents[i].OnMeshChanged();
        }
    }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Loop.Register(FramePhase.Navigation, this);
    }

    public void OnFramePhase(FramePhase phase)
    {
        var dt = _runtime!.Time.DeltaTime;
        var mesh = _mesh;
        if (dt <= 0f || mesh == null || _agents.Count == 0) return;
        for (var i = 0; i < _agents.Count; i++) _agents[i].Steer(mesh, dt);
        Separate(mesh, dt);
        for (var i = 0; i < _agents.Count; i++) _agents[i].Apply(dt);
    }

    public void Dispose()
    {
        _runtime?.Loop.Unregister(FramePhase.Navigation, this);
        _agents.Clear();
    }

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>
    /// Pairs closer than the sum of their radii move apart. Who gives way is fixed, so a crowd
    /// can never settle into a jam where every push cancels out: an agent standing still gives
    /// way to one that walks, and of two that walk the one enabled later gives way. The one
    /// giving way steps aside, off the other's line, by the whole overlap; only what the mesh
    /// does not let it move (a wall behind it) pushes the other back, which then slides round
    /// it. Two standing agents share the push. An agent whose destination another stands on
    /// stops beside it. Two passes, so a slow frame's larger steps are still resolved.
    /// </summary>
    private void Separate(NavMesh mesh, float dt)
    {
        SeparateOnce(mesh, dt, firstPass: true);
        SeparateOnce(mesh, dt, firstPass: false);
    }

    private void SeparateOnce(NavMesh mesh, float dt, bool firstPass)
    {
        var n = _agents.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                var minDistance = a.Radius + b.Radius;
                var d = b.NextPosition - a.NextPosition;
                d.Y = 0f;
                var d2 = d.LengthSquared();
                if (d2 >= minDistance * minDistance) continue;
                var dist = MathF.Sqrt(d2);
                Vector3 dir;
                if (dist > 1e-5f)
                {
                    dir = d / dist;
                }
                else
                {
                    // Agents on the very same spot part along a direction fixed by their order.
                    var (s, c) = MathF.SinCos(i * 2.399963f + j);
                    dir = new Vector3(c, 0f, s);
                }

                if (firstPass)
                {
                    a.StopShortIfBlocked(b.NextPosition, minDistance);
                    b.StopShortIfBlocked(a.NextPosition, minDistance);
                }

                var overlap = minDistance - dist;
                var aWalks = a.IsWalking;
                var bWalks = b.IsWalking;
                if (!aWalks && !bWalks)
                {
                    var push = dir * (overlap * 0.5f);
                    a.NextPosition = mesh.Constrain(a.NextPosition, a.NextPosition - push);
                    b.NextPosition = mesh.Constrain(b.NextPosition, b.NextPosition + push);
                    continue;
                }

                // a (earlier, or the only one walking) has the way unless only b walks.
                var aside = firstPass ? dt : 0f;
                if (aWalks) GiveWay(mesh, a, b, dir, overlap, minDistance, aside);
                else GiveWay(mesh, b, a, -dir, overlap, minDistance, aside);
            }
        }
    }

    /// <summary>
    /// <paramref name="yielder"/> steps out of <paramref name="walker"/>'s way; <paramref name="dir"/>
    /// points from the walker to the yielder. Over <paramref name="asideSeconds"/> it also steps
    /// sideways at its walking pace while the walker comes at it, so it leaves the walker's line
    /// (a push straight back alone would have it walked in front of the other for ever).
    /// </summary>
    private static void GiveWay(NavMesh mesh, NavMeshAgent walker, NavMeshAgent yielder, Vector3 dir, float overlap, float minDistance, float asideSeconds)
    {
        var move = dir * overlap;
        var heading = walker.DesiredVelocity;
        heading.Y = 0f;
        if (asideSeconds > 0f && heading.LengthSquared() > 1e-8f)
        {
            heading = Vector3.Normalize(heading);
            var comingAt = Vector3.Dot(heading, dir);
            if (comingAt > 0.2f)
            {
                // To whichever side of the walker's line the yielder already is; its right when dead ahead.
                var right = new Vector3(-heading.Z, 0f, heading.X);
                var side = Vector3.Dot(dir, right) >= -0.05f ? right : -right;
                move += side * (MathF.Max(yielder.Speed, 0.5f) * asideSeconds * comingAt);
            }
        }

        yielder.SlideAlong(-dir);
        var from = yielder.NextPosition;
        yielder.NextPosition = mesh.Constrain(from, from + move);

        var left = yielder.NextPosition - walker.NextPosition;
        left.Y = 0f;
        var still = minDistance - left.Length();
        if (still <= 1e-4f) return;

        // The yielder could not get out of the way: the walker takes the rest and slides round it.
        walker.SlideAlong(dir);
        walker.NextPosition = mesh.Constrain(walker.NextPosition, walker.NextPosition - dir * still);
    }
}

/// <summary>Static access to the current run's navigation.</summary>
public static class Navigation
{
    public static NavigationService Service => EngineRuntime.Current.GetService<NavigationService>();

    /// <summary>The active navigation mesh (null before a level has set one).</summary>
    public static NavMesh? Mesh
    {
        get => Service.Mesh;
        set => Service.Mesh = value;
    }

    /// <summary>Plans on the active mesh; false (and an invalid path) without one or when the start is off it.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        var mesh = Service.Mesh;
        if (mesh != null) return mesh.CalculatePath(from, to, path);
        path.Clear();
        return false;
    }

    /// <summary>The nearest point of the active mesh within <paramref name="maxDistance"/>; no hit without a mesh.</summary>
    public static NavMeshHit SamplePosition(Vector3 point, float maxDistance) =>
        Service.Mesh?.SamplePosition(point, maxDistance) ?? default;
}
