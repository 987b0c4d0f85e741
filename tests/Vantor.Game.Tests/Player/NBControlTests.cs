/*
 * Checks how pointer input on the on-screen stick becomes the deflection in deltaVec, and that a
 * second stick gives way to the first. xUnit builds a new instance for each case, so every test
 * starts from its own headless world with the Game scene loaded and one frame stepped. The tests
 * then feed pointer events through the host's input and step another frame before they read the
 * stick.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.UI;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Player;

public sealed class NBControlTests
{
    private static readonly Vector2 Rest = new(200, 560); // screen units, y down

    private readonly HeadlessHost host = new();
    private readonly NBControl stick;

    public NBControlTests()
    {
        // The scene callback fills this local while Load runs; the readonly field is assigned
        // afterwards, because a lambda cannot set it.
        NBControl? made = null;
        host.World.Scenes.Register(SceneNames.Game, world =>
        {
            var canvas = world.Spawn(new GameObject("Stick"));
            canvas.AddComponent<Canvas>();
            var knob = new GameObject("Knob");
            knob.AddComponent(new Image { Anchor = Vector2.Zero, Size = new Vector2(120, 120) });
            knob.Transform.LocalPosition = new Vector3(Rest, 0);
            knob.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            made = knob.AddComponent(new NBControl());
        });
        host.Load(SceneNames.Game);
        stick = made!;
        host.Step();
    }

    private void Drag(Vector2 offsetYUp)
    {
        host.World.Input.PointerDown(0, Rest);
        // Offsets arrive with y up, so y is negated for the screen: (0, 50) moves the pointer from
        // (200, 560) to (200, 510).
        host.World.Input.PointerMove(0, Rest + new Vector2(offsetYUp.X, -offsetYUp.Y));
        host.Step();
    }

    /// <summary>
    /// Deflection is the offset divided by 100 and limited to length 1, so 300 along the diagonal
    /// gives 0.7071 on each axis instead of 2.1213.
    /// </summary>
    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 50, 0, -0.5f, 0 },      // right: x is reported mirrored
        { 0, 50, 0, 0.5f },       // up
        { -100, 0, 1, 0 },
        { 0.9f, -0.9f, 0, 0 },    // under a pixel truncates to nothing
        { 212.13203f, 212.13203f, -0.70710677f, 0.70710677f }, // 300 along the diagonal stops at the rim
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_deflects_the_stick_within_its_range(float dx, float dy, float x, float y)
    {
        Drag(new Vector2(dx, dy));

        Assert.Equal(x, stick.deltaVec.X, 3);
        Assert.Equal(y, stick.deltaVec.Y, 3);
        Assert.True(stick.deltaVec.Length() <= 1.0001f);
    }

    [Fact]
    public void Releasing_anywhere_returns_the_knob_exactly_to_rest()
    {
        Drag(new Vector2(80, -30));
        host.World.Input.PointerUp(0, new Vector2(900, 20));
        host.Step();

        Assert.Equal(Vector3.Zero, stick.deltaVec);
        Assert.Equal(new Vector3(Rest, 0), stick.transform.LocalPosition);
    }

    [Fact]
    public void The_stick_survives_scene_loads_and_a_second_one_removes_itself()
    {
        var second = host.World.Spawn(new GameObject("Other")).AddComponent(new NBControl());
        host.Step();

        Assert.Same(stick, NBControl.self);
        Assert.False(second.Exists());
        // Survival is checked on the parent canvas object, because the knob hangs below it.
        Assert.True(stick.transform.Parent!.GameObject.SurvivesSceneLoad);
    }
}
