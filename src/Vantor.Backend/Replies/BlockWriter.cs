using System.IO.Pipelines;

namespace Vantor.Backend.Replies;

/// <summary>
/// Copies many small pieces of a reply into large blocks of the response's pipe and hands each block over whole, so
/// that a reply of thousands of pieces costs the server a few hand-overs (each takes the connection's lock) instead
/// of one a piece. After each block it lets the client's pace hold the writing back.
/// </summary>
internal sealed class BlockWriter(PipeWriter body, CancellationToken ct)
{
    private const int BlockBytes = 64 * 1024;

    private Memory<byte> block;
    private int used;

    public async ValueTask WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (used == block.Length)
            {
                await HandOverAsync();
                block = body.GetMemory(BlockBytes);
            }

            int count = Math.Min(bytes.Length, block.Length - used);
            bytes.Span[..count].CopyTo(block.Span[used..]);
            used += count;
            bytes = bytes[count..];
        }
    }

    /// <summary>Hands over what is left and flushes it.</summary>
    public async ValueTask FinishAsync()
    {
        if (used > 0)
        {
            await HandOverAsync();
        }
        else
        {
            await body.FlushAsync(ct);
        }
    }

    private async ValueTask HandOverAsync()
    {
        if (used == 0)
        {
            return;
        }

        body.Advance(used);
        (block, used) = (Memory<byte>.Empty, 0);
        await body.FlushAsync(ct);
    }
}
