namespace Vantor.Pilot;

/// <summary>A command line the pilot cannot follow; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
