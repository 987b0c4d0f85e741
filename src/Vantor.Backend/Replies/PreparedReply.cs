using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Vantor.Backend.Boards;

namespace Vantor.Backend.Replies;

/// <summary>
/// A JSON object whose last member is the prepared "leaderboards" array: <c>{…its own members…,"leaderboards":[…]}</c>.
/// Its own few members are written per request; the boards are copied from the prepared bytes, as text, or, when the
/// client accepts gzip, as the prepared deflate blocks inside one gzip member, so no reply compresses the boards anew.
/// An <paramref name="insert"/> (a row of the request's own) goes into the boards as they are copied.
/// </summary>
internal sealed class PreparedReply(string members, PreparedBoard board, BoardInsert? insert = null) : IResult
{
    private static readonly byte[] GzipHeader = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF];
    private static readonly byte[] FinalBlock = [0x03, 0x00];
    private static readonly byte[] Suffix = "}"u8.ToArray();
    private static readonly ReplySegment StoredSuffix = ReplySegment.Stored(Suffix);
    private static readonly byte[] BoardsName = ",\"leaderboards\":"u8.ToArray();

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
        byte[] prefix = Prefix(Members);
        var body = new BlockWriter(response.BodyWriter, httpContext.RequestAborted);

        long boardText = board.TextLength + (insert?.TextLength ?? 0);
        if (!AcceptsGzip(httpContext.Request.Headers.AcceptEncoding))
        {
            response.ContentLength = prefix.Length + boardText + Suffix.Length;
            await body.WriteAsync(prefix);
            var segments = board.Segments;
            int piece = 0;
            for (int i = 0; i < segments.Count; i++)
            {
                for (; insert is not null && piece < insert.At.Count && insert.At[piece] == i; piece++)
                {
                    await body.WriteAsync(insert.Segments[piece].Text);
                }

                await body.WriteAsync(segments[i].Text);
            }

            await body.WriteAsync(Suffix);
            await body.FinishAsync();
            return;
        }

        // The members differ in every reply: they go as they are, in a stored block before the prepared ones.
        byte[] headBlock = new byte[ReplySegment.StoredHeaderLength];
        ReplySegment.WriteStoredHeader(headBlock, prefix.Length);
        uint crc = Crc32Math.Combine(Crc32Math.Combine(Crc32.HashToUInt32(prefix), insert?.Crc ?? board.Crc, boardText), StoredSuffix.Crc, Suffix.Length);
        long textLength = prefix.Length + boardText + Suffix.Length;
        var trailer = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, crc);
        BinaryPrimitives.WriteUInt32LittleEndian(trailer.AsSpan(4), unchecked((uint)textLength));

        response.Headers.ContentEncoding = "gzip";
        long boardDeflated = board.DeflatedLength + (insert?.DeflatedLength ?? 0);
        response.ContentLength = GzipHeader.Length + headBlock.Length + prefix.Length + boardDeflated + StoredSuffix.Deflated.Length + FinalBlock.Length + trailer.Length;
        await body.WriteAsync(GzipHeader);
        await body.WriteAsync(headBlock);
        await body.WriteAsync(prefix);
        int next = 0;
        for (int i = 0; i < board.Segments.Count; i++)
        {
            for (; insert is not null && next < insert.At.Count && insert.At[next] == i; next++)
            {
                await body.WriteAsync(insert.Segments[next].Deflated);
            }

            await body.WriteAsync(board.Segments[i].Deflated);
        }

        await body.WriteAsync(StoredSuffix.Deflated);
        await body.WriteAsync(FinalBlock);
        await body.WriteAsync(trailer);
        await body.FinishAsync();
    }

    // "{", the members and the boards' name, as UTF-8, in one array.
    private static byte[] Prefix(string members)
    {
        int length = Encoding.UTF8.GetByteCount(members);
        var prefix = new byte[1 + length + BoardsName.Length];
        prefix[0] = (byte)'{';
        Encoding.UTF8.GetBytes(members, prefix.AsSpan(1));
        BoardsName.CopyTo(prefix.AsSpan(1 + length));
        return prefix;
    }

    /// <summary>True when an Accept-Encoding header lists gzip (or "*") without q=0.</summary>
    internal static bool AcceptsGzip(string? acceptEncoding)
    {
        if (string.IsNullOrEmpty(acceptEncoding))
        {
            return false;
        }

        ReadOnlySpan<char> header = acceptEncoding;
        foreach (Range part in header.Split(','))
        {
            ReadOnlySpan<char> coding = header[part];
            int semicolon = coding.IndexOf(';');
            ReadOnlySpan<char> name = (semicolon < 0 ? coding : coding[..semicolon]).Trim();
            if (!name.Equals("gzip", StringComparison.OrdinalIgnoreCase) && name is not "*")
            {
                continue;
            }

            if (semicolon < 0 || !RefusedByQuality(coding[(semicolon + 1)..]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool RefusedByQuality(ReadOnlySpan<char> parameters)
    {
        foreach (Range parameter in parameters.Split(';'))
        {
            if (IsZeroQuality(parameters[parameter].Trim()))
            {
                return true;
            }
        }

        return false;
    }

    // "q=0" to "q=0.000", spaces anywhere in it.
    private static bool IsZeroQuality(ReadOnlySpan<char> parameter)
    {
        Span<char> compact = stackalloc char[8];
        int length = 0;
        foreach (char c in parameter)
        {
            if (c == ' ')
            {
                continue;
            }

            if (length == compact.Length)
            {
                return false;
            }

            compact[length++] = c;
        }

        return compact[..length] is "q=0" or "q=0.0" or "q=0.00" or "q=0.000";
    }
}
