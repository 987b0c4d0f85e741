using Vantor.Game.Data;
using System.Globalization;

namespace Vantor.Game.Replays;

/// <summary>
/// Whether a replay proves a submitted score: it must be a sound replay of this version, of the submitted
/// level, plane and score, and playing it back headless must end the run with that score, that end, in
/// that frame and with the game in the state the replay records. Anything else (a frame changed, a header raised, damage) is rejected with the reason.
/// </summary>
public static class ReplayCheck
{
    /// <summary>The check's outcome; a verified replay also gives its <see cref="Replay.RunKey"/>, so one run proves one score only.</summary>
    public sealed record Verdict(bool Verified, string Reason, int? PlayedScore = null, RunEnd? PlayedEnd = null, string? Run = null);

    public static Verdict Check(ReadOnlySpan<byte> bytes, int level, int plane, int score, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        Replay replay;
        try
        {
            replay = Replay.FromBytes(bytes, ReplayVersion.Text);
        }
        catch (ReplayFormatException e)
        {
            return new Verdict(false, "invalid replay: " + e.Message);
        }
        var h = replay.Header;
        if (h.Level != level || h.Plane != plane || h.Score != score)
        {
            return new Verdict(false, string.Create(CultureInfo.InvariantCulture,
                $"the replay is of another run: level {h.Level}, plane {h.Plane}, score {h.Score}; submitted: level {level}, plane {plane}, score {score}"));
        }
        if (!assets.Levels.Has(h.Level))
        {
            return new Verdict(false, "the replay's " + assets.Levels.NoDataReason(h.Level));
        }
                if (h.End == RunEnd.None || h.EndFrame < 0 || h.EndFrame >= replay.Frames.Count)
        {
            return new Verdict(false, "the replay's run has no end among its frames");
        }
        using var runs = new HeadlessRuns(assets);
        var outcome = runs.Play(replay);
        if (outcome.Matches(h))
        {
            return new Verdict(true, "the run ends as recorded", outcome.Score, outcome.End, replay.RunKey());
        }
        // Where it was recorded only helps whoever reads the reason; the verdict above never looks at it.
        string recordedOn = h.Recorder.Length > 0 ? $" (recorded on {h.Recorder}, played back on {ReplayHeader.ThisSystem})" : "";
        return new Verdict(false, string.Create(CultureInfo.InvariantCulture,
            $"played back, the run ends with score {outcome.Score}, end {outcome.End}, in frame {outcome.EndFrame}, state {outcome.EndState:x16}; the replay says score {h.Score}, end {h.End}, in frame {h.EndFrame}, state {h.EndState:x16}{recordedOn}"),
            outcome.Score, outcome.End);
    }
}
