namespace Vantor.Release;

/// <summary>A step of making or checking the packages failed; the message says which and why.</summary>
public sealed class ReleaseException(string message) : Exception(message);
