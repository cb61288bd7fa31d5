/*
 * Checks how NavAgent walks a navigation surface: routing round obstacles, snapping to the nearest
 * ground, speed and turning limits, warping, rebuilding and steering. Each test draws a small map
 * as strings for NavLevel, builds its Surface, adds an agent and sets Destination, then advances
 * the world with Run, Tick or Walk and looks at the agent's Transform. Building comes before any
 * walking, because an agent has no mesh to stand on until then. Tests that leave the build until
 * later do so to check that very state.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Length of one tick in seconds, used to turn the distance moved in a frame into a speed.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The row number is Z and the column is X, with unit cells centred on whole numbers. The
    /// blocked row 2 therefore leaves only column 4 open, from x = 3.5 to 4.5.
    /// </summary>
    private static readonly string[] WallWithGap = { ".....", ".....", "####.", ".....", "....." };

    [Theory]
    [InlineData('#')]
    [InlineData('o')]
    public void An_agent_walks_round_a_wall_without_stepping_on_it(char tree)
    {
        // Cloned because other tests share the array and the next line changes a row.
        var rows = (string[])WallWithGap.Clone();
        rows[2] = rows[2].Replace('#', tree);
        using var level = new NavLevel(rows);
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0), speed: 3f);
        var goal = new Vector3(0, 0, 4);
        float furthestX = 0;

        agent.Destination = goal;
        bool arrived = level.Walk(agent, goal, 10, p =>
        {
            Assert.False(level.IsForbidden(p), $"stepped on a blocked cell at {p}");
            Assert.True(agent.IsOnNavMesh);
            furthestX = MathF.Max(furthestX, p.X);
        });

        Assert.True(arrived);
        // A straight walk would stay at x = 0, so reaching 3.5 proves the detour was made.
        Assert.True(furthestX >= 3.5f, "the walk must pass through the gap");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Remaining_distance_follows_the_route_not_the_straight_line()
    {
        using var level = new NavLevel(WallWithGap);
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));

        agent.Destination = new Vector3(0, 0, 4);

        // The goal lies only 4 units away in a straight line, so a remaining distance above 9 must
        // have been measured along the route.
        Assert.True(agent.HasPath);
        // Round the wall's end and back: at least twice the 3.5 units across and the 4 units up.
        Assert.True(agent.RemainingDistance > 9f, $"remaining {agent.RemainingDistance}");
    }

    /// <summary>
    /// Nearest points lie 0.01 inside the cell edges: the last column ends at 4.5, giving 4.49, and
    /// the first row at -0.5, giving -0.49. The third case starts inside the blocked cell, which
    /// spans x from 2.5 to 3.5, and leaves by its closest side at 3.51.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 2f, 4.49f, 2f)]
    [InlineData(2f, 0f, -3f, 2f, -0.49f)]
    [InlineData(3.3f, 0f, 2f, 3.51f, 2f)]
    public void A_destination_off_the_surface_moves_to_its_nearest_point(float x, float y, float z, float ex, float ez)
    {
        using var level = new NavLevel(".....", ".....", "...#.", ".....", ".....");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));

        agent.Destination = new Vector3(x, y, z);

        var expected = new Vector3(ex, 0, ez);
        // The setter replaces the requested point, so Destination reads back as the place the
        // agent will really reach.
        Assert.True(Vector3.Distance(expected, agent.Destination) < 1e-3f, $"destination {agent.Destination}");
        Assert.True(level.Walk(agent, expected, 10));
    }

    [Fact]
    public void IsOnNavMesh_needs_a_built_surface_an_enabled_agent_and_ground_underfoot()
    {
        using var level = new NavLevel("...", ".#.");
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        Assert.False(agent.IsOnNavMesh);

        level.Surface.Build();
        Assert.True(agent.IsOnNavMesh);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);

        // This is the blocked cell of the second row, so there is no ground underfoot.
        agent.Transform.Position = new Vector3(1, 0, 1);
        Assert.False(agent.IsOnNavMesh);
        // Height counts too: 2 units above the surface is off it, while 0.3 above, tried next,
        // still counts as on it.
        agent.Transform.Position = new Vector3(0, 2, 0);
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(0, 0.3f, 0);
        Assert.True(agent.IsOnNavMesh);
    }

    /// <summary>
    /// The surface ends at x = -0.5, so the first agent stands 0.3 outside and is pulled in to
    /// -0.49, while the second stands 0.7 outside and is left where it is.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, true)]
    [InlineData(-1.2f, false)]
    public void An_agent_just_off_the_surface_is_put_onto_it(float x, bool settles)
    {
        using var level = new NavLevel("...", "...");
        // There are two ways onto the surface: this agent is enabled after the build, the other is
        // already enabled when the build happens. Both must settle alike.
        var onEnable = level.AddAgent(new Vector3(x, 0, 1));
        onEnable.Enabled = false;
        var onBuild = level.AddAgent(new Vector3(x, 0, 1));

        level.Surface.Build();
        Assert.Equal(settles, onBuild.IsOnNavMesh);
        onEnable.Enabled = true;
        Assert.Equal(settles, onEnable.IsOnNavMesh);

        var expectedX = settles ? -0.49f : x;
        Assert.Equal(expectedX, onBuild.Transform.Position.X, 3);
        Assert.Equal(expectedX, onEnable.Transform.Position.X, 3);
    }

    [Fact]
    public void A_destination_set_off_the_surface_is_kept_but_not_walked()
    {
        using var level = new NavLevel(".....");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        // Disabling takes the agent off the mesh, so the destination is stored as given and no
        // route is planned.
        agent.Enabled = false;

        agent.Destination = new Vector3(4, 0, 0);
        level.World.Run(1);

        Assert.Equal(new Vector3(4, 0, 0), agent.Destination);
        Assert.Equal(new Vector3(0, 0, 0), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Speed_is_reached_at_the_acceleration_never_exceeded_and_lost_before_the_stop()
    {
        // From rest, 2 units/s at 4 units/s² takes half a second and 0.5 units, and braking takes
        // as much again. On a walk of 19 units, the middle sample is therefore well inside the
        // stretch at top speed.
        using var level = new NavLevel(new string('.', 20));
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0), speed: 2f, acceleration: 4f);
        var goal = new Vector3(19, 0, 0);
        var speeds = new List<float>();
        var last = agent.Transform.Position;

        agent.Destination = goal;
        Assert.True(level.Walk(agent, goal, 20, p =>
        {
            // Speed is measured from the positions, so a jump that Velocity does not report is
            // caught as well.
            float moved = Vector3.Distance(p, last) / Frame;
            last = p;
            speeds.Add(moved);
            Assert.True(moved <= 2f + 1e-3f, $"moved at {moved} units per second");
            Assert.True(agent.Velocity.Length() <= 2f + 1e-3f);
            Assert.True(p.X <= goal.X + 1e-4f, "overshot the destination");
        }, tolerance: 1e-3f));

        // A quarter second at 4 units/s² makes 1 unit/s; the top speed holds in the middle; the last frames slow down.
        Assert.InRange(speeds[14], 0.9f, 1.1f);
        Assert.InRange(speeds[speeds.Count / 2], 1.99f, 2.001f);
        Assert.True(speeds[^2] < 0.5f, $"still moving at {speeds[^2]} just before the stop");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_agent_stops_its_stopping_distance_short(float stoppingDistance)
    {
        using var level = new NavLevel(".......");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0), speed: 3f);
        agent.StoppingDistance = stoppingDistance;

        agent.Destination = new Vector3(6, 0, 0);
        // Five seconds at 3 units/s would cover 15 units, so the agent has had ample time to stop
        // by itself.
        level.World.Run(5);

        Assert.False(agent.HasPath);
        // The stop lies the stopping distance before the goal: 6 - 1 = 5.
        Assert.Equal(6f - stoppingDistance, agent.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void The_agent_turns_toward_its_motion_at_its_angular_speed(bool updateRotation, float finalYaw)
    {
        using var level = new NavLevel(".........");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0), speed: 1f, angularSpeed: 60f);
        agent.UpdateRotation = updateRotation;

        agent.Destination = new Vector3(8, 0, 0);
        // At 60 degrees a second, 0.75 s turns the agent by 45 of the 90 degrees that face +X. The
        // full turn takes 1.5 s, and after 2.25 s in all the 8-unit walk is still going on.
        level.World.Run(0.75);
        float halfway = agent.Transform.EulerAngles.Y;
        level.World.Run(1.5);

        if (updateRotation) Assert.InRange(halfway, 44f, 46f);
        Assert.Equal(finalYaw, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_standing_agent_does_not_turn()
    {
        using var level = new NavLevel("...");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(1, 0, 0));
        agent.Transform.EulerAngles = new Vector3(0, 30, 0);

        // A destination underfoot gives no direction of motion, so the yaw set by hand must stay.
        agent.Destination = agent.Transform.Position;
        level.World.Run(1);

        Assert.Equal(30f, agent.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Nothing_moves_while_time_stands_still()
    {
        using var level = new NavLevel(".....");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        agent.Destination = new Vector3(4, 0, 0);
        level.World.Run(0.2);
        var before = agent.Transform.Position;

        level.World.Time.TimeScale = 0f;
        // Frames still run here, but with no game time passing the agent must not move at all.
        level.World.Run(1);
        Assert.Equal(before, agent.Transform.Position);

        level.World.Time.TimeScale = 1f;
        // The destination is not set again, so the route has to outlive the pause.
        level.World.Run(0.2);
        Assert.True(agent.Transform.Position.X > before.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_transform_is_where_the_agent_goes_on_from(bool switchedOffWhileMoved)
    {
        using var level = new NavLevel(WallWithGap);
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        agent.Destination = new Vector3(1, 0, 1);
        level.World.Run(0.3);

        if (switchedOffWhileMoved) agent.Enabled = false;
        // The new place lies across the wall from both the start and the goal, so following the
        // old route from here would cross blocked cells.
        agent.Transform.Position = new Vector3(0, 0, 4);
        if (switchedOffWhileMoved)
        {
            agent.Enabled = true;
            // Set again only for the agent that was switched off. The one that stayed enabled has
            // to find its new route from the destination it already had.
            agent.Destination = new Vector3(1, 0, 1);
        }
        level.World.Tick(1.0 / 60.0);

        // One tick later the agent must still be near the new place and not back at its old
        // position.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 4)) < 0.1f);
        Assert.True(level.Walk(agent, new Vector3(1, 0, 1), 10, p => Assert.False(level.IsForbidden(p), $"stepped on a blocked cell at {p}")));
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_surface_and_drops_its_route()
    {
        using var level = new NavLevel(".....");
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        // With no surface built there is nowhere to land, so Warp reports failure.
        Assert.False(agent.Warp(new Vector3(2, 0, 0)));

        level.Surface.Build();
        agent.Destination = new Vector3(4, 0, 0);
        Assert.True(agent.Warp(new Vector3(2, 0, 3)));

        // The single row ends at z = 0.5, so the requested z = 3 becomes 0.49.
        Assert.Equal(new Vector3(2, 0, 0.49f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        level.World.Run(0.5);
        // Half a second later the position is the same, so nothing of the dropped route is still
        // being walked.
        Assert.Equal(new Vector3(2, 0, 0.49f), agent.Transform.Position);
    }

    [Fact]
    public void A_rebuilt_surface_sends_agents_round_the_ground_taken_away()
    {
        using var level = new NavLevel(".....", ".....", ".....");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        var goal = new Vector3(4, 0, 0);
        agent.Destination = goal;
        level.World.Run(0.2);

        // The middle column goes, but for its top cell.
        SceneObject.Destroy(level.Cell(2, 0));
        SceneObject.Destroy(level.Cell(2, 1));
        // The rebuild must follow the removals to take them in. Destination is not set again, so
        // the agent has to replan by itself.
        level.Surface.Build();

        float furthestZ = 0;
        Assert.True(level.Walk(agent, goal, 10, p =>
        {
            // Covers the two removed cells of column 2; the cell left at z = 2 begins at 1.5.
            Assert.False(p.X > 1.5f && p.X < 2.5f && p.Z < 1.5f, $"walked over removed ground at {p}");
            furthestZ = MathF.Max(furthestZ, p.Z);
        }));
        // The only way across is that remaining cell, so the walk must reach at least z = 1.5.
        Assert.True(furthestZ >= 1.5f);
    }

    [Fact]
    public void A_goal_cut_off_by_diagonal_blocks_is_not_reached()
    {
        // The open cells (0, 0) and (1, 1) meet only at the corner point (0.5, 0.5), which must
        // not count as a passage.
        using var level = new NavLevel(".#", "#.");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));

        agent.Destination = new Vector3(1, 0, 1);
        level.World.Run(2);

        var p = agent.Transform.Position;
        Assert.True(p.X <= 0.5f && p.Z <= 0.5f, $"squeezed through to {p}");
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Agents_do_not_push_each_other()
    {
        using var level = new NavLevel(".....");
        level.Surface.Build();
        var a = level.AddAgent(new Vector3(0, 0, 0));
        var b = level.AddAgent(new Vector3(4, 0, 0));

        a.Destination = new Vector3(2, 0, 0);
        b.Destination = new Vector3(2, 0, 0);
        level.World.Run(4);

        // Both agents end on exactly the same point, so neither keeps the other at a distance.
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
    }

    /// <summary>Steers like a finger held on the ground: every fixed step the destination is a tenth of the way there.</summary>
    private sealed class Steering : Component, IFixedUpdate
    {
        public NavAgent agent = null!;
        /// <summary>
        /// Null means the finger is lifted; FixedUpdate then makes the agent's own position the
        /// destination, which stops it.
        /// </summary>
        public Vector3? finger;

        public void FixedUpdate()
        {
            if (!agent.IsOnNavMesh) return;
            var here = Transform.Position;
            agent.Destination = finger is { } f ? Vector3.Lerp(here, f, 0.1f) : here;
        }
    }

    [Fact]
    public void Steering_a_little_ahead_each_step_walks_up_to_a_tree_and_stops_when_let_go()
    {
        using var level = new NavLevel("......#...");
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0), speed: 1.5f);
        var steering = agent.SceneObject.AddComponent<Steering>();
        steering.agent = agent;

        // The finger is beyond the tree, whose cell begins at x = 5.5, and a single row offers no
        // way round. Close to it, a tenth of the way ahead falls inside the tree (from 5.49 to
        // about 5.84), and the nearest ground is back on the near side.
        steering.finger = new Vector3(9, 0, 0);
        float fastest = 0;
        var last = agent.Transform.Position;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            level.World.Tick(1.0 / 60.0);
            var p = agent.Transform.Position;
            fastest = MathF.Max(fastest, Vector3.Distance(p, last) / Frame);
            last = p;
            Assert.False(level.IsForbidden(p), $"walked into the tree at {p}");
        }
        // Nearly full speed must be reached even though the destination is replaced every step, so
        // a new destination must not restart the acceleration.
        Assert.InRange(fastest, 1.45f, 1.5f + 1e-3f);
        Assert.InRange(agent.Transform.Position.X, 5.45f, 5.5f);

        steering.finger = new Vector3(0, 0, 0);
        level.World.Run(1);
        var walkingBack = agent.Transform.Position;
        Assert.True(walkingBack.X < 4.5f);

        steering.finger = null;
        // One tick lets the release take effect before the sliding is measured.
        level.World.Tick(1.0 / 60.0);
        var letGo = agent.Transform.Position;
        level.World.Run(1);
        Assert.True(Vector3.Distance(letGo, agent.Transform.Position) < 0.05f, "kept sliding after being let go");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Steady_steering_allocates_nothing()
    {
        using var level = new NavLevel(WallWithGap);
        level.Surface.Build();
        var agent = level.AddAgent(new Vector3(0, 0, 0));
        var there = new Vector3(0, 0, 4);
        var back = new Vector3(0.5f, 0, 0.5f);

        // Every step the same destination, then every step a different one across the wall (a full plan each time).
        void Steer(int steps, bool alternate)
        {
            for (int i = 0; i < steps; i++)
            {
                agent.Destination = alternate && i % 2 == 1 ? back : there;
                // Advances navigation directly, so allocations made by the rest of a world tick
                // stay out of the measurement.
                level.World.Navigation.Advance(Frame);
            }
        }
        // Both patterns run once before measuring, so that one-time costs such as growing buffers
        // are not counted.
        Steer(50, alternate: false);
        Steer(50, alternate: true);

        long allocated = Allocations.Fewest(() =>
        {
            Steer(300, alternate: false);
            Steer(300, alternate: true);
            // Reads the properties inside the measured block, so that asking about the route is
            // held to the same rule.
            _ = agent.IsOnNavMesh && agent.HasPath && agent.RemainingDistance > 0f;
        });

        Assert.Equal(0, allocated);
    }
}
