using System.Buffers;
using System.Text;

namespace Lumvex.LocalService.Api;

/// <summary>One part of a form upload: its Content-Disposition header (null when it has none) and its bytes, a slice of the body.</summary>
internal readonly record struct FormPart(string? ContentDisposition, ReadOnlyMemory<byte> Body);

/// <summary>
/// A multipart/form-data body read whole into one pooled array, then walked part by part where it lies: a picture
/// is never copied between the read and its save, and nothing the size of an upload is allocated per call.
/// Malformed framing throws <see cref="InvalidDataException"/>; a body that ends before its closing boundary throws
/// <see cref="EndOfStreamException"/>.
/// </summary>
internal struct MultipartForm
{
    /// <summary>Header lines one part may have.</summary>
    public const int MostHeaders = 16;

    /// <summary>Bytes of one part's header lines together.</summary>
    public const int MostHeaderBytes = 16 * 1024;

    private readonly ReadOnlyMemory<byte> _body;
    private readonly byte[] _delimiter;
    private int _next;
    private bool _closed;

    /// <summary>Finds the first boundary (a preamble before it is skipped).</summary>
    public MultipartForm(ReadOnlyMemory<byte> body, string boundary)
    {
        _body = body;
        _delimiter = Encoding.ASCII.GetBytes("\r\n--" + boundary);
        var span = body.Span;
        var dashBoundary = _delimiter.AsSpan(2);
        int at;
        if (span.StartsWith(dashBoundary)) at = 0;
        else
        {
            var found = span.IndexOf(_delimiter);
            if (found < 0) throw new EndOfStreamException("The upload ends before its first boundary");
            at = found + 2;
        }
        _next = AfterBoundary(at + dashBoundary.Length);
    }

    /// <summary>The next part, or false once the closing boundary has been passed (what follows it is ignored).</summary>
    public bool TryNext(out FormPart part)
    {
        part = default;
        if (_closed) return false;
        var span = _body.Span;
        var start = _next;
        string? disposition = null;
        var headers = 0;
        var pos = start;
        while (true)
        {
            var line = span[pos..].IndexOf("\r\n"u8);
            if (line < 0) throw new EndOfStreamException("The upload ends inside a part's headers");
            if (pos + line - start > MostHeaderBytes) throw new InvalidDataException($"A part's headers are longer than {MostHeaderBytes} bytes");
            var text = span.Slice(pos, line);
            pos += line + 2;
            if (text.IsEmpty) break;
            if (++headers > MostHeaders) throw new InvalidDataException($"A part has more than {MostHeaders} headers");
            var colon = text.IndexOf((byte)':');
            if (colon <= 0 || text[..colon].IndexOfAny(" \t"u8) >= 0) throw new InvalidDataException("A part has a header line without a name");
            if (Ascii.EqualsIgnoreCase(text[..colon], "Content-Disposition"u8))
                disposition = Encoding.UTF8.GetString(text[(colon + 1)..].Trim(" \t"u8));
        }

        var end = span[pos..].IndexOf(_delimiter);
        if (end < 0) throw new EndOfStreamException("The upload ends before a part's closing boundary");
        part = new FormPart(disposition, _body.Slice(pos, end));
        _next = AfterBoundary(pos + end + _delimiter.Length);
        return true;
    }

    /// <summary>Past a boundary: "--" closes the form, else optional spaces and a line end lead to the next part.</summary>
    private int AfterBoundary(int pos)
    {
        var span = _body.Span;
        if (span[pos..].StartsWith("--"u8))
        {
            _closed = true;
            return span.Length;
        }
        while (pos < span.Length && span[pos] is (byte)' ' or (byte)'\t') pos++;
        if (pos + 2 > span.Length) throw new EndOfStreamException("The upload ends after a boundary");
        if (span[pos] != '\r' || span[pos + 1] != '\n') throw new InvalidDataException("A boundary is followed by more than its line end");
        return pos + 2;
    }
}

/// <summary>A request's body in one pooled array.</summary>
internal static class PooledBody
{
    /// <summary>
    /// Reads <paramref name="body"/> to its end into an array from <see cref="ArrayPool{T}.Shared"/>, which the caller
    /// hands back; rented at the declared length when there is one, so a picture is read once, never grown into.
    /// Throws <see cref="ApiError"/> (<see cref="ApiCodes.UploadRefused"/>, <paramref name="tooLarge"/>) past <paramref name="limit"/> bytes.
    /// </summary>
    public static async Task<(byte[] Buffer, int Length)> ReadAsync(Stream body, long limit, long? declared, string tooLarge, CancellationToken cancel = default)
    {
        var first = declared is long d and > 0 && d <= limit ? (int)d : 16 * 1024;
        var buffer = ArrayPool<byte>.Shared.Rent(first);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    // One byte more than declared shows the end (or a body longer than its header said, which Kestrel refuses).
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, Math.Max(limit + 1, buffer.Length + 1)));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await body.ReadAsync(buffer.AsMemory(length), cancel);
                if (read == 0) return (buffer, length);
                length += read;
                if (length > limit) throw new ApiError(ApiCodes.UploadRefused, tooLarge);
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }
}
