using System.Net;
using System.Text;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>
/// The web pages behind the links the app shares: "item/{id}", "snap/{id}" and "studio/{id}", with the
/// record's share picture (or its pictures until that has come) and name, or a not-found page.
/// </summary>
internal static class SharePages
{
    private const string Title = "Lumvex - makeup & dress up app";

    public static Task SnapAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        var snap = service.Database.Read(sql => sql.Single("""
            SELECT c.content, c.avatar_image_path, c.background_image_path, u.nickname, c.share_image_path
            FROM coordinations c JOIN users u ON u.mid = c.mid
            WHERE c.coordination_id = $id AND c.deleted = 0
            """, r => new { Name = r.GetString(0), Avatar = r.GetString(1), Background = r.GetString(2), Owner = r.GetString(3), Share = r.GetString(4) },
            ("$id", number)));
        if (snap is null) return NotFoundAsync(http);
        var images = service.BaseUrl + "images/";
        // The square share picture the app made once the outfit was posted; the two layers until it has come.
        var picture = snap.Share.Length > 0
            ? Picture(images + snap.Share, snap.Name)
            : $"""
            <div class="pic" style="background-image:url('{WebUtility.HtmlEncode(images + snap.Background)}')">
            <img src="{WebUtility.HtmlEncode(images + snap.Avatar)}" alt="{WebUtility.HtmlEncode(snap.Name)}"></div>
            """;
        return WriteAsync(http, StatusCodes.Status200OK, snap.Name, picture, "by " + snap.Owner);
    }

    public static Task ItemAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        var set = service.Database.Read(sql => sql.Single(
            "SELECT name, thumbnail_path, share_image_path FROM itemsets WHERE itemset_id = $id AND deleted = 0",
            r => new { Name = r.GetString(0), Thumbnail = r.GetString(1), Share = r.GetString(2) }, ("$id", number)));
        if (set is null) return NotFoundAsync(http);
        var path = set.Share.Length > 0 ? set.Share : set.Thumbnail;
        return WriteAsync(http, StatusCodes.Status200OK, set.Name, Picture(service.BaseUrl + "images/" + path.TrimStart('/'), set.Name), "An item on Lumvex");
    }

    public static Task StudioAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        var studio = service.Database.Read(sql => sql.Single("""
            SELECT s.name, s.image_path, u.nickname FROM studios s JOIN users u ON u.mid = s.mid
            WHERE s.studio_id = $id AND u.left_at = 0
            """, r => new { Name = r.GetString(0), Picture = r.GetString(1), Owner = r.GetString(2) }, ("$id", number)));
        if (studio is null) return NotFoundAsync(http);
        var picture = studio.Picture.Length > 0 ? Picture(service.BaseUrl + "images/" + studio.Picture.TrimStart('/'), studio.Name) : "";
        return WriteAsync(http, StatusCodes.Status200OK, studio.Name, picture, "A studio by " + studio.Owner);
    }

    private static bool Number(string id, out int number) =>
        int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);

    private static string Picture(string address, string alt) =>
        $"""<div class="pic"><img src="{WebUtility.HtmlEncode(address)}" alt="{WebUtility.HtmlEncode(alt)}"></div>""";

    /// <summary>An id with no record behind it.</summary>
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
