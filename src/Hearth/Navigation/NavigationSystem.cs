using System.Numerics;

namespace Hearth.Navigation;

/// <summary>
/// Moves the enabled navigation agents once per frame, after the scripts' updates (game time: agents stand still
/// while the time scale is 0), and keeps neighbouring agents from walking through each other.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    // Room for a busy world's agents from the start, so the first crowd grows nothing in play.
    private const int ReservedAgents = 256;
    private const int BucketRoom = 16;
    private readonly List<NavMeshAgent> agents = new(ReservedAgents);
    private NavMeshData? data;
    private readonly Dictionary<long, List<NavMeshAgent>> buckets = new(ReservedAgents);
    private readonly Stack<List<NavMeshAgent>> spareLists = new(ReservedAgents);
    private const float BucketSize = 4f;

    public NavigationSystem()
    {
        for (int i = 0; i < ReservedAgents; i++) spareLists.Push(new List<NavMeshAgent>(BucketRoom));
    }

    public override int Order => 50;

    public float[] AreaCosts { get; } = Enumerable.Repeat(1f, 32).ToArray();

    public NavMeshData? Data
    {
        get => data;
        set
        {
            data = value;
            if (data is not null) Array.Copy(AreaCosts, data.AreaCosts, 32);
            foreach (var a in agents.ToArray()) a.OnMeshChanged();
        }
    }

    public int AgentCount => agents.Count;

    /// <summary>Separation between agents (on by default); each agent also has its own switch.</summary>
    public bool Avoidance { get; set; } = true;

    internal void Add(NavMeshAgent a)
    {
        if (a.index >= 0) return;
        a.index = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavMeshAgent a)
    {
        if (a.index < 0) return;
        int last = agents.Count - 1;
        agents[a.index] = agents[last];
        agents[a.index].index = a.index;
        agents.RemoveAt(last);
        a.index = -1;
    }

    public override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0 || data is null) return;
        Step(dt);
    }

    /// <summary>Advances every agent by <paramref name="dt"/> seconds (the engine calls this each frame).</summary>
    public void Step(float dt)
    {
        if (data is null) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Advance(data, dt);
        if (Avoidance) Separate(data);
        for (int i = 0; i < agents.Count; i++) agents[i].Commit();
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private void Separate(NavMeshData mesh)
    {
        foreach (var list in buckets.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }
        buckets.Clear();
        foreach (var a in agents)
        {
            if (!a.TakesPartInAvoidance) continue;
            long k = Key((int)MathF.Floor(a.position.X / BucketSize), (int)MathF.Floor(a.position.Z / BucketSize));
            if (!buckets.TryGetValue(k, out var list)) buckets[k] = list = spareLists.Count > 0 ? spareLists.Pop() : new List<NavMeshAgent>(BucketRoom);
            list.Add(a);
        }
        foreach (var a in agents)
        {
            if (!a.TakesPartInAvoidance) continue;
            int bx = (int)MathF.Floor(a.position.X / BucketSize), bz = (int)MathF.Floor(a.position.Z / BucketSize);
            var push = Vector2.Zero;
            for (int x = bx - 1; x <= bx + 1; x++)
                for (int z = bz - 1; z <= bz + 1; z++)
                {
                    if (!buckets.TryGetValue(Key(x, z), out var list)) continue;
                    foreach (var b in list)
                    {
                        if (b == a) continue;
                        var d = new Vector2(a.position.X - b.position.X, a.position.Z - b.position.Z);
                        float reach = a.Radius + b.Radius;
                        float dist2 = d.LengthSquared();
                        if (dist2 >= reach * reach || MathF.Abs(a.position.Y - b.position.Y) > MathF.Max(a.Height, b.Height)) continue;
                        float dist = MathF.Sqrt(dist2);
                        var dir = dist > 1e-4f ? d / dist : new Vector2(a.index < b.index ? 1 : -1, 0);
                        // Each of the two moves half the overlap.
                        push += dir * ((reach - dist) * 0.5f);
                    }
                }
            if (push != Vector2.Zero) a.Nudge(mesh, push);
        }
    }
}
