/*
 * Fixes the number behind each layer name and the masks built from them, and requires unknown
 * names to be refused.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class GameLayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Enemy", 8)]
    [InlineData("Floor", 9)]
    public void Every_layer_the_scene_names_has_its_number(string name, int number)
    {
        Assert.Equal(number, GameLayers.NameToLayer(name));
        Assert.Equal(1 << number, GameLayers.Mask(name));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("floor")]
    [InlineData("")]
    public void A_name_no_layer_has_is_refused_rather_than_masked_to_some_layer(string name)
    {
        Assert.Equal(-1, GameLayers.NameToLayer(name));
        // A valid name beside the wrong one must not rescue the call. In C# 1 << -1 sets bit 31,
        // so shifting by the -1 would give a mask without any error.
        Assert.Throws<ArgumentException>(() => GameLayers.Mask("UI", name));
    }

    [Fact]
    public void The_camera_masks_hold_exactly_the_drawn_layers()
    {
        // Bits 0, 1, 2, 4 and 5 are set, leaving out Enemy at 8 and Floor at 9.
        Assert.Equal(0b11_0111, GameLayers.EverythingMask);
        Assert.Equal((1 << Layers.UI) | (1 << Layers.IgnoreRaycast), GameLayers.UIOnlyMask);
        Assert.False(Layers.InMask(GameLayers.Enemy, GameLayers.EverythingMask));
        Assert.False(Layers.InMask(GameLayers.Floor, GameLayers.EverythingMask));
    }
}
