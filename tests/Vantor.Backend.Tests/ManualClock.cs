namespace Vantor.Backend.Tests;

/// <summary>A UTC clock that stands still until a test moves it.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>The clock in the backend's scale: milliseconds since 1970, whole seconds.</summary>
    public long Millis => Now.ToUnixTimeSeconds() * 1000;
}
