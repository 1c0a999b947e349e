using System.Numerics;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Navigation;

/// <summary>
/// The world's walkable grid and its agents. Agents ask for paths by setting destinations; each frame, after the
/// components' updates, up to <see cref="MaxPathSearchesPerFrame"/> waiting requests are served (oldest first) and
/// then every agent moves along its path.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    private readonly PhysicsWorld physics;
    private readonly List<NavAgent> agents = [];
    private readonly Queue<NavAgent> waiting = new();

    public NavigationWorld(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        this.physics = physics;
    }

    /// <summary>The current grid, or null before the first bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Counts grid changes; a path computed on an older grid is stale.</summary>
    public int GridVersion { get; private set; }

    /// <summary>Path searches served per frame; the rest wait (their agents report a pending path).</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 8;

    /// <summary>How far a path's ends may lie from walkable ground and still be moved onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    public int AgentCount => agents.Count;

    /// <summary>Bakes a grid from the world's colliders and makes it current.</summary>
    public NavGrid Bake(NavBakeSettings settings)
    {
        var grid = NavGrid.Bake(physics, settings);
        SetGrid(grid);
        return grid;
    }

    /// <summary>Makes a grid current; every path on the old one becomes stale.</summary>
    public void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        GridVersion++;
        foreach (var agent in agents)
        {
            agent.OnGridChanged();
        }
    }

    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask = NavAreas.AllAreas)
    {
        if (Grid is { } grid)
        {
            return grid.SamplePosition(source, maxDistance, out hit, areaMask);
        }

        hit = default;
        return false;
    }

    /// <summary>Computes a path at once (no agent, no waiting); false when there is none.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavPath path, int areaMask = NavAreas.AllAreas)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Grid is { } grid)
        {
            return grid.CalculatePath(source, target, path, SnapDistance, areaMask);
        }

        path.Clear();
        return false;
    }

    public bool RandomPoint(Random random, Vector3 center, float radius, out Vector3 point)
    {
        if (Grid is { } grid)
        {
            return grid.RandomPoint(random, center, radius, out point);
        }

        point = center;
        return false;
    }

    void IFrameSystem.FixedStep(float fixedDeltaTime)
    {
    }

    void IFrameSystem.Update(float deltaTime)
    {
        var budget = MaxPathSearchesPerFrame;
        while (budget > 0 && waiting.Count > 0)
        {
            var agent = waiting.Dequeue();
            agent.Queued = false;
            if (agent.Navigation == this && agent.PathPending)
            {
                agent.ComputePath(Grid, SnapDistance, GridVersion);
                budget--;
            }
        }

        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Tick(deltaTime);
        }
    }

    void IFrameSystem.LateUpdate(float deltaTime)
    {
    }

    internal void Add(NavAgent agent)
    {
        if (agent.Navigation is not null)
        {
            return;
        }

        agent.Navigation = this;
        agents.Add(agent);
    }

    internal void Remove(NavAgent agent)
    {
        if (agent.Navigation != this)
        {
            return;
        }

        agent.Navigation = null;
        agents.Remove(agent);
    }

    internal void RequestPath(NavAgent agent)
    {
        if (!agent.Queued)
        {
            agent.Queued = true;
            waiting.Enqueue(agent);
        }
    }
}
