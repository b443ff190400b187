/*
 * Builds two kinds of HTML page, a notice read from the database by id and a fixed terms text,
 * each in English or Japanese. Both paths end in WriteAsync, which turns plain text into
 * paragraphs and sends the finished document. They treat an unknown language differently: a notice
 * answers 404, while the terms fall back to English.
 */
using System.Net;
using System.Text;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>The web pages the app opens in its web view: notice pages and the terms of use.</summary>
internal static class PageEndpoints
{
    public static async Task NoticeAsync(HttpContext http, ServiceContext service, int id, string language)
    {
        // The match is exact and case-sensitive, so "EN" or "ja-JP" gets an empty 404 before the
        // database is touched.
        if (language is not ("en" or "ja"))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var notice = service.Database.Read(sql => sql.Single(
            "SELECT title_en, title_ja, body_en, body_ja, created_at FROM notices WHERE notice_id = $id",
            r => new { TitleEn = r.GetString(0), TitleJa = r.GetString(1), BodyEn = r.GetString(2), BodyJa = r.GetString(3), At = r.GetInt64(4) },
            ("$id", id)));
        if (notice is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var ja = language == "ja";
        // Stored as Unix seconds and shown as a UTC day: 86399 gives 1970-01-01 and 86400 gives
        // 1970-01-02. The invariant culture keeps the Gregorian calendar whatever the machine's
        // settings.
        var date = DateTimeOffset.FromUnixTimeSeconds(notice.At).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        await WriteAsync(http, language, ja ? notice.TitleJa : notice.TitleEn, date, ja ? notice.BodyJa : notice.BodyEn);
    }

    public static Task TermsAsync(HttpContext http, string language)
    {
        var ja = language == "ja";
        var body = ja
            ? "Lumvex をご利用いただきありがとうございます。\nこのページはローカル環境用の利用規約の見本です。\n他の利用者を尊重し、自分で作ったものだけを投稿してください。"
            : "Thank you for using Lumvex.\nThis page is the sample terms of use of the local service.\nBe kind to other people and post only what you made yourself.";
        return WriteAsync(http, ja ? "ja" : "en", ja ? "利用規約" : "Terms of use", "", body);
    }

    internal static Task WriteAsync(HttpContext http, string language, string title, string date, string body)
    {
        // Each line is encoded by itself, after the split, so the p tags stay markup while the
        // text cannot add any. "a\n\nb" gives three paragraphs with an empty one in the middle.
        var paragraphs = string.Concat(body.Split('\n').Select(line => $"<p>{WebUtility.HtmlEncode(line)}</p>"));
        var html = $$"""
            <!DOCTYPE html>
            <html lang="{{language}}"><head><meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{WebUtility.HtmlEncode(title)}}</title>
            <style>
            body{margin:0;padding:32px;background:#FFF6FA;color:#3A2E39;font-family:sans-serif;font-size:18px;line-height:1.5}
            .card{background:#FFFFFF;border-radius:24px;padding:24px;box-shadow:0 6px 24px rgba(58,46,57,.12)}
            h1{font-size:24px;margin:0 0 8px;color:#FF6F9C}.date{color:#8E7F8C;font-size:14px;margin-bottom:16px}
            </style></head>
            <body><div class="card"><h1>{{WebUtility.HtmlEncode(title)}}</h1><div class="date">{{date}}</div>{{paragraphs}}</div></body></html>
            """;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.Headers.CacheControl = "no-cache";
        return http.Response.WriteAsync(html, Encoding.UTF8);
    }
}
