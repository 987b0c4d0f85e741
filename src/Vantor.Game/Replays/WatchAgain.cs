using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Content.Scenes;
using Vantor.Game.Data;
using Vantor.Game.Localization;
using Vantor.Game.Screens;

namespace Vantor.Game.Replays;

/// <summary>
/// The "Watch again" button of the results screen and the menu: it plays a recorded run back in the
/// game scene, and shows only when there is one to watch.
/// </summary>
public static class WatchAgain
{
    public const string ButtonName = "BtnWatchAgain";

    /// <summary>The run the results screen sums up: the replay of <paramref name="result"/>, or else the run that ended last in this session.</summary>
    public static Replay? LastRun(World world, RunResult? result) => result?.Replay ?? world.Service<Storage>()?.services.Replays.LastRun;

    /// <summary>The last run of this session, or else the last one kept for the level chosen, for the menu.</summary>
    public static Replay? LastOfLevel(World world)
    {
        var storage = world.Service<Storage>();
        if (storage is null)
        {
            return null;
        }
        var replays = storage.services.Replays;
        return replays.LastRun ?? ReplayLibrary.TryLoad(replays.Library.LastPath(storage.saveData.levelCurrent));
    }

    internal static void Add(ScreenFrame frame, GameObject canvas, Vector2 anchor, Vector2 offset, Vector2 size, Func<World, Replay?> pick)
    {
        var world = canvas.World!;
        var replay = pick(world);
        var button = frame.PlainButton(canvas, ButtonName, TextId.WatchAgain, anchor, offset, size, () =>
        {
            if (world.Service<Storage>() is { } storage && replay is not null)
            {
                world.Service<Presentation.SfxManager>()?.PlayUiClick();
                storage.services.Replays.Watch(replay);
                frame.Fade.Change(SceneNames.Game, 0);
            }
        });
        button.gameObject.SetActive(replay is not null);
    }
}
