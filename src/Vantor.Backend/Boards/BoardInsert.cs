namespace Vantor.Backend.Boards;

/// <summary>
/// The pieces a reply puts into a prepared board: <c>Segments[i]</c> goes before the board's segment <c>At[i]</c>
/// (in rising order); <paramref name="Crc"/> is the CRC-32 of the whole board with them.
/// </summary>
internal sealed record BoardInsert(IReadOnlyList<int> At, IReadOnlyList<ReplySegment> Segments, uint Crc)
{
    public long TextLength => Segments.Sum(static s => (long)s.Text.Length);

    public long DeflatedLength => Segments.Sum(static s => (long)s.Deflated.Length);
}
