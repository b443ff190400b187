/*
 * Answers translation requests from a small in-memory table. HandleAsync checks the key, the form
 * and the target language in that order, sending a JSON error at the first failure, and then wraps
 * the result of Translate in nested JSON. Phrases and Languages are tied by position: a column's
 * index in a row is also the index of its language code.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>
/// The stand-in of the cloud translation service (REST, version 2): checks its key, then answers from a phrase
/// table of the seeded texts in English, Japanese and Korean; any other text comes back unchanged.
/// </summary>
internal static class TranslateEndpoint
{
    /// <summary>The key the stand-in accepts; LUMVEX_TRANSLATE_KEY overrides the development value.</summary>
    public const string DevelopmentKey = "lumvex-local-translate-key-000000000001";

    /// <summary>
    /// Read from the environment on each use; a variable that is set but empty counts as unset.
    /// </summary>
    public static string Key => Environment.GetEnvironmentVariable("LUMVEX_TRANSLATE_KEY") is { Length: > 0 } k ? k : DevelopmentKey;

    // One row a phrase: English, Japanese, Korean.
    private static readonly string[][] Phrases =
    [
        ["Pastel everything.", "なんでもパステル。", "뭐든지 파스텔."],
        ["Sky blue is my colour.", "空色がわたしの色。", "하늘색이 내 색이야."],
        ["Flowers and skirts.", "お花とスカート。", "꽃과 치마."],
        ["Casual days.", "カジュアルな毎日。", "캐주얼한 날들."],
        ["Making new items every week.", "毎週新しいアイテムを作っています。", "매주 새 아이템을 만들어요."],
        ["Room decorator.", "お部屋コーディネーター。", "방 꾸미기 담당."],
        ["Smiles and stripes.", "笑顔とストライプ。", "미소와 줄무늬."],
        ["Night walks and soft lights.", "夜のお散歩とやわらかな灯り。", "밤 산책과 은은한 불빛."],
        ["Buy followers now", "今すぐフォロワーを買おう", "지금 팔로워를 사세요"],
        ["Thank you for using Lumvex.", "Lumvex をご利用いただきありがとうございます。", "Lumvex를 이용해 주셔서 감사합니다."],
    ];

    /// <summary>
    /// The order must match the columns of Phrases, and each row needs a text for each code, since
    /// Translate uses one index for both.
    /// </summary>
    private static readonly string[] Languages = ["en", "ja", "ko"];

    public static async Task HandleAsync(HttpContext http)
    {
        if (http.Request.Query["key"].ToString() != Key)
        {
            await Error(http, StatusCodes.Status403Forbidden, "The request is missing a valid API key.");
            return;
        }
        // Checked first because ReadFormAsync throws when the content type is not a form.
        if (!http.Request.HasFormContentType)
        {
            await Error(http, StatusCodes.Status400BadRequest, "The request is not a form.");
            return;
        }
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        var q = form["q"].ToString();
        var target = form["target"].ToString();
        if (target.Length == 0)
        {
            await Error(http, StatusCodes.Status400BadRequest, "Missing target language.");
            return;
        }
        var (text, detected) = Translate(q, target);
        var translation = new JsonObject { ["translatedText"] = text };
        // Detection is reported only when the caller did not name a source. The field's presence
        // decides, not its value: the lookup searches all languages either way.
        if (!form.ContainsKey("source")) translation["detectedSourceLanguage"] = detected;
        var reply = new JsonObject { ["data"] = new JsonObject { ["translations"] = new JsonArray(translation) } };
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(reply.ToJsonString());
    }

    /// <summary>
    /// Finds the row holding exactly this text, in whichever language, and returns the target's
    /// column. "Casual days." to "ja-JP" uses column 1 and reports "en". With an unlisted target
    /// such as "fr" the text comes back unchanged but its language is still reported; a text not in
    /// the table, even by one letter's case, comes back with "und".
    /// </summary>
    internal static (string Text, string Detected) Translate(string q, string target)
    {
        var to = Array.IndexOf(Languages, target.ToLowerInvariant().Split('-')[0]);
        foreach (var row in Phrases)
            for (var from = 0; from < row.Length; from++)
                if (row[from] == q) return (to >= 0 ? row[to] : q, Languages[from]);
        return (q, "und");
    }

    /// <summary>
    /// The status is given twice, as the HTTP status and as "code" in the body, so a client can
    /// read either.
    /// </summary>
    private static Task Error(HttpContext http, int status, string message)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        var body = new JsonObject { ["error"] = new JsonObject { ["code"] = status, ["message"] = message } };
        return http.Response.WriteAsync(body.ToJsonString());
    }
}
