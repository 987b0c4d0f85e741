namespace Vantor.Game.Replays;

/// <summary>
/// The replays of one game: the run to watch next (handed to the next game scene), a pilot to fly the
/// next runs, the last run recorded and the files kept in the data folder's <c>replays</c> folder.
/// </summary>
public sealed class RunReplays(string dataFolder)
{
    private Replay? watchNext;

    /// <summary>The last and best run of each level in the data folder.</summary>
    public ReplayLibrary Library { get; } = new(dataFolder);

    /// <summary>Flies the coming runs instead of the player's devices; null for the player.</summary>
    public IRunPilot? Pilot { get; set; }

    /// <summary>Keeps finished runs in <see cref="Library"/>; off for runs nobody will watch (the pilot's).</summary>
    public bool KeepFiles { get; set; } = true;

    /// <summary>Gives the seed of the next run; when null, the world's own random source draws it.</summary>
    public Func<int>? NextSeed { get; set; }

    /// <summary>The last run that ended (not left through the pause panel), with its replay; null before.</summary>
    public Replay? LastRun { get; private set; }

    /// <summary>Raised when a run has ended and its replay is complete.</summary>
    public event Action<Replay>? RunRecorded;

    /// <summary>The playback that ran last, or the one running now.</summary>
    public RunRecorder? Playback { get; internal set; }

    /// <summary>True while the game scene plays a replay back.</summary>
    public bool IsWatching => Playback is { IsPlayback: true } p && p.IsAlive;

    /// <summary>Asks the next game scene to play <paramref name="replay"/> back rather than start a run.</summary>
    public void Watch(Replay replay) => watchNext = replay;

    internal Replay? TakeWatchRequest()
    {
        var replay = watchNext;
        watchNext = null;
        return replay;
    }

    internal void Recorded(Replay replay)
    {
        LastRun = replay;
        if (KeepFiles)
        {
            Library.Keep(replay);
        }
        RunRecorded?.Invoke(replay);
    }
}
