/*
 * Exercises the loading sign's digits and the menu camera's sweep by stepping a world without a
 * window and reading back what the components did to their objects. The plain tests hang the
 * component under test on bare objects in the shared HeadlessHost field. The caption test makes
 * its own GameFixture instead, because it needs a real screen in a given language, with a request
 * still pending and a finished layout. xUnit creates a new instance of the class for each case, so
 * no host carries state into another case.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Hosting;
using Vantor.Engine.UI;
using Vantor.Game.Localization;
using Vantor.Game.Mission;
using Vantor.Game.Screens;

namespace Vantor.Game.Tests.Screens;

public sealed class DecorationTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void The_loading_sign_shows_fresh_random_bits_every_twentieth_of_a_second()
    {
        var sign = host.World.Spawn(new GameObject("Loading"));
        var bits = Enumerable.Range(0, 6).Select(i =>
        {
            var bit = new GameObject("Bit" + i);
            var text = bit.AddComponent(new Text { Value = "x" });
            bit.Transform.SetParent(sign.Transform, worldPositionStays: false);
            return text;
        }).ToList();
        sign.AddComponent(new LoadingAnim());

        // Six binary digits give 64 patterns, and 20 random draws yield about 17 different ones on
        // average. Asking for more than 10 leaves room for repeats, yet fails for a sign that is
        // frozen or merely alternates.
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            host.RunSeconds(LoadingAnim.Period);
            seen.Add(string.Concat(bits.Select(b => b.Value)));
        }

        Assert.All(bits, b => Assert.Contains(b.Value, new[] { "0", "1" }));
        Assert.True(seen.Count > 10, $"only {seen.Count} different patterns in a second");
    }

    [Fact]
    public void A_loading_sign_without_labels_does_nothing()
    {
        host.World.Spawn(new GameObject("Empty")).AddComponent(new LoadingAnim());

        host.RunSeconds(0.5);

        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == Vantor.Engine.Logging.LogLevel.Error);
    }

    // The menu shows its sign while the login is on its way, the results screen while the score is.
    [Theory]
    [InlineData(SceneNames.Menu, Language.Chinese, "连接中")]
    [InlineData(SceneNames.Menu, Language.English, "Connecting")]
    [InlineData(SceneNames.Leaderboard, Language.Chinese, "载入中")]
    [InlineData(SceneNames.Leaderboard, Language.English, "Loading")]
    public void A_loading_sign_keeps_its_caption_beside_the_flickering_digits(string scene, Language language, string caption)
    {
        using var game = new GameFixture(language: language);
        game.Http.Responder = _ => new TaskCompletionSource<Vantor.Engine.Net.HttpFormReply>().Task; // the reply never comes
        game.Host.Load(scene);
        game.Host.RunSeconds(0.5);
        // The bounds are read right after this, so the layout is brought up to date first.
        game.World.Ui.Layout();

        var sign = scene == SceneNames.Menu ? MenuManager.self!.loadingObj : LeaderboardManager.self!.loadingObj;
        Assert.True(sign.ActiveSelf);
        var texts = sign.GetComponentsInChildren<Text>().ToList();
        var label = Assert.Single(texts, t => t.Value == caption);
        var bits = texts.Where(t => t != label).ToList();
        Assert.Equal(8, bits.Count);
        Assert.All(bits, b => Assert.Contains(b.Value, new[] { "0", "1" }));
        var (min, max) = ScreenView.Bounds(label);
        Assert.All(bits, b =>
        {
            var (bitMin, bitMax) = ScreenView.Bounds(b);
            // Two rectangles are apart if one ends before the other starts on either axis;
            // touching edges pass.
            Assert.True(bitMax.X <= min.X || bitMin.X >= max.X || bitMax.Y <= min.Y || bitMin.Y >= max.Y, $"a digit at {bitMin}–{bitMax} overlaps the caption at {min}–{max}");
        });
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(29.9f, 2f)]
    [InlineData(-29.9f, -2f)]
    public void The_menu_camera_swings_within_its_bounds_plus_one_frames_travel(float startX, float speed)
    {
        var camera = host.World.Spawn(new GameObject("Camera"));
        camera.Transform.Position = new Vector3(startX, -9, -10);
        var sweep = camera.AddComponent(new MenuCamera { speed = speed });
        float travel = Math.Abs(speed) * host.FrameTime;
        float lowest = startX, highest = startX;
        bool turned = false;

        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step();
            lowest = Math.Min(lowest, camera.Transform.Position.X);
            highest = Math.Max(highest, camera.Transform.Position.X);
            // Once set it stays set, so a single change of the camera's speed sign during the 2400
            // frames is enough.
            turned |= Math.Sign(sweep.speed) != Math.Sign(speed);
        }

        Assert.True(turned);
        // The camera may pass the bound by one frame's travel before it turns, and 1e-3 absorbs
        // rounding. The limit of 0 also requires the start at 29.9 to turn and swing back past the
        // centre.
        Assert.InRange(lowest, -MenuCamera.Bound - travel - 1e-3f, 0);
        Assert.InRange(highest, 0, MenuCamera.Bound + travel + 1e-3f);
        Assert.Equal(-9f, camera.Transform.Position.Y);
    }
}
