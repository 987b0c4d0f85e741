using Vantor.Desktop.Rendering;

namespace Vantor.Desktop.Tests.Rendering;

public class WorldDrawItemTests
{
    [Theory]
    // order and place of the first item, then of the second, which must draw later
    [InlineData(0, 5, 1, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(-30, 900, -29, 0)]
    [InlineData(3, 0, 3, 1)]
    [InlineData(-3, 7, -3, 8)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue + 1, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, 0)]
    public void Lower_orders_draw_first_and_equal_orders_keep_the_registry_order(int order, int place, int laterOrder, int laterPlace)
    {
        Assert.True(WorldDrawItem.SortKey(order, place) < WorldDrawItem.SortKey(laterOrder, laterPlace));
    }
}
