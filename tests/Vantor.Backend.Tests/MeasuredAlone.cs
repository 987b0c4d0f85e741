namespace Vantor.Backend.Tests;

/// <summary>
/// Tests that weigh the whole process's memory run apart from every other test, after them, so that what
/// the others allocate meanwhile (a game's content, say) does not count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
