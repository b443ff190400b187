using System.Net;
using System.Text;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>
/// The web pages behind the links the app shares: "item/{id}", "snap/{id}" and "studio/{id}", with the
/// record's picture and name, or a not-found page. Studios have no records yet.
/// </summary>
internal static class SharePages
{
    private const string Title = "Lumvex - makeup & dress up app";

    public static Task SnapAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return NotFoundAsync(http);
        var snap = service.Database.Read(sql => sql.Single("""
            SELECT c.content, c.avatar_image_path, c.background_image_path, u.nickname
            FROM coordinations c JOIN users u ON u.mid = c.mid
            WHERE c.coordination_id = $id AND c.deleted = 0
            """, r => new { Name = r.GetString(0), Avatar = r.GetString(1), Background = r.GetString(2), Owner = r.GetString(3) }, ("$id", number)));
        if (snap is null) return NotFoundAsync(http);
        var images = service.BaseUrl + "images/";
        var picture = $"""
            <div class="pic" style="background-image:url('{WebUtility.HtmlEncode(images + snap.Background)}')">
            <img src="{WebUtility.HtmlEncode(images + snap.Avatar)}" alt="{WebUtility.HtmlEncode(snap.Name)}"></div>
            """;
        return WriteAsync(http, StatusCodes.Status200OK, snap.Name, picture, "by " + snap.Owner);
    }

    public static Task ItemAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return NotFoundAsync(http);
        var set = service.Database.Read(sql => sql.Single(
            "SELECT name, thumbnail_path FROM itemsets WHERE itemset_id = $id AND deleted = 0",
            r => new { Name = r.GetString(0), Thumbnail = r.GetString(1) }, ("$id", number)));
        if (set is null) return NotFoundAsync(http);
        var picture = $"""<div class="pic"><img src="{WebUtility.HtmlEncode(service.BaseUrl + "images/" + set.Thumbnail.TrimStart('/'))}" alt="{WebUtility.HtmlEncode(set.Name)}"></div>""";
        return WriteAsync(http, StatusCodes.Status200OK, set.Name, picture, "An item on Lumvex");
    }

    /// <summary>Studios have no records yet: every id is not found.</summary>
    public static Task NotFoundAsync(HttpContext http) =>
        WriteAsync(http, StatusCodes.Status404NotFound, "Not found", "", "This page is gone or was never shared.");

    private static Task WriteAsync(HttpContext http, int status, string name, string picture, string caption)
    {
        var html = $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{WebUtility.HtmlEncode(name)}} | {{WebUtility.HtmlEncode(Title)}}</title>
            <meta property="og:title" content="{{WebUtility.HtmlEncode(name)}}">
            <style>
            body{margin:0;padding:32px;background:#FFF6FA;color:#3A2E39;font-family:sans-serif;text-align:center}
            .card{max-width:420px;margin:0 auto;background:#FFFFFF;border-radius:24px;padding:24px;box-shadow:0 6px 24px rgba(58,46,57,.12)}
            .pic{border-radius:20px;background-size:cover;background-color:#F6EEF4}.pic img{width:100%;display:block}
            h1{font-size:24px;margin:16px 0 4px;color:#FF6F9C}p{color:#8E7F8C;margin:0}
            </style></head>
            <body><div class="card">{{picture}}<h1>{{WebUtility.HtmlEncode(name)}}</h1><p>{{WebUtility.HtmlEncode(caption)}}</p></div></body></html>
            """;
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        return http.Response.WriteAsync(html, Encoding.UTF8);
    }
}
