/*
 * Checks that a layer mask takes the layer number modulo 32, so 35 tests bit 3.
 */
using Engine.Physics;
using Halvrick.Utils;

namespace Game.Tests.Foundation.Utils;

public sealed class LayerMaskExtensionsTests
{
    /// <summary>
    /// A mask of -1 has every bit set, the sign bit 31 included.
    /// </summary>
    [Theory]
    [InlineData(1 << 3, 3, true)]
    [InlineData(1 << 3, 35, true)]
    [InlineData(1 << 3, 4, false)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    public void A_layer_is_tested_modulo_32(int mask, int layer, bool contained) =>
        Assert.Equal(contained, LayerMaskExtensions.Contains(new LayerMask(mask), layer));
}
