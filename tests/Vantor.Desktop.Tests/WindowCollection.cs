namespace Vantor.Desktop.Tests;

/// <summary>
/// The tests that open real game windows share one display and send it real input events, so they
/// run one at a time: a key meant for one window must not land in another's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game windows";
}
