namespace Vantor.Backend.Boards;

/// <summary>
/// One piece a reply puts into a prepared board before the segment <paramref name="At"/>; <paramref name="Crc"/> is the
/// CRC-32 of the whole board with it.
/// </summary>
internal sealed record BoardInsert(int At, ReplySegment Segment, uint Crc);
