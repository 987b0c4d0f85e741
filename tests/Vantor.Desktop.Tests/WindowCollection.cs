namespace Vantor.Desktop.Tests;

/// <summary>The window tests share the display and its one pointer, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
