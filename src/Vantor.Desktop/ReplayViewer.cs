using Microsoft.Xna.Framework.Input;
using Vantor.Desktop.Input;
using Vantor.Engine;
using Vantor.Game.Replays;

namespace Vantor.Desktop;

/// <summary>
/// Plays a replay in the window: each window frame runs as many of the replay's recorded frames as its
/// speed (0.5×, 1×, 2× or 4×, keys 1 to 4) covers of the time that passed, each with its recorded
/// length, so the run goes exactly as it went; Space holds and resumes it. Where the run was paused,
/// nothing moves but the frames still count, so they run at once, a batch a window frame, and the
/// strip's mark says how long the pause was. Outside a replay the window runs the world itself.
/// </summary>
internal sealed class ReplayViewer(RunReplays replays)
{
    /// <summary>Most recorded frames one window frame runs, so a slow machine falls behind rather than stalls.</summary>
    public const int MaxFramesPerWindowFrame = 16;

    /// <summary>Most frames of a recorded pause one window frame passes over: two seconds of pause, a few milliseconds of work.</summary>
    public const int MaxPausedFramesPerWindowFrame = 120;

    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    private double owed;

    public float Speed { get; private set; } = 1f;

    public bool Held { get; private set; }

    /// <summary>Runs this window frame of a replay; false when no replay plays and the window should tick the world itself.</summary>
    public bool Run(World world, InputFeeder input, float windowSeconds)
    {
        if (!replays.IsWatching || replays.Playback is not { } run)
        {
            owed = 0;
            return false;
        }
        ReadKeys(input);
        var bar = world.Service<ReplayBar>();
        if (bar is not null)
        {
            bar.speed = Speed;
            bar.held = Held;
        }
        if (Held)
        {
            owed = 0;
            bar?.Refresh();
            world.Ui.Layout();
            return true;
        }
        owed += windowSeconds * Speed;
        int played = 0;
        int passed = 0;
        while (played < MaxFramesPerWindowFrame && run.NextFrameTime is float next)
        {
            if (world.Clock.IsPaused)
            {
                // A paused frame shows the same still picture as the one before: it takes no watching time, and
                // the time spent passing over the pause is not made up for after it.
                owed = Math.Min(owed, windowSeconds * Speed);
                if (passed++ == MaxPausedFramesPerWindowFrame)
                {
                    break;
                }
            }
            else if (owed + 1e-6 >= next)
            {
                owed -= next;
                played++;
            }
            else
            {
                break;
            }
            world.Tick(next);
        }
        if (run.NextFrameTime is null)
        {
            // Past the last recorded frame the world goes on at the window's pace, on to the results.
            world.Tick(windowSeconds);
        }
        owed = Math.Min(owed, 0.25);
        return true;
    }

    private void ReadKeys(InputFeeder input)
    {
        if (input.WasPressed(Keys.Space))
        {
            Held = !Held;
        }
        Keys[] keys = [Keys.D1, Keys.D2, Keys.D3, Keys.D4];
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.WasPressed(keys[i]) || input.WasPressed(Keys.NumPad1 + i))
            {
                Speed = Speeds[i];
            }
        }
    }
}
