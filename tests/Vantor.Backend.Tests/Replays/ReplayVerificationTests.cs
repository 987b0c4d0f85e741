/*
 * Sends one recorded run, as it is or altered, through a running backend and reads the result from
 * status replies and board rows, as a client would. RecordedRun flies the run once and xUnit
 * passes it to the constructor for each test, so the tests share it and Tamper builds its altered
 * replays from copies. A test logs its devices in, submits a score to get its id, uploads a replay
 * under that id and polls until the verdict is there. The verdict comes from a verifier process,
 * so only a backend given VerifierPath checks replays.
 */
using Vantor.Game.Data;
using System.Text.Json;
using Vantor.Backend.Replays;
using Vantor.Game;
using Vantor.Game.Controls;
using Vantor.Game.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>
/// Scores checked by their replays through the real backend on loopback, with the real verifier as its
/// worker process: a real run is verified, a tampered one (a frame's stick turned, the score raised)
/// rejected, the boards mark which is which and can show the verified ones only.
/// </summary>
public sealed class ReplayVerificationTests : IClassFixture<ReplayVerificationTests.RecordedRun>
{
    /// <summary>
    /// Looked for beside the test assembly, so the build has to put the verifier there.
    /// </summary>
    private static readonly string Verifier = Path.Join(AppContext.BaseDirectory, "Vantor.Verifier.dll");
    private readonly Replay run;

    public ReplayVerificationTests(RecordedRun recorded) => run = recorded.Replay;

    /// <summary>One short real run that ends with a score, flown once for the whole class.</summary>
    public sealed class RecordedRun
    {
        /// <summary>
        /// Tries seeds 1 to 30 and keeps the first run that both ended by itself and scored. A run
        /// without an end was cut off at 150 s, and one without points would be no score to prove.
        /// </summary>
        public RecordedRun()
        {
            using var runs = new HeadlessRuns(GameAssets.Load());
            for (int seed = 1; seed <= 30; seed++)
            {
                // Plane 5 and level 0 are also what SubmitAsync and BoardRowsAsync send. They have
                // to change together, or the score would be submitted for another flight than the
                // replay shows.
                var (outcome, replay) = runs.Fly(new ScriptedPilot(PilotStyle.Strafing, seed), plane: 5, level: 0, seed, maxSeconds: 150);
                if (outcome.End != RunEnd.None && outcome.Score > 0)
                {
                    Replay = replay;
                    return;
                }
            }
            throw new InvalidOperationException("No pilot's run ended with a score within 150 s.");
        }

        /// <summary>
        /// The null is never seen by a test: the constructor either sets the replay or throws.
        /// </summary>
        public Replay Replay { get; } = null!;
    }

    public static TheoryData<string, bool, string> Cases
    {
        // Four kinds of replay on two databases make eight cases. The texts are matched in Tamper,
        // where "as recorded" meets no branch and leaves the run as it was.
        get
        {
            var cases = new TheoryData<string, bool, string>();
            foreach (string kind in (string[])[TestDatabase.Sqlite, TestDatabase.Postgres])
            {
                cases.Add("as recorded", true, kind);
                cases.Add("one frame's steering turned", false, kind);
                cases.Add("score raised in the header", false, kind);
                cases.Add("damaged", false, kind);
            }
            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task A_replay_verifies_its_score_only_when_it_plays_back_to_it(string tampering, bool verified, string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions { VerifierPath = Verifier });
        // The score comes from the replay's header, so in the raised case the submitted score and
        // the header agree, and only playing the run back shows that it ends lower.
        var (bytes, score) = Tamper(tampering);
        const string device = "device-replay-1";
        await backend.LoginAsync(device);

        long scoreId = await SubmitAsync(backend, device, score);
        var added = await ReplayRequests.UploadAsync(backend, device, scoreId, bytes);
        // Altered and damaged replays are accepted as well, since the upload only stores the bytes
        // and the verdict follows later.
        Assert.Equal(200, added.Status);

        string status = await ReplayRequests.SettledStatusAsync(backend, device, scoreId);
        Assert.StartsWith(verified ? "verified" : "rejected", status, StringComparison.Ordinal);
        var rows = await BoardRowsAsync(backend, device);
        // This backend shows unverified scores too, so a rejected one is still on the board,
        // without the mark.
        Assert.Equal(verified, rows.Single(r => r.Score == score).Verified);
    }

    /// <summary>
    /// Puts three scores on a board for verified ones only: one proved, one with a raised replay
    /// and one with no replay, and looks at it as their owner and as another device.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Boards_set_to_verified_only_leave_out_the_rest_and_a_replay_comes_once_from_its_own_device(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions { VerifierPath = Verifier, VerifiedOnly = true });
        const string device = "device-replay-2";
        await backend.LoginAsync(device);
        await backend.LoginAsync("device-replay-other");
        long real = await SubmitAsync(backend, device, run.Header.Score);
        var (raised, raisedScore) = Tamper("score raised in the header");
        long faked = await SubmitAsync(backend, device, raisedScore);
        long unproved = await SubmitAsync(backend, device, 4321);

        // The order matters: the refusal of the other device must not use up the score's one
        // replay, so the owner's upload still succeeds, and only its second try meets 409.
        Assert.Equal(404, (await ReplayRequests.UploadAsync(backend, "device-replay-other", real, run.ToBytes())).Status);
        Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, device, real, run.ToBytes())).Status);
        Assert.Equal(409, (await ReplayRequests.UploadAsync(backend, device, real, run.ToBytes())).Status);
        Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, device, faked, raised)).Status);
        // One byte over the limit is refused for its size, so this score goes on without a replay,
        // which the board check below relies on.
        Assert.Equal(413, (await ReplayRequests.UploadAsync(backend, device, unproved, new byte[ReplayCheckOptions.DefaultMaxReplayBytes + 1])).Status);
        await ReplayRequests.SettledStatusAsync(backend, device, real);
        await ReplayRequests.SettledStatusAsync(backend, device, faked);

        // Its own player still sees the score that has no replay, as being checked; the rejected one nobody sees.
        var rows = await BoardRowsAsync(backend, device);
        // Order sorts by score, so the expected list holds only while the recorded run scores less
        // than 4321.
        Assert.Equal([(run.Header.Score, true), (4321, false)], rows.Order());
        Assert.Equal([(run.Header.Score, true)], await BoardRowsAsync(backend, "device-replay-other"));
    }

    /// <summary>
    /// Tries the proved run again for other scores, first as the same file and then as a file with
    /// other bytes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_verified_replay_claims_its_one_score_and_is_refused_for_any_other_from_any_device(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var backend = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions { VerifierPath = Verifier });
        const string owner = "device-replay-owner", copier = "device-replay-copier";
        await backend.LoginAsync(owner);
        await backend.LoginAsync(copier);
        long real = await SubmitAsync(backend, owner, run.Header.Score);
        Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, owner, real, run.ToBytes())).Status);
        // The verdict must be in before the copies are sent, because the run is claimed for this
        // score only when it is verified.
        Assert.StartsWith("verified", await ReplayRequests.SettledStatusAsync(backend, owner, real), StringComparison.Ordinal);

        long copied = await SubmitAsync(backend, copier, run.Header.Score);
        long repeated = await SubmitAsync(backend, owner, run.Header.Score);
        var fromCopier = await ReplayRequests.UploadAsync(backend, copier, copied, run.ToBytes());
        var fromOwner = await ReplayRequests.UploadAsync(backend, owner, repeated, run.ToBytes());
        // The text is compared as well as the number, since 409 is also the answer to a second
        // replay for the same score.
        Assert.Equal((409, "This replay was sent for another score already: a replay proves the one score of its run."), (fromCopier.Status, fromCopier.Text));
        Assert.Equal((409, fromCopier.Text), (fromOwner.Status, fromOwner.Text));

        // The same run in a file written otherwise (a number of its header in two bytes) is taken and rejected.
        byte[] rewritten = run.ToBytes();
        // Sets the continuation bit of the byte at offset 5 and puts a zero after it, which in a
        // variable-length number adds nothing: 05 becomes 85 00 and still reads as 5. The file is
        // one byte longer, so it no longer matches the stored one, while the run in it is the
        // same.
        rewritten = [.. rewritten[..5], (byte)(rewritten[5] | 0x80), 0, .. rewritten[6..]];
        Assert.Equal(200, (await ReplayRequests.UploadAsync(backend, copier, copied, rewritten)).Status);
        Assert.Equal("rejected: " + IReplayVault.RunOfAnotherScore, await ReplayRequests.SettledStatusAsync(backend, copier, copied));
        // The owner's second score had its upload refused, so it has no replay at all, and the
        // rejected copy takes nothing from the first score either.
        Assert.Equal("none", (await backend.PostAsync(ReplayEndpoints.StatusPath, ("userId", owner), ("scoreId", BackendFixture.Decimal((int)repeated)))).Text);
        Assert.StartsWith("verified", await ReplayRequests.SettledStatusAsync(backend, owner, real), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits the work between two backends on one database, so both the replay and its verdict
    /// have to pass through the database.
    /// </summary>
    [SkippableFact]
    public async Task A_replay_sent_to_one_backend_is_checked_by_another_and_verified_on_the_boards_of_both()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Postgres);
        // Only the second one has a verifier; the first shows verified scores only.
        await using var first = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions { VerifiedOnly = true });
        await using var second = await BackendFixture.StartAsync(database: database, replays: new ReplayCheckOptions { VerifierPath = Verifier });
        const string device = "device-replay-3";
        await first.LoginAsync(device);
        long real = await SubmitAsync(first, device, run.Header.Score);
        await first.LoginAsync("device-replay-4");
        long unproved = await SubmitAsync(first, "device-replay-4", 4321);
        await first.BoardsPublishedAsync();
        // The owner sees its own unproved score, not yet verified, while a device without scores
        // gets an empty board.
        Assert.Equal([(run.Header.Score, false)], await BoardRowsAsync(first, device));
        Assert.Empty(await BoardRowsAsync(first, "device-replay-5"));

        Assert.Equal(200, (await ReplayRequests.UploadAsync(first, device, real, run.ToBytes())).Status);
        // Asked of the backend without a verifier, so this verdict can only have been made by the
        // other one.
        Assert.StartsWith("verified", await ReplayRequests.SettledStatusAsync(first, device, real), StringComparison.Ordinal);
        Assert.Equal("none", (await first.PostAsync(ReplayEndpoints.StatusPath, ("userId", "device-replay-4"), ("scoreId", unproved.ToString(System.Globalization.CultureInfo.InvariantCulture)))).Text);

        // The status can be settled before this backend's boards show it, so the board is read
        // again for up to 10 s. If time runs out, the assertion after the loop fails and shows the
        // rows.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(await BoardRowsAsync(first, device)).Exists(r => r.Verified) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(100);
        }
        Assert.Equal([(run.Header.Score, true)], await BoardRowsAsync(first, device));
        var there = await BoardRowsAsync(second, device);
        // The second backend doesn't hide unverified scores, so it lists both, with only the
        // proved one marked.
        Assert.True(there.Single(r => r.Score == run.Header.Score).Verified);
        Assert.False(there.Single(r => r.Score == 4321).Verified);
    }

    /// <summary>
    /// Returns the bytes to upload and the score to submit with them. ToArray and the with
    /// expressions make copies, so the shared run stays as it was recorded.
    /// </summary>
    private (byte[] Bytes, int Score) Tamper(string how)
    {
        var frames = run.Frames.ToArray();
        var header = run.Header;
        switch (how)
        {
            case "one frame's steering turned":
                // Takes frame 120, or the middle of a run too short for that: an end at frame 100
                // gives 50, one at 300 gives 120. The frame is thus always before the end.
                int at = Math.Min(120, header.EndFrame / 2);
                frames[at] = frames[at] with { Steer = Vantor.Game.Controls.SteerIntent.Toward(frames[at].Steer.Heading + 180) };
                break;
            case "score raised in the header":
                header = header with { Score = header.Score + 500 };
                break;
        }
        var bytes = new Replay(header, frames).ToBytes();
        if (how == "damaged")
        {
            // XOR with a number other than zero changes a byte whatever it held, so the damage is
            // certain. The score returned is still the recorded one.
            bytes[^4] ^= 0x55;
            bytes[^9] ^= 0x2A;
        }
        return (bytes, header.Score);
    }

    private static async Task<long> SubmitAsync(BackendFixture backend, string device, int score)
    {
        // The flight is fixed to the one RecordedRun flew, and the id in the reply is what the
        // uploads and status requests need.
        var reply = await backend.SubmitAsync(device, score, level: 0, plane: 5);
        Assert.Equal(200, reply.Status);
        return reply.Json.GetProperty("scoreId").GetInt64();
    }

    /// <summary>Level 0's rows as <paramref name="device"/> sees them; a row being checked is never marked verified.</summary>
    private static async Task<List<(int Score, bool Verified)>> BoardRowsAsync(BackendFixture backend, string device)
    {
        // Submitting -1 serves as a way to read the boards, which come with the reply; the lists
        // the tests expect hold no row for it. The first entry is taken as level 0.
        var reply = await backend.SubmitAsync(device, -1, level: 0, plane: 5);
        var level = reply.Json.GetProperty("leaderboards")[0].GetProperty("leaderboard");
        foreach (var row in level.EnumerateArray())
        {
            // The mark may be missing from a row, which counts as not being checked.
            bool checking = row.TryGetProperty("checking", out var mark) && mark.GetBoolean();
            Assert.False(checking && row.GetProperty("verified").GetBoolean());
        }
        // Keeps the order of the reply, so a caller that compares several rows sorts them itself.
        return [.. level.EnumerateArray().Select(r => (r.GetProperty("score").GetInt32(), r.GetProperty("verified").GetBoolean()))];
    }
}
