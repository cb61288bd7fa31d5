/*
 * Checks how a flag shows its character's health and where it hangs. Each test builds a playerless
 * stage and takes a flag from the stage's template, and all but one then bind it to a target
 * through InitFlag. From there UpdateFlag drives the colour tests, while the position tests move
 * or destroy the target and step the stage before they read the flag's position.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

public class FlagTests
{
    /// <summary>
    /// InitFlag has to follow Instantiate, because a bare copy has no material yet and ignores
    /// UpdateFlag. The arguments change order here: InitFlag takes the height before the player
    /// switch.
    /// </summary>
    private static FlagScript MakeFlag(Stage stage, Transform target, bool isPlayer, float height = 1.5f)
    {
        var flag = stage.FlagTemplate.Instantiate();
        flag.InitFlag(target, height, isPlayer);
        return flag;
    }

    /// <summary>
    /// The fraction value / max is held between 0 and 1, and the faded channels get one minus it.
    /// An enemy at 3 of 4 keeps red at 1 and gets 1 - 0.75 = 0.25 in green and blue. A player keeps
    /// blue at 1 and fades red and green instead.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 4, 1f, 0.25f, 0.25f)]   // enemy at three of four
    [InlineData(false, 4, 4, 1f, 0f, 0f)]         // enemy at full health: red
    [InlineData(false, 0, 4, 1f, 1f, 1f)]         // enemy at none: white
    [InlineData(true, 1, 1, 0f, 0f, 1f)]          // player at full health: blue
    [InlineData(true, 0, 1, 1f, 1f, 1f)]          // player at none: white
    [InlineData(true, -4, 1, 1f, 1f, 1f)]         // a trap's overkill draws as none
    [InlineData(false, 9, 4, 1f, 0f, 0f)]         // above the ceiling draws as full
    public void Flag_colour_follows_health(bool isPlayer, int value, int max, float r, float g, float b)
    {
        using var stage = new Stage(player: false);
        var target = new SceneObject("Target");
        var flag = MakeFlag(stage, target.Transform, isPlayer);

        flag.UpdateFlag(value, max);

        var renderer = flag.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!;
        Assert.Equal(new Color(r, g, b, 1f), flag.color);
        Assert.Equal(flag.color, renderer.Material.Color);
        // Red fades for a player and green for an enemy, so one minus that channel gives the
        // health fraction back: 1 - 0.25 = 0.75 for three of four.
        Assert.Equal(1f - (isPlayer ? r : g), flag.healthPercentage, 5);
    }

    [Fact]
    public void Flags_colour_independently_of_their_template_material()
    {
        // Both flags come from one template. If they shared its material, the second update would
        // turn the first flag red as well.
        using var stage = new Stage(player: false);
        var a = MakeFlag(stage, new SceneObject("A").Transform, false);
        var b = MakeFlag(stage, new SceneObject("B").Transform, false);

        a.UpdateFlag(0, 2);
        b.UpdateFlag(2, 2);

        Assert.Equal(new Color(1f, 1f, 1f, 1f), a.material!.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), b.material!.Color);
    }

    [Fact]
    public void Redrawing_before_set_up_is_ignored()
    {
        // InitFlag is left out on purpose, so the material is still null when UpdateFlag runs; the
        // call must return without throwing or touching the colour.
        using var stage = new Stage(player: false);
        var flag = stage.FlagTemplate.Instantiate();
        var before = flag.color;

        flag.UpdateFlag(0, 1);

        Assert.Null(flag.material);
        Assert.Equal(before, flag.color);
    }

    [Fact]
    public void The_flag_floats_at_its_own_height_just_behind_its_character()
    {
        using var stage = new Stage(player: false);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2f, 0.3f, 5f);
        var flag = MakeFlag(stage, target.Transform, false, height: 1.5f);

        stage.Step(2);
        // X follows the target, Y is the flag's own 1.5 and not 0.3 + 1.5, and Z is the target's
        // less 0.1, so 5 becomes 4.9.
        Assert.Equal(new Vector3(2f, 1.5f, 4.9f), flag.Transform.Position);

        target.Transform.Position = new Vector3(4f, 0.8f, 1f);
        stage.Step(2);
        Assert.Equal(new Vector3(4f, 1.5f, 0.9f), flag.Transform.Position);
    }

    [Fact]
    public void Over_a_fallen_character_the_flag_sinks_to_the_body()
    {
        using var stage = new Stage(player: false);
        var target = new SceneObject("Target");
        var flag = MakeFlag(stage, target.Transform, false, height: 1.5f);
        flag.UpdateFlag(0, 3);
        stage.Step(2);
        // FallenHeight is a factor on the flag's height, applied while health is zero. Raising
        // health again brings back the full 1.5, so the sinking must not overwrite the stored
        // height.
        Assert.Equal(1.5f * FlagScript.FallenHeight, flag.Transform.Position.Y, 0.0001f);
        flag.UpdateFlag(3, 3);
        stage.Step(2);
        Assert.Equal(1.5f, flag.Transform.Position.Y);
    }

    [Fact]
    public void A_flag_whose_character_is_gone_stays_where_it_was()
    {
        using var stage = new Stage(player: false);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(3f, 0f, 3f);
        var flag = MakeFlag(stage, target.Transform, false, height: 1.2f);
        stage.Step(2);

        SceneObject.Destroy(target);
        stage.Step();
        // Whatever is left of the character's transform no longer leads the flag.
        target.Transform.Position = new Vector3(6f, 0f, 6f);
        stage.Step(3);

        // The expected Z is the old 3 less 0.1. A flag still following would stand at (6, 1.2,
        // 5.9).
        Assert.Equal(new Vector3(3f, 1.2f, 2.9f), flag.Transform.Position);
        Assert.False(flag.SceneObject.IsDestroyed);
    }
}
