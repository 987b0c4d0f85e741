namespace Vantor.Backend.Admin;

/// <summary>A player as the operator sees him: his device, current name, when he came and was last seen (milliseconds since 1970), his ban and his score count.</summary>
public sealed record PlayerRecord(string DeviceId, string Name, long CreatedMs, long SeenMs, bool Banned, long Scores);
