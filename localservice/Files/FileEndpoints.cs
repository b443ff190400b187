/*
 * Answers requests for files below a FileRoot, using an ETag so that an unchanged file costs a 304
 * without a body. ServeAsync turns the request path into a decoded relative path, and
 * ServeFileAsync resolves, reads and sends it. Refused paths, missing files and failed reads end
 * in the same bare 404.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;

namespace Lumvex.LocalService.Files;

/// <summary>GET of files under a <see cref="FileRoot"/> with ETag revalidation.</summary>
internal static class FileEndpoints
{
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    /// <summary>Serves the part of the request path after <paramref name="prefix"/> from <paramref name="root"/>.</summary>
    public static Task ServeAsync(HttpContext http, FileRoot root, string prefix, string keepPrefix = "")
    {
        // The raw path keeps "%2F" encoded; decode each segment here so an encoded "../" is caught as "..".
        var raw = http.Request.Path.Value ?? "";
        if (!raw.StartsWith(prefix, StringComparison.Ordinal)) return NotFound(http);
        var rest = raw[prefix.Length..];
        string decoded;
        try
        {
            // "..%2Fx" decodes to "../x"; FileRoot.Resolve splits the joined text on '/' again and
            // so meets the ".." as a segment of its own.
            decoded = string.Join('/', rest.Split('/').Select(Uri.UnescapeDataString));
        }
        catch (UriFormatException)
        {
            return NotFound(http);
        }
        return ServeFileAsync(http, root, keepPrefix + decoded);
    }

    private static async Task ServeFileAsync(HttpContext http, FileRoot root, string relative)
    {
        var full = root.Resolve(relative);
        if (full is null || !File.Exists(full))
        {
            await NotFound(http);
            return;
        }
        byte[] content;
        try
        {
            // The file can vanish or be locked after the existence check, so an IOException also
            // becomes a 404; no header has been set by then.
            content = await File.ReadAllBytesAsync(full, http.RequestAborted);
        }
        catch (IOException)
        {
            await NotFound(http);
            return;
        }
        var etag = root.ETagOf(full, content);
        // Set before the comparison so that a 304 carries the tag and cache rule too. "no-cache"
        // lets a client store the file but makes it revalidate before reuse.
        http.Response.Headers.ETag = etag;
        http.Response.Headers.CacheControl = "no-cache";
        if (Matches(http.Request.Headers.IfNoneMatch.ToString(), etag))
        {
            http.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = ContentTypes.TryGetContentType(full, out var type) ? type : "application/octet-stream";
        http.Response.ContentLength = content.Length;
        // HEAD gets the same headers, Content-Length included, but no body.
        if (!HttpMethods.IsHead(http.Request.Method))
            await http.Response.Body.WriteAsync(content, http.RequestAborted);
    }

    /// <summary>If-None-Match: an empty header never matches; "*" and an equal tag (weak prefix ignored) do.</summary>
    internal static bool Matches(string header, string etag)
    {
        if (string.IsNullOrWhiteSpace(header)) return false;
        foreach (var part in header.Split(','))
        {
            var tag = part.Trim();
            if (tag == "*") return true;
            // With the header W/"ab", "cd" and the tag "ab", the first part loses its W/ and
            // matches, quotes included.
            if (tag.StartsWith("W/", StringComparison.Ordinal)) tag = tag[2..];
            if (tag == etag) return true;
        }
        return false;
    }

    private static Task NotFound(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }
}
