using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Vantor.Backend.Boards;

namespace Vantor.Backend.Replies;

/// <summary>
/// A JSON object whose last member is the prepared "leaderboards" array: <c>{…its own members…,"leaderboards":[…]}</c>.
/// Its own few members are written per request; the boards are copied from the prepared bytes, as text, or, when the
/// client accepts gzip, as the prepared deflate blocks inside one gzip member, so no reply compresses the boards anew.
/// </summary>
internal sealed class PreparedReply(string members, PreparedBoard board) : IResult
{
    private const int FlushBytes = 64 * 1024;
    private static readonly byte[] GzipHeader = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF];
    private static readonly byte[] FinalBlock = [0x03, 0x00];
    private static readonly byte[] Suffix = "}"u8.ToArray();

    /// <summary>The members before the boards, without braces, e.g. <c>"success":true,"text":"…"</c>.</summary>
    public string Members { get; } = members;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        try
        {
            await WriteAsync(httpContext);
        }
        catch (OperationCanceledException) when (httpContext.RequestAborted.IsCancellationRequested)
        {
            // The client went away in the middle of a large reply; there is nobody to tell.
        }
    }

    private async Task WriteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.Vary = HeaderNames.AcceptEncoding;
        byte[] prefix = Encoding.UTF8.GetBytes("{" + Members + ",\"leaderboards\":");
        PipeWriter body = response.BodyWriter;
        CancellationToken ct = httpContext.RequestAborted;
        int unflushed = 0;

        if (!AcceptsGzip(httpContext.Request.Headers.AcceptEncoding))
        {
            response.ContentLength = prefix.Length + board.TextLength + Suffix.Length;
            await WriteBytesAsync(prefix);
            foreach (ReplySegment segment in board.Segments)
            {
                await WriteBytesAsync(segment.Text);
            }

            await WriteBytesAsync(Suffix);
            await body.FlushAsync(ct);
            return;
        }

        var head = ReplySegment.Stored(prefix);
        var tail = ReplySegment.Stored(Suffix);
        uint crc = Crc32Math.Combine(Crc32Math.Combine(head.Crc, board.Crc, board.TextLength), tail.Crc, Suffix.Length);
        long textLength = prefix.Length + board.TextLength + Suffix.Length;
        var trailer = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, crc);
        BinaryPrimitives.WriteUInt32LittleEndian(trailer.AsSpan(4), unchecked((uint)textLength));

        response.Headers.ContentEncoding = "gzip";
        response.ContentLength = GzipHeader.Length + head.Deflated.Length + board.DeflatedLength + tail.Deflated.Length + FinalBlock.Length + trailer.Length;
        await WriteBytesAsync(GzipHeader);
        await WriteBytesAsync(head.Deflated);
        foreach (ReplySegment segment in board.Segments)
        {
            await WriteBytesAsync(segment.Deflated);
        }

        await WriteBytesAsync(tail.Deflated);
        await WriteBytesAsync(FinalBlock);
        await WriteBytesAsync(trailer);
        await body.FlushAsync(ct);

        // Copies into the response's pipe and lets the client's pace hold the writing back every few tens of kilobytes.
        async ValueTask WriteBytesAsync(byte[] bytes)
        {
            body.Write(bytes);
            unflushed += bytes.Length;
            if (unflushed >= FlushBytes)
            {
                unflushed = 0;
                await body.FlushAsync(ct);
            }
        }
    }

    /// <summary>True when an Accept-Encoding header lists gzip (or "*") without q=0.</summary>
    internal static bool AcceptsGzip(string? acceptEncoding)
    {
        if (string.IsNullOrEmpty(acceptEncoding))
        {
            return false;
        }

        foreach (string part in acceptEncoding.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pieces = part.Split(';', StringSplitOptions.TrimEntries);
            if (!pieces[0].Equals("gzip", StringComparison.OrdinalIgnoreCase) && pieces[0] != "*")
            {
                continue;
            }

            bool refused = pieces.Skip(1).Any(p => p.Replace(" ", "", StringComparison.Ordinal) is "q=0" or "q=0.0" or "q=0.00" or "q=0.000");
            if (!refused)
            {
                return true;
            }
        }

        return false;
    }
}
