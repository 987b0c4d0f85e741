namespace Vantor.Backend.Persistence;

/// <summary>A login to record: the device was seen at <paramref name="Millis"/> on the system <paramref name="Os"/>.</summary>
internal readonly record struct SeenTouch(string DeviceId, string Os, long Millis);
