namespace Orvandel.Platform;

/// <summary>The world's surfaces and agents; agents move once per frame by the frame's game-time delta.</summary>
public sealed class NavigationWorld
{
    private readonly World world;
    private readonly List<NavSurface> surfaces = new();
    private readonly List<NavAgent> agents = new();
    private int builds;

    internal NavigationWorld(World world) => this.world = world;

    /// <summary>The surface agents walk on: the most recently built of the enabled surfaces, or null when none is built.</summary>
    public NavSurface? ActiveSurface { get; private set; }

    /// <summary>The number of enabled agents.</summary>
    public int AgentCount => agents.Count;

    internal void AddSurface(NavSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
        PickActiveSurface();
    }

    internal void RemoveSurface(NavSurface surface)
    {
        surfaces.Remove(surface);
        PickActiveSurface();
    }

    internal void OnSurfaceBuilt(NavSurface surface)
    {
        surface.BuildStamp = ++builds;
        PickActiveSurface();
        if (ActiveSurface != surface) return;
        for (int i = 0; i < agents.Count; i++) agents[i].SettleOnSurface();
    }

    private void PickActiveSurface()
    {
        NavSurface? best = null;
        foreach (var s in surfaces)
            if (s.IsBuilt && (best is null || s.BuildStamp > best.BuildStamp)) best = s;
        ActiveSurface = best;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);

    internal void Advance(float deltaSeconds)
    {
        // A paused frame moves nobody.
        if (!(deltaSeconds > 0f) || ActiveSurface is null) return;
        var grid = ActiveSurface.Grid;
        for (int i = 0; i < agents.Count; i++) agents[i].Advance(grid, deltaSeconds);
    }
}
