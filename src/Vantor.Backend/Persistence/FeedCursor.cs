namespace Vantor.Backend.Persistence;

/// <summary>
/// Where a board feed stopped, in the store's own terms: the next read returns at least every score and every
/// name change committed after the read that handed out this cursor. What the two numbers mean is up to the store.
/// </summary>
public readonly record struct FeedCursor(long Scores, long Names);
