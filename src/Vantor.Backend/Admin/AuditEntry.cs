namespace Vantor.Backend.Admin;

/// <summary>One operator's action as the audit keeps it: who ran it, when (milliseconds since 1970), what and on what.</summary>
public sealed record AuditEntry(long Id, long AtMs, string Actor, string Action, string Target, string Detail);
