/*
 * Passes argument lists and a lookup function for environment variables to
 * ReplayCheckOptions.Read, so the real environment is not touched. One test covers precedence,
 * defaults and the arguments handed back; the other covers values that must be refused.
 */
using Vantor.Backend.Replays;

namespace Vantor.Backend.Tests.Replays;

/// <summary>The queue's and the retention's settings from the command line and the environment.</summary>
public sealed class ReplayCheckOptionsTests
{
    [Fact]
    public void The_settings_come_from_options_before_the_environment_and_leave_the_other_arguments()
    {
        var environment = new Dictionary<string, string>
        {
            [ReplayCheckOptions.ChecksAtOnceVariable] = "5",
            [ReplayCheckOptions.BytesPerDeviceVariable] = "1000",
        };
        // Checks at once is given twice, and the option's 2 beats the environment's 5; bytes per
        // device has only the environment's 1000. Both ways of writing an option occur, with a
        // space and with an equals sign.
        var options = ReplayCheckOptions.Read(
            ["--checks-at-once", "2", "--replays-waiting-per-device=0", "--urls", "http://127.0.0.1:1", "--replays-recent-hours", "6"],
            environment.GetValueOrDefault, out var rest);

        Assert.Equal((2, 0, TimeSpan.FromHours(6), 1000L), (options.ChecksAtOnce, options.WaitingPerDevice, options.RecentWindow, options.BytesPerDevice));
        Assert.Equal(["--urls", "http://127.0.0.1:1"], rest);
        var defaults = ReplayCheckOptions.Read([], _ => null, out _);
        // One processor is left free, but at least one check runs: 8 processors give 7, and 1
        // gives 1.
        Assert.Equal(Math.Max(1, Environment.ProcessorCount - 1), defaults.ChecksAtOnce);
        Assert.Equal(ReplayCheckOptions.DefaultWaitingPerDevice, defaults.WaitingPerDevice);
    }

    [Theory]
    [InlineData("--checks-at-once", "0")]
    [InlineData("--checks-at-once", "many")]
    [InlineData("--replays-waiting-per-device", "-1")]
    [InlineData("--replay-bytes-per-device", "1.5")]
    public void A_setting_that_is_no_whole_number_in_its_bounds_is_named(string option, string value)
    {
        // Zero is refused for checks at once, though the test above accepts it for replays
        // waiting.
        var e = Assert.Throws<BackendSettingsException>(() => ReplayCheckOptions.Read([option, value], _ => null, out _));
        Assert.Contains(option, e.Message, StringComparison.Ordinal);
    }
}
