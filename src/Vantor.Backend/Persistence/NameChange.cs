namespace Vantor.Backend.Persistence;

/// <summary>The current name of a device whose name changed.</summary>
public readonly record struct NameChange(string DeviceId, string Username);
