namespace Vantor.Backend.Persistence;

/// <summary>One writer's turn at a store that lets one write at a time; disposing it lets the next writer go.</summary>
internal sealed class WriteTurn(SemaphoreSlim turns) : IAsyncDisposable
{
    private SemaphoreSlim? held = turns;

    public ValueTask DisposeAsync()
    {
        Interlocked.Exchange(ref held, null)?.Release();
        return ValueTask.CompletedTask;
    }
}
