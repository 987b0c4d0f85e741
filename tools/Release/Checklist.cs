namespace Vantor.Release;

/// <summary>The findings of checking one package; every failed check is kept, so one run reports them all.</summary>
internal sealed class Checklist(string package)
{
    private readonly List<string> problems = [];

    public IReadOnlyList<string> Problems => problems;

    public void Require(bool condition, string problem)
    {
        if (!condition)
        {
            problems.Add(problem);
        }
    }

    /// <summary>Runs a check that reads the package, counting a file it cannot find or parse as a problem.</summary>
    public void Check(Action check)
    {
        try
        {
            check();
        }
        catch (ReleaseException e)
        {
            problems.Add(e.Message);
        }
    }

    public void ThrowIfFailed()
    {
        if (problems.Count > 0)
        {
            throw new ReleaseException($"{package} is not laid out as it should be:\n  - {string.Join("\n  - ", problems)}");
        }
    }
}
