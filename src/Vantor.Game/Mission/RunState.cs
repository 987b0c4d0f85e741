using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Logging;
using Vantor.Game.Data;
using Vantor.Game.Replays;
using Vantor.Game.Screens;

namespace Vantor.Game.Mission;

/// <summary>
/// The run's state: its score, the units that reached the city, and its end with the cause. Actors tell it what
/// happened (a unit destroyed with its points and place, a unit at the city, the plane down with its cause); it
/// decides what follows and raises it for whoever shows it: the score, the city count, the end with its result.
/// </summary>
public sealed class RunState : Component
{
    /// <summary>How many units may reach the city: the run ends as the count gets there.</summary>
    public const int DefaultCityMax = 10;

    private int score;
    private int city;

    // What the plane flew into, when the run ends in a crash.
    private CrashTarget crashedInto;

    public int CityMax { get; } = DefaultCityMax;

    /// <summary>True once the run has ended; it never starts again (a new run is a new load of the scene).</summary>
    public bool Ended { get; set; }

    /// <summary>How the run ended, once it has: what the results screen is opened with; null before.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The score changed, to the total given.</summary>
    public event Action<int>? ScoreChanged;

    /// <summary>A unit was destroyed for the points given, at the place given.</summary>
    public event Action<int, Vector2>? Scored;

    /// <summary>The count of units at the city changed, to the count given.</summary>
    public event Action<int>? CityChanged;

    /// <summary>The run ended, with its result.</summary>
    public event Action<RunResult>? RunEnded;

    public int Score
    {
        get => score;
        set
        {
            score = value;
            ScoreChanged?.Invoke(value);
        }
    }

    public int City
    {
        get => city;
        set
        {
            city = value;
            CityChanged?.Invoke(value);
        }
    }

    public override void Awake() => World.ClaimService(this);

    /// <summary>The city and the flight area decide after the weapons and the lock, before the plane and the units move.</summary>
    public override void Update()
    {
        if (World.Service<ControlManager>() is not { isGame: true })
        {
            return;
        }
        // Several units may arrive between two frames, so the count can pass the limit without standing on it.
        if (city >= CityMax && !Ended)
        {
            PlaneDown(RunEnd.CityFell);
        }
        CheckFlightArea();
    }

    /// <summary>The one way the score grows: a unit destroyed for <paramref name="points"/> at <paramref name="at"/>.</summary>
    public void UnitDestroyed(int points, Vector2 at)
    {
        Score += points;
        Scored?.Invoke(points, at);
    }

    public void UnitReachedCity() => City += 1;

    /// <summary>
    /// Ends the run for <paramref name="cause"/>, which the results screen shows with what the plane flew into
    /// (<paramref name="into"/>); a run already ended keeps its first cause.
    /// </summary>
    public void PlaneDown(RunEnd cause, CrashTarget into = CrashTarget.None)
    {
        if (Ended)
        {
            return;
        }
        crashedInto = into;
        Log.Info(into == CrashTarget.None ? $"Run ended: {cause}, score {score}" : $"Run ended: {cause} into {into}, score {score}");
        End(cause);
    }

    /// <summary>Ends the run once: keeps a new high score, makes the result and raises the end.</summary>
    public void End(RunEnd end = RunEnd.Crashed)
    {
        // The run ends once: a later crash or splash must not save a score gathered after the end.
        if (Ended)
        {
            return;
        }
        Ended = true;
        World.Service<PauseMenu>()?.OnRunEnded();
        var run = World.Service<RunRecorder>();
        run?.RunEnded(end, score);
        var storage = World.Service<Storage>()!;
        bool watched = run is { IsPlayback: true };
        // A run watched again was scored when it was played.
        if (!watched && score > storage.saveData.highScore)
        {
            storage.saveData.highScore = score;
            storage.Save();
        }
        var save = storage.saveData;
        Result = new RunResult(World.Service<RunLevel>()?.index ?? save.levelCurrent, save.planeCurrent, score, end, crashedInto, save.highScore, watched, watched ? run!.Snapshot() : null);
        RunEnded?.Invoke(Result);
    }

    private void CheckFlightArea()
    {
        if (Ended || World.Service<ControlManager>() is not { } control || control.playerObj is null)
        {
            return;
        }
        var p = control.playerObj!.Transform.Position;
        if (World.Service<RunLevel>() is { } level && (p.X < level.FlightAreaLeft || p.X > level.FlightAreaRight || p.Y > level.FlightAreaTop))
        {
            PlaneDown(RunEnd.LeftArea);
        }
    }
}
