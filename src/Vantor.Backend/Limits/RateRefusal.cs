namespace Vantor.Backend.Limits;

/// <summary>A request over a limit: which one, said for the client, and the time until the next permit.</summary>
public sealed record RateRefusal(string Reason, TimeSpan RetryAfter)
{
    /// <summary>The wait in whole seconds for Retry-After, rounded up and at least 1.</summary>
    public int RetryAfterSeconds => (int)Math.Clamp(Math.Ceiling(RetryAfter.TotalSeconds), 1, int.MaxValue);
}
