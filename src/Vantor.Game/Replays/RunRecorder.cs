using Vantor.Engine;
using Vantor.Game.Controls;
using Vantor.Game.Data;
using Vantor.Game.Mission;
using Vantor.Game.Player;
using Vantor.Game.Screens;

namespace Vantor.Game.Replays;

/// <summary>
/// The run's intentions, frame by frame. Made first when the game scene is built: it starts the run's
/// timeline over from the run's seed, so that a run depends only on its seed, plane, level and frames.
/// Each frame, before the per-frame calls, it settles the frame's <see cref="Current"/> intentions: from
/// the player's devices and on-screen buttons (or a pilot) while recording, from the replay while playing
/// one back. Everything in the run that acts on the player's wishes reads <see cref="Current"/>, so a
/// recorded run and its playback take the same course. When the run ends its replay is handed to
/// <see cref="RunReplays"/>; a run left through the pause panel keeps none.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>The one of the current world, for callers outside any world (the host, tools); components ask their own <see cref="Component.World"/>.</summary>
    public static RunRecorder? self => World.Current?.Service<RunRecorder>();

    private readonly List<RunIntent> frames = [];
    private RunReplays desk = null!;
    private Replay? playback;
    private int cursor;
    private IntentFlags queued;
    private int savedPlane;
    private int savedLevel;

    public int seed;
    public int plane;
    public int level;

    /// <summary>This frame's intentions.</summary>
    public RunIntent Current { get; private set; }

    /// <summary>Frames settled so far; the current frame is number <see cref="FrameCount"/> − 1.</summary>
    public int FrameCount { get; private set; }

    public bool IsPlayback => playback is not null;

    /// <summary>The replay being played back; null while recording.</summary>
    public Replay? Playback => playback;

    /// <summary>How the run ended, once it has; <see cref="RunEnd.None"/> before.</summary>
    public RunEnd End { get; private set; }

    public int EndScore { get; private set; }

    /// <summary>The frame in which the run ended, or −1 before.</summary>
    public int EndFrame { get; private set; } = -1;

    /// <summary>The <see cref="StateHash"/> of the game as the run ended; 0 before.</summary>
    public ulong EndState { get; private set; }

    /// <summary>In a playback: true once the run has ended as its replay says it did.</summary>
    public bool EndedAsRecorded => playback is not null && End == playback.Header.End && EndScore == playback.Header.Score
        && EndFrame == playback.Header.EndFrame && EndState == playback.Header.EndState;

    /// <summary>The recorder of the run going on in this world, or null outside runs.</summary>
    public static RunRecorder? Active => self;

    /// <summary>Starts a run (or the playback asked for) in the game scene being built.</summary>
    public static RunRecorder Begin(World world, RunReplays desk)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(desk);
        var playback = desk.TakeWatchRequest();
        var storage = world.Service<Storage>()!;
        var recorder = new RunRecorder { desk = desk, playback = playback };
        recorder.savedPlane = storage.saveData.planeCurrent;
        recorder.savedLevel = storage.saveData.levelCurrent;
        if (playback is not null)
        {
            storage.saveData.planeCurrent = playback.Header.Plane;
            storage.saveData.levelCurrent = playback.Header.Level;
            desk.Playback = recorder;
        }
        recorder.seed = playback?.Header.Seed ?? desk.NextSeed?.Invoke() ?? world.Random.Range(0, int.MaxValue);
        recorder.plane = storage.saveData.planeCurrent;
        recorder.level = storage.saveData.levelCurrent;
        world.RestartTimeline(recorder.seed);
        // Every frame recorded gets a length its replay can hold: a host's first frame after the scene is built may have none.
        // A playback keeps the lengths its frames have.
        world.Clock.FrameLimit = playback is null ? Replay.MaxFrameTime : null;
        world.Spawn(new GameObject("RunRecorder")).AddComponent(recorder);
        if (playback is not null)
        {
            ReplayBar.Build(world);
        }
        return recorder;
    }

    public override void Awake() => World.ClaimService(this);

    /// <summary>The length the next frame must have to follow the replay; null while recording or after its last frame.</summary>
    public float? NextFrameTime => playback is not null && cursor < playback.Frames.Count ? playback.Frames[cursor].FrameTime : null;

    /// <summary>Frames of the replay played so far, as a share of all of them; 0 while recording.</summary>
    public float Progress => playback is null || playback.Frames.Count == 0 ? 0 : cursor / (float)playback.Frames.Count;

    /// <summary>An on-screen button's wish, taken into the next intentions settled (this frame's, if they are not yet).</summary>
    public void Queue(IntentFlags flag)
    {
        if (playback is null)
        {
            queued |= flag;
        }
    }

    public override void EarlyUpdate()
    {
        if (playback is not null)
        {
            Current = cursor < playback.Frames.Count
                ? playback.Frames[cursor++]
                : new RunIntent(Clock.UnscaledDeltaTime, SteerIntent.None, IntentFlags.None);
            World.Service<NBControl>()?.ShowRecorded(Current.Steer);
        }
        else
        {
            var (steer, flags) = desk.Pilot is { } pilot ? pilot.Decide(World) : FromDevices();
            Current = new RunIntent(Clock.UnscaledDeltaTime, steer, (flags | queued) & IntentFlags.All);
            queued = IntentFlags.None;
            if (frames.Count < Replay.MaxFrames)
            {
                frames.Add(Current);
            }
        }
        FrameCount++;
    }

    /// <summary>Called once as the run ends, with its score.</summary>
    public void RunEnded(RunEnd end, int score)
    {
        if (End != RunEnd.None)
        {
            return;
        }
        End = end;
        EndScore = score;
        EndFrame = FrameCount - 1;
        EndState = StateHash.Of(World);
        if (playback is not null)
        {
            var h = playback.Header;
            Log.Info($"Replay ended: score {score}, end {end}, in frame {EndFrame}; {(EndedAsRecorded ? "as recorded" : $"recorded: score {h.Score}, end {h.End}, in frame {h.EndFrame}, another state of the game")}.");
        }
    }

    /// <summary>The replay of the run so far: ended or not, with the frames recorded up to now.</summary>
    /// <remarks>A run not ended yet says the score it has so far.</remarks>
    public Replay Snapshot()
    {
        int score = End != RunEnd.None ? EndScore : World.Service<RunState>()?.Score ?? 0;
        return playback ?? new Replay(new ReplayHeader(ReplayVersion.Text, seed, plane, level, score, End, EndFrame, EndState, ReplayHeader.ThisSystem), frames.ToArray());
    }

    public override void OnDestroy()
    {
        World.Clock.FrameLimit = null;
        var storage = World.Service<Storage>();
        if (playback is not null)
        {
            if (storage is not null)
            {
                storage.saveData.planeCurrent = savedPlane;
                storage.saveData.levelCurrent = savedLevel;
            }
            return;
        }
        if (End == RunEnd.None || frames.Count >= Replay.MaxFrames)
        {
            return;
        }
        desk.Recorded(Snapshot());
        if (desk.Library.LastError is { } error)
        {
            Log.Error(error);
        }
    }

    private (SteerIntent, IntentFlags) FromDevices()
    {
        var world = World;
        var steer = World.Service<NBControl>()?.Steer() ?? SteerIntent.None;
        var flags = IntentFlags.None;
        flags |= Flag(world, GameAction.TurnLeft, IntentFlags.TurnLeft, held: true);
        flags |= Flag(world, GameAction.TurnRight, IntentFlags.TurnRight, held: true);
        if (World.Service<Armory>() is { } armory)
        {
            foreach (var weapon in armory.weapons)
            {
                flags |= Flag(world, weapon.Action, weapon.Flag);
            }
        }
        if (PlayerInput.WasPressed(world, GameAction.Pause) && World.Service<PauseMenu>() is { IsShowingSettings: false } pause)
        {
            flags |= pause.IsPaused ? IntentFlags.Resume : IntentFlags.Pause;
        }
        return (steer, flags);
    }

    private static IntentFlags Flag(World world, GameAction action, IntentFlags flag, bool held = false) =>
        (held ? PlayerInput.IsHeld(world, action) : PlayerInput.WasPressed(world, action)) ? flag : IntentFlags.None;
}
