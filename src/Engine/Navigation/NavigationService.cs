using System.Numerics;

namespace Engine;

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
        Separate(mesh);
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

    /// <summary>Pairs closer than the sum of their radii move apart, each by half the overlap.</summary>
    private void Separate(NavMesh mesh)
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

                var push = dir * ((minDistance - dist) * 0.5f);
                a.NextPosition = mesh.Constrain(a.NextPosition, a.NextPosition - push);
                b.NextPosition = mesh.Constrain(b.NextPosition, b.NextPosition + push);
            }
        }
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
