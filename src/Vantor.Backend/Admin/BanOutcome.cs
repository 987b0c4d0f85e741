namespace Vantor.Backend.Admin;

/// <summary>What a ban did.</summary>
public enum BanOutcome
{
    Banned,
    AlreadyBanned,
    UnknownDevice,
}
