/*
 * Builds touch-pad grids through JoystickCreatorScript and checks which cells get a pad and what
 * each pad carries. Build sets up a container in the test's own World and returns the pads found
 * under it, so a test only picks the grid's numbers and inspects the result. Columns and rows are
 * extents, not counts: an extent of 4 gives five cells, and the cell where both direction values
 * are 0 gets no pad.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class TouchPadGridTests
{
    private static List<JoystickScript> Build(World world, int col, int row, float threshold, float size = 10f, bool withPlayer = false)
    {
        SceneObject container;
        using (world.Construct())
        {
            // Made ahead of the container, so the player already exists when the pads come to be.
            if (withPlayer) new SceneObject("Player") { Tag = SceneTags.Player }.AddComponent<PlayerController>();
            container = new SceneObject("Touch Pads");
            container.AddComponent<RectTransform>();
            container.AddComponent(new JoystickCreatorScript
            {
                joystickScriptPrefab = new Template<JoystickScript>("Pad", () =>
                {
                    var pad = new SceneObject("Pad");
                    pad.AddComponent<RectTransform>();
                    pad.AddComponent<Image>();
                    pad.AddComponent<JoystickScript>();
                    return pad;
                }),
                col = col,
                row = row,
                size = size,
                threshold = threshold,
                joystickType = JoystickScript.JoystickType.right,
                touchMaxValue = 3f,
            });
        }
        // The pads are read with no tick in between, so they must exist by the time the Construct
        // scope closes.
        var pads = new List<JoystickScript>();
        for (int i = 0; i < container.Transform.ChildCount; i++) pads.Add(container.Transform.GetChild(i).SceneObject.GetComponent<JoystickScript>()!);
        return pads;
    }

    /// <summary>
    /// With 4 and 2 there are 5 × 3 cells less the centre, 14; with 3 and 3 there are 4 × 4 less
    /// one, 15. An extent of −1 leaves no cell in that direction.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1f, 14)]
    [InlineData(3, 3, 1f, 15)]
    [InlineData(0, 0, 1f, 0)]     // the only cell is the centre
    [InlineData(2, -1, 1f, 0)]    // no rows
    [InlineData(-1, 2, 1f, 0)]    // rows without cells
    [InlineData(4, 2, 0f, 0)]     // every cell counts as the centre
    public void The_grid_has_a_pad_for_every_cell_but_the_centre(int col, int row, float threshold, int pads)
    {
        using var world = new World(1);
        Assert.Equal(pads, Build(world, col, row, threshold).Count);
    }

    [Fact]
    public void Pads_carry_their_names_places_and_direction_values()
    {
        using var world = new World(1);
        var pads = Build(world, 4, 2, 1f);
        // ToDictionary throws on a repeated key, so this also proves the names unique. Row 1, cell
        // 2 is missing because x is −2 + 2 and y is 1 − 1.
        var byName = pads.ToDictionary(p => p.Name);
        Assert.DoesNotContain("y1/j2", byName.Keys);

        var topLeft = byName["y0/j0"];
        Assert.Equal(new Vector2(-20, 10), topLeft.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal((-2f, 1f), (topLeft.x, topLeft.y));
        var bottomRight = byName["y2/j4"];
        Assert.Equal(new Vector2(20, -10), bottomRight.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal((2f, -1f), (bottomRight.x, bottomRight.y));

        Assert.All(pads, p =>
        {
            Assert.Equal(JoystickScript.JoystickType.right, p.joystickType);
            Assert.Equal(3f, p.touchMaxValue);
            Assert.Equal(new Color(1f, 1f, 1f, 0f), p.image!.Color);
            Assert.Null(p.playerController);
        });
    }

    [Fact]
    public void An_odd_extent_is_one_cell_longer_to_the_right_and_at_the_bottom()
    {
        using var world = new World(1);
        var pads = Build(world, 3, 3, 1f);
        // Half of 3 is 1 in whole numbers, so x starts at −1 and its four cells reach 2, while y
        // starts at 1 and falls to −2.
        Assert.Equal(new[] { -1f, 0f, 1f, 2f }, pads.Select(p => p.x).Distinct().OrderBy(v => v));
        Assert.Equal(new[] { -2f, -1f, 0f, 1f }, pads.Select(p => p.y).Distinct().OrderBy(v => v));
        Assert.DoesNotContain(pads, p => p.x == 0f && p.y == 0f);
    }

    [Fact]
    public void A_tiny_step_snaps_to_zero_and_stays_there_for_the_rest_of_the_row()
    {
        using var world = new World(1);
        // From −0.012 one step of 0.004 lands inside (−0.01, 0.01): that cell and all after it read 0, so on
        // the middle row (y 0) they count as the centre and get no pad.
        var pads = Build(world, 6, 2, 0.004f);
        var middle = pads.Where(p => p.Name.StartsWith("y1/", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "y1/j0" }, middle.Select(p => p.Name));
        var top = pads.Where(p => p.Name.StartsWith("y0/", StringComparison.Ordinal)).ToList();
        // All seven pads stay although six have x 0, because this row's y is not 0. The last would
        // read 0.012 if steps were counted from the start; each step adds to the snapped value
        // instead.
        Assert.Equal(7, top.Count);
        Assert.Equal(-0.012f, top[0].x, 1e-6f);
        Assert.All(top.Skip(1), p => Assert.Equal(0f, p.x));
    }

    [Fact]
    public void Pads_know_the_player_that_was_there_when_they_were_made()
    {
        using var world = new World(1);
        var pads = Build(world, 2, 2, 1f, withPlayer: true);
        Assert.All(pads, p => Assert.Same(PlayerController.instance, p.playerController));
    }
}
