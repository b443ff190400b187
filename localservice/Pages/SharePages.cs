/*
 * Answers shared links with small English HTML pages for outfits, items, gifts and studios. Each
 * handler takes the same path: parse the id, read one live record, choose a picture, then hand
 * everything to the private WriteAsync. An id that is not a number and an id without a live record
 * both end in NotFoundAsync, so a visitor sees the same 404 page for either. Text is encoded where
 * it is put into markup; the picture and the extra block travel as ready HTML, so whoever builds
 * them does the encoding.
 */
using System.Net;
using System.Text;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>
/// The web pages behind the links the app shares: "item/{id}", "snap/{id}", "studio/{id}" and "gift/itemset/{id}",
/// with the record's share picture (or its pictures until that has come) and name, or a not-found page.
/// </summary>
internal static class SharePages
{
    /// <summary>
    /// Plain text, not HTML: the ampersand becomes an entity when WriteAsync encodes it.
    /// </summary>
    private const string Title = "Lumvex - makeup & dress up app";

    public static Task SnapAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        // The inner join means an outfit whose owner has no users row counts as not found, as does
        // one marked deleted.
        var snap = service.Database.Read(sql => sql.Single("""
            SELECT c.content, c.avatar_image_path, c.background_image_path, u.nickname, c.share_image_path
            FROM coordinations c JOIN users u ON u.mid = c.mid
            WHERE c.coordination_id = $id AND c.deleted = 0
            """, r => new { Name = r.GetString(0), Avatar = r.GetString(1), Background = r.GetString(2), Owner = r.GetString(3), Share = r.GetString(4) },
            ("$id", number)));
        if (snap is null) return NotFoundAsync(http);
        // Stored picture paths are relative to this folder, so the page follows whatever base
        // address the service runs under.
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
        // An empty share path means no share picture has been stored yet, and the thumbnail stands
        // in. A leading slash is trimmed below because the prefix already ends in one.
        var path = set.Share.Length > 0 ? set.Share : set.Thumbnail;
        return WriteAsync(http, StatusCodes.Status200OK, set.Name, Picture(service.BaseUrl + "images/" + path.TrimStart('/'), set.Name), "An item on Lumvex");
    }

    /// <summary>The address that opens the app on a gift's claim, on a device where the app takes its links.</summary>
    public static string AppLink(string path) => "lumvex://" + path;

    /// <summary>A gift's page: what it is, who gives it, how many are left, and a way into the app to take it.</summary>
    public static Task GiftAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        // The left join keeps an item whose maker has no users row, and COALESCE turns the missing
        // nickname into an empty string, because GetString cannot read a null. Open needs both
        // flags to be exactly 1. Left is the maximum minus those received: 10 allowed and 9
        // received leaves 1.
        var gift = service.Database.Read(sql => sql.Single("""
            SELECT s.name, s.thumbnail_path, s.share_image_path, s.can_give_gift, s.is_on_sale, s.max_gift_count, s.received_gift_count,
                COALESCE(u.nickname, '') FROM itemsets s LEFT JOIN users u ON u.mid = s.customizer_mid
            WHERE s.itemset_id = $id AND s.deleted = 0
            """, r => new
            {
                Name = r.GetString(0), Thumbnail = r.GetString(1), Share = r.GetString(2), Open = r.GetInt32(3) == 1 && r.GetInt32(4) == 1,
                Left = r.GetInt32(5) - r.GetInt32(6), Maker = r.GetString(7),
            }, ("$id", number)));
        if (gift is null) return NotFoundAsync(http);
        var path = gift.Share.Length > 0 ? gift.Share : gift.Thumbnail;
        var picture = Picture(service.BaseUrl + "images/" + path.TrimStart('/'), gift.Name);
        // Built from the parsed number rather than the text of the request, so a link that came in
        // as "007" is shown as "7".
        var here = service.BaseUrl + "gift/itemset/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The way into the app appears only while the gift is open and Left is above zero. With 10
        // allowed, the tenth receipt makes Left 0 and the page says the gift has ended, still with
        // status 200. This block goes to WriteAsync as markup, which is why its values are encoded
        // here.
        var open = gift.Open && gift.Left > 0
            ? $"""
              <p>{WebUtility.HtmlEncode(gift.Left == 1 ? "1 gift left" : $"{gift.Left} gifts left")}</p>
              <a class="open" href="{WebUtility.HtmlEncode(AppLink("gift/itemset/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture)))}">Open in Lumvex to get it</a>
              <p class="small">On a computer: start Lumvex with --link {WebUtility.HtmlEncode(here)}</p>
              """
            : "<p>This gift has ended.</p>";
        return WriteAsync(http, StatusCodes.Status200OK, gift.Name, picture, "A gift from " + gift.Maker, open);
    }

    public static Task StudioAsync(HttpContext http, ServiceContext service, string id)
    {
        if (!Number(id, out var number)) return NotFoundAsync(http);
        // A studio is shown only while its owner's left_at is 0; once that is set, the studio's
        // page becomes a 404 although its own row remains.
        var studio = service.Database.Read(sql => sql.Single("""
            SELECT s.name, s.image_path, u.nickname FROM studios s JOIN users u ON u.mid = s.mid
            WHERE s.studio_id = $id AND u.left_at = 0
            """, r => new { Name = r.GetString(0), Picture = r.GetString(1), Owner = r.GetString(2) }, ("$id", number)));
        if (studio is null) return NotFoundAsync(http);
        // Without a stored picture the whole block is left out, since an img tag pointing at the
        // bare images folder would show as broken.
        var picture = studio.Picture.Length > 0 ? Picture(service.BaseUrl + "images/" + studio.Picture.TrimStart('/'), studio.Name) : "";
        return WriteAsync(http, StatusCodes.Status200OK, studio.Name, picture, "A studio by " + studio.Owner);
    }

    /// <summary>
    /// NumberStyles.None accepts digits only: "42" passes, while "-1", "+5", " 42", an empty string
    /// and anything above 2147483647 return false. Callers must not use the number after a false
    /// result, as it is then just 0.
    /// </summary>
    private static bool Number(string id, out int number) =>
        int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);

    /// <summary>
    /// Encoding covers the attribute quotes too, so a name containing a double quote cannot end the
    /// alt text early.
    /// </summary>
    private static string Picture(string address, string alt) =>
        $"""<div class="pic"><img src="{WebUtility.HtmlEncode(address)}" alt="{WebUtility.HtmlEncode(alt)}"></div>""";

    /// <summary>An id with no record behind it.</summary>
    public static Task NotFoundAsync(HttpContext http) =>
        WriteAsync(http, StatusCodes.Status404NotFound, "Not found", "", "This page is gone or was never shared.");

    /// <summary>
    /// Name and caption are plain text and are encoded here. Picture and more are inserted as they
    /// are, so pass only markup whose values have already been encoded; an empty string leaves that
    /// part out.
    /// </summary>
    private static Task WriteAsync(HttpContext http, int status, string name, string picture, string caption, string more = "")
    {
        // With two dollar signs only doubled braces are filled in, which lets the single braces of
        // the style rules stand as written.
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
            h1{font-size:24px;margin:16px 0 4px;color:#FF6F9C}p{color:#8E7F8C;margin:0 0 8px}
            .open{display:inline-block;margin:12px 0;padding:14px 28px;border-radius:28px;background:#FF6F9C;color:#FFFFFF;text-decoration:none;font-weight:bold}
            .small{font-size:12px;word-break:break-all}
            </style></head>
            <body><div class="card">{{picture}}<h1>{{WebUtility.HtmlEncode(name)}}</h1><p>{{WebUtility.HtmlEncode(caption)}}</p>{{more}}</div></body></html>
            """;
        // Status and content type have to be set before the body is written, because the headers
        // leave with the first bytes.
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        return http.Response.WriteAsync(html, Encoding.UTF8);
    }
}
