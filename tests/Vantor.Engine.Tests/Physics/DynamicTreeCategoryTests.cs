/*
 * Runs a random but repeatable mix of operations on the tree while keeping a plain record of it:
 * live holds the proxy ids and categories the mask of each. The local functions Add and SetFilter
 * change tree and record together, and the two must stay in step, because the expected result of
 * each query is worked out from the record alone, plus the boxes the tree reports. Each seed gives
 * 40 rounds of 50 operations, with ten queries after each round.
 */
using nkast.Aether.Physics2D.Collision;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantor.Engine.Tests.Physics;

/// <summary>
/// The physics library's bounding-volume tree skips subtrees that hold none of a query's categories. Through
/// inserts, moves that rebalance it, removals and filter changes, a filtered query must still find exactly the
/// proxies a look at every proxy finds.
/// </summary>
public class DynamicTreeCategoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FilteredQueriesFindWhatALookAtEveryProxyFinds(int seed)
    {
        var random = new System.Random(seed);
        var tree = new DynamicTree<int>();
        var live = new List<int>();
        var categories = new Dictionary<int, int>();

        void Add()
        {
            var box = RandomBox(random, 4f);
            int id = tree.AddProxy(ref box);
            live.Add(id);
            // A proxy that never gets a filter is expected to match any non-zero mask, hence all
            // bits set. One in four stays that way.
            categories[id] = -1;
            if (random.Next(4) > 0)
            {
                SetFilter(id);
            }
        }
        void SetFilter(int id)
        {
            // Mostly one layer each, now and then several.
            int mask = 1 << random.Next(6);
            if (random.Next(5) == 0)
            {
                mask |= 1 << random.Next(6);
            }
            tree.SetFilter(id, mask, random.Next());
            categories[id] = mask;
        }

        for (int i = 0; i < 150; i++)
        {
            Add();
        }
        for (int round = 0; round < 40; round++)
        {
            for (int op = 0; op < 50; op++)
            {
                // Out of ten picks, five move, two remove, two add and one changes a filter. With
                // no live proxies a move or remove pick falls through to Add, so the tree can fill
                // again.
                int pick = random.Next(10);
                if (pick < 5 && live.Count > 0)
                {
                    int id = live[random.Next(live.Count)];
                    var box = RandomBox(random, 3f);
                    tree.MoveProxy(id, ref box, new AetherVector2(random.NextSingle() - 0.5f, 0));
                }
                else if (pick < 7 && live.Count > 0)
                {
                    int at = random.Next(live.Count);
                    tree.RemoveProxy(live[at]);
                    categories.Remove(live[at]);
                    // Comes last because both calls above still look the id up by its position in
                    // the list.
                    live.RemoveAt(at);
                }
                else if (pick < 9)
                {
                    Add();
                }
                else if (live.Count > 0)
                {
                    SetFilter(live[random.Next(live.Count)]);
                }
            }
            for (int query = 0; query < 10; query++)
            {
                var area = RandomBox(random, 20f);
                int mask = query == 0 ? -1 : (1 << random.Next(6)) | (random.Next(3) == 0 ? 1 << random.Next(6) : 0);
                var found = new List<int>();
                // Returning true keeps the query going; false would end it at the first hit.
                tree.Query(id => { found.Add(id); return true; }, ref area, mask);
                var expected = live.Where(id => (categories[id] & mask) != 0 && Overlaps(tree, id, area)).Order().ToList();
                // The tree reports hits in its own order, so both sides are sorted. Comparing
                // lists rather than sets also catches a proxy reported twice.
                Assert.Equal(expected, found.Order().ToList());
            }
        }
    }

    private static AABB RandomBox(System.Random random, float maxSize)
    {
        var lower = new AetherVector2(random.NextSingle() * 100f, random.NextSingle() * 20f);
        var size = new AetherVector2(0.1f + random.NextSingle() * maxSize, 0.1f + random.NextSingle() * maxSize);
        return new AABB(lower, lower + size);
    }

    private static bool Overlaps(DynamicTree<int> tree, int id, AABB area)
    {
        // The tree stores boxes enlarged beyond those given to it and queries test against these,
        // so the expected result must use them too.
        tree.GetFatAABB(id, out var box);
        return AABB.TestOverlap(ref area, ref box);
    }
}
