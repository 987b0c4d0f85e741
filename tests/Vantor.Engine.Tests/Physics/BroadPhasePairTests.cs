using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantor.Engine.Tests.Physics;

/// <summary>
/// The physics library's broad phase leaves out pairs whose filters rule each other out, and what it leaves
/// out is exactly what the contact manager would have turned down: the same contacts in the same order.
/// </summary>
public class BroadPhasePairTests
{
    public static TheoryData<string, Category, Category, short, Category, Category, short, bool> Filters => new()
    {
        { "same layer", Category.Cat1, Category.All, 0, Category.Cat1, Category.All, 0, true },
        { "layers that collide", Category.Cat1, Category.Cat2, 0, Category.Cat2, Category.Cat1, 0, true },
        { "layers that never collide", Category.Cat1, Category.Cat1, 0, Category.Cat2, Category.Cat2, 0, false },
        { "only one side takes the other", Category.Cat1, Category.Cat2, 0, Category.Cat2, Category.Cat2, 0, false },
        { "a positive group overrides the layers", Category.Cat1, Category.Cat1, 3, Category.Cat2, Category.Cat2, 3, true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void OverlappingShapesPairOnlyWhenTheirFiltersLetThemCollide(
        string name, Category categoriesA, Category collidesWithA, short groupA, Category categoriesB, Category collidesWithB, short groupB, bool collide)
    {
        var world = new AetherWorld(AetherVector2.Zero);
        var a = world.CreateBody(new AetherVector2(0, 0), 0, BodyType.Dynamic).CreateRectangle(1, 1, 1, AetherVector2.Zero);
        var b = world.CreateBody(new AetherVector2(0.5f, 0), 0, BodyType.Dynamic).CreateRectangle(1, 1, 1, AetherVector2.Zero);
        (a.CollisionCategories, a.CollidesWith, a.CollisionGroup) = (categoriesA, collidesWithA, groupA);
        (b.CollisionCategories, b.CollidesWith, b.CollisionGroup) = (categoriesB, collidesWithB, groupB);
        int reported = 0;
        world.ContactManager.OnBroadphaseCollision += (_, _) => reported++;

        world.Step(0.02f);

        Assert.True(collide ? reported > 0 : reported == 0, $"{name}: the broad phase reported {reported} pairs");
        Assert.Equal(collide, world.ContactManager.ContactCount == 1);
    }

    /// <summary>
    /// A crowd of shapes on a few layers, run once with the layers as fixture filters (left out by the broad
    /// phase) and once with every fixture in one layer and the same table as a contact filter (turned down
    /// after the broad phase, as every pair was before): step by step, the same contacts in the same order
    /// and the same bodies to the bit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LeavingPairsOutInTheBroadPhaseChangesNoContactAndNoBody(int seed)
    {
        var table = RandomTable(new System.Random(seed));
        var filtered = Crowd(seed, table, asFixtureFilters: true, out var filteredBodies);
        var reference = Crowd(seed, table, asFixtureFilters: false, out var referenceBodies);
        int pairs = 0;

        for (int step = 0; step < 150; step++)
        {
            filtered.Step(1 / 60f);
            reference.Step(1 / 60f);

            var contacts = ContactsOf(filtered);
            Assert.Equal(ContactsOf(reference), contacts);
            pairs += contacts.Count;
            for (int i = 0; i < filteredBodies.Count; i++)
            {
                Assert.Equal(referenceBodies[i].Position, filteredBodies[i].Position);
                Assert.Equal(referenceBodies[i].Rotation, filteredBodies[i].Rotation);
            }
        }
        Assert.True(pairs > 0, "the crowd never touched");
    }

    private static bool[,] RandomTable(System.Random random)
    {
        const int layers = 4;
        var table = new bool[layers, layers];
        for (int a = 0; a < layers; a++)
        {
            for (int b = a; b < layers; b++)
            {
                table[a, b] = table[b, a] = random.Next(2) == 0;
            }
        }
        // The ground's layer meets everything, so the crowd piles up rather than falling away.
        for (int a = 0; a < layers; a++)
        {
            table[0, a] = table[a, 0] = true;
        }
        return table;
    }

    private static AetherWorld Crowd(int seed, bool[,] table, bool asFixtureFilters, out List<Body> bodies)
    {
        var random = new System.Random(seed);
        var world = new AetherWorld(new AetherVector2(0, -9.81f));
        void Filter(Fixture fixture, int layer)
        {
            fixture.Tag = layer;
            if (asFixtureFilters)
            {
                int mask = 0;
                for (int other = 0; other < table.GetLength(0); other++)
                {
                    mask |= table[layer, other] ? 1 << other : 0;
                }
                fixture.CollisionCategories = (Category)(1 << layer);
                fixture.CollidesWith = (Category)mask;
            }
        }
        if (!asFixtureFilters)
        {
            world.ContactManager.ContactFilter = (a, b) => table[(int)a.Tag, (int)b.Tag];
        }
        var ground = world.CreateBody(new AetherVector2(0, -1), 0, BodyType.Static);
        Filter(ground.CreateRectangle(60, 2, 1, AetherVector2.Zero), 0);
        bodies = [];
        for (int i = 0; i < 80; i++)
        {
            var position = new AetherVector2(random.NextSingle() * 12f - 6f, 0.5f + random.NextSingle() * 6f);
            var body = world.CreateBody(position, random.NextSingle(), BodyType.Dynamic);
            var fixture = random.Next(2) == 0
                ? body.CreateRectangle(0.4f + random.NextSingle(), 0.4f + random.NextSingle(), 1, AetherVector2.Zero)
                : body.CreateCircle(0.2f + random.NextSingle() * 0.5f, 1);
            Filter(fixture, 1 + random.Next(3));
            bodies.Add(body);
        }
        return world;
    }

    private static List<(int, int, bool)> ContactsOf(AetherWorld world)
    {
        var list = new List<(int, int, bool)>();
        foreach (var contact in world.ContactManager.ContactList)
        {
            list.Add((IndexOf(contact.FixtureA), IndexOf(contact.FixtureB), contact.IsTouching));
        }
        return list;
    }

    private static int IndexOf(Fixture fixture) => fixture.Body.World.BodyList.IndexOf(fixture.Body);
}
