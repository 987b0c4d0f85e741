namespace Vantor.Backend.Tests;

/// <summary>
/// Tests that weigh the whole process's memory, or count on how little wall-clock time passes between their
/// requests, run apart from every other test, after them, so that what the others allocate or compute
/// meanwhile (a game's content and runs, say) does not count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
