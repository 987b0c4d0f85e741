namespace Vantor.Pilot;

/// <summary>
/// Plays Vantor headless. <c>replay FILE</c> plays a recorded run back and checks that it ends as its
/// file says; <c>play</c> lets scripted pilots fly many runs on every core and sums them up per plane.
/// </summary>
public static class Program
{
    public const int Differs = 1;
    public const int BadInput = 2;

    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        try
        {
            return command switch
            {
                "replay" => ReplayCommand.Run(rest),
                "play" => PlayCommand.Run(rest),
                FlyCommand.Name => FlyCommand.Run(rest),
                _ => Usage(),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Pilot: {e.Message}");
            return BadInput;
        }
        catch (Game.Data.GameDataException e)
        {
            // A level without data, or a bad data file.
            Console.Error.WriteLine($"Pilot: {e.Message}");
            return BadInput;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("""
            Usage:
              Pilot replay FILE            play a replay headless; prints its score and end, exit 1 when it ends otherwise than it says
              Pilot play [--runs N] [--plane P] [--level L] [--styles cautious,strafing,bomber]
                         [--workers N] [--max-seconds S] [--out DIR] [--replays DIR]
                                           scripted pilots fly N runs per plane on all cores; writes a table and a picture
                                           (and with --replays, every run's replay)
              Pilot fly --replays DIR [--planes 1,5,9] [--runs N] [--first R] [--level L] [--styles ...] [--max-seconds S]
                                           flies N runs per plane in this process on one thread; keeps each ended run's replay
                                           and prints a line per replay: FILE LEVEL PLANE SCORE END FRAME STATE
            """);
        return BadInput;
    }
}
