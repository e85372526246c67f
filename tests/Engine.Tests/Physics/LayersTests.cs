/*
 * Checks that layer names and numbers convert both ways, and that masks hold one bit per known
 * layer.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Physics;

public class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Unit", 6)]
    [InlineData("Camp", 7)]
    [InlineData("Map", 8)]
    [InlineData("camp", -1)]
    [InlineData("", -1)]
    [InlineData("Nope", -1)]
    public void Names_and_layers_map_both_ways(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Unknown names give -1, which has no name to turn back into, so those rows stop after the
        // first check.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Unnamed_and_out_of_range_layers_have_no_name_and_masks_skip_unknown_names()
    {
        Assert.Equal("", Layers.LayerToName(3));
        Assert.Equal("", Layers.LayerToName(31));
        Assert.Equal("", Layers.LayerToName(-1));
        Assert.Equal("", Layers.LayerToName(32));
        Assert.Equal(-1, Layers.NameToLayer(null));

        Assert.Equal(64, Layers.GetMask("Unit"));
        Assert.Equal(128, Layers.GetMask("Camp"));
        // Layers 6, 7 and 8 give 64, 128 and 256; the unknown name adds no bit and doesn't spoil
        // the rest.
        Assert.Equal(64 | 128 | 256, Layers.GetMask("Unit", "Camp", "Map", "NoSuchLayer"));
        Assert.Equal(0, Layers.GetMask());
        Assert.Equal(1 << Layers.Map, Layers.MaskOf(Layers.Map));
        // A plain 1 << 32 would wrap round to 1.
        Assert.Equal(0, Layers.MaskOf(32));
    }
}
