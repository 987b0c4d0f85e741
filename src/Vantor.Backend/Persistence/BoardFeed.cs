namespace Vantor.Backend.Persistence;

/// <summary>
/// What changed on the boards since a cursor, read at <paramref name="TakenAt"/> (milliseconds since 1970): the
/// scores of the window, with their devices' current names, and the devices renamed. A score or a name change may
/// come again in a later feed; applying one twice changes nothing.
/// </summary>
public sealed record BoardFeed(IReadOnlyList<FeedScore> Scores, IReadOnlyList<NameChange> Names, FeedCursor Next, long TakenAt);
