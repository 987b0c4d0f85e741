using Vantor.Backend.Admin;

namespace Vantor.Backend.Tests.Admin;

/// <summary>An admin command run in the test's process against a database setting, with what it wrote.</summary>
internal sealed record AdminRun(int ExitCode, string Out, string Error)
{
    public static async Task<AdminRun> RunAsync(string setting, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = await AdminCommand.RunAsync(["admin", .. args, "--db", setting, "--as", "tester"], _ => null, output, errors);
        return new AdminRun(code, output.ToString(), errors.ToString());
    }

    /// <summary>Waits until <paramref name="shows"/> holds for the boards a login is answered with; fails, with the boards, after 3 s.</summary>
    public static async Task<bool> BoardsShowAsync(BackendFixture backend, Func<string, bool> shows)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string body = "";
        while (watch.Elapsed < TimeSpan.FromSeconds(3))
        {
            body = (await backend.LoginAsync("observer-device-01")).Body;
            if (shows(body))
            {
                return true;
            }

            await Task.Delay(50);
        }

        Assert.Fail("The boards did not change as expected within 3 s: " + body);
        return false;
    }
}
