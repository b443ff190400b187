/*
 * Serves fixed bilingual text pages from memory: privacy, payment, sales terms and a set of help
 * topics. Each public handler picks a page, by field or by looking up the topic in a dictionary,
 * and passes it with the requested language to one private writer. That writer accepts only "en"
 * and "ja", chooses the matching title and body, and leaves the actual response to PageEndpoints.
 * An unknown topic or language ends as a bare 404. The texts are built once when the class
 * initialises and are only read afterwards, so concurrent requests share them without locking.
 */
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Pages;

/// <summary>The privacy policy, the payment and sales pages of the acorn shop, and the help pages that the app's FAQ and guide link to, in English and Japanese.</summary>
internal static class HelpPages
{
    /// <summary>
    /// Holds both languages of one page, so a page cannot be added with a translation left out. All
    /// four values are strings: the order is English title, English body, Japanese title, Japanese
    /// body, and a swapped pair would still compile.
    /// </summary>
    private sealed record Page(string TitleEn, string BodyEn, string TitleJa, string BodyJa);

    /// <summary>
    /// Lines within a body are separated by "\n", with none after the last. The text makes
    /// statements about how the service behaves, such as passwords being kept as salted hashes, so
    /// a change to that behaviour needs the wording changed in both languages.
    /// </summary>
    private static readonly Page Privacy = new(
        "Privacy policy",
        "Lumvex keeps only what it needs to run your account: your nickname, your outfits and rooms, your acorn balance and, once you register, your e-mail address.\n"
        + "Your password is stored as a salted hash; nobody at Lumvex can read it.\n"
        + "We never sell your information. Pictures you post are shown to other people only where you chose to share them.\n"
        + "When you delete your account, your sign-in details and e-mail address are removed at once.\n"
        + "This page belongs to the local service and describes how it treats the data on this computer.",
        "プライバシーポリシー",
        "Lumvex が保存するのは、アカウントの運営に必要な情報（ニックネーム、コーデやお部屋、どんぐりの残高、登録後はメールアドレス）だけです。\n"
        + "パスワードはソルト付きハッシュとして保存され、運営チームも読むことはできません。\n"
        + "お客様の情報を販売することはありません。投稿した画像は、共有を選んだ場所でのみほかの利用者に表示されます。\n"
        + "アカウントを削除すると、ログイン情報とメールアドレスはただちに削除されます。\n"
        + "このページはローカル環境のサービスのもので、このコンピューター上のデータの扱いについて説明しています。");

    /// <summary>
    /// The Japanese title is not a translation of the English one: it names the Payment Services
    /// Act, under which the notice is shown.
    /// </summary>
    private static readonly Page Payment = new(
        "About payment",
        "Acorns are bought in packs through the store of your device; the price is the one the store shows before you confirm.\n"
        + "Acorns you bought are added to your balance as soon as the store confirms the payment, and they do not expire.\n"
        + "Bought acorns cannot be exchanged back for money, except where the law requires it.\n"
        + "This page belongs to the local service; no real payment is made on this computer.",
        "資金決済法に基づく表示",
        "どんぐりは端末のストアからパック単位で購入できます。価格は購入を確定する前にストアに表示される金額です。\n"
        + "購入したどんぐりは、ストアが支払いを確認した時点で残高に加わり、有効期限はありません。\n"
        + "法令で定められた場合を除き、購入したどんぐりを払い戻すことはできません。\n"
        + "このページはローカル環境のサービスのもので、このコンピューターで実際の支払いは行われません。");

    /// <summary>
    /// Here too the Japanese title names a law, the Act on Specified Commercial Transactions, where
    /// the English one just says what the page holds.
    /// </summary>
    private static readonly Page Transactions = new(
        "Sales terms",
        "Seller: the Lumvex team. Contact: through Settings > Help in the app.\n"
        + "Prices are shown in the app before each purchase; no other fees are charged by Lumvex.\n"
        + "Acorns are delivered at once after payment. Because they are digital goods, purchases cannot be returned once delivered.\n"
        + "This page belongs to the local service and describes the sample terms of this computer's copy.",
        "特定商取引法に基づく表記",
        "販売者：Lumvex 運営チーム。お問い合わせ：アプリの設定＞ヘルプから。\n"
        + "価格は購入前にアプリ内に表示されます。Lumvex がそれ以外の手数料をいただくことはありません。\n"
        + "どんぐりは支払い後ただちにお届けします。デジタル商品のため、お届け後の返品はできません。\n"
        + "このページはローカル環境のサービスのもので、このコンピューター上の見本の表記です。");

    /// <summary>
    /// The keys are the topic part of the address, so renaming one breaks links to it. Matching is
    /// ordinal: "acorns" is found, "Acorns" is not.
    /// </summary>
    private static readonly Dictionary<string, Page> Help = new(StringComparer.Ordinal)
    {
        ["account"] = new(
            "Your account",
            "A new Lumvex account starts as a guest account that lives on one phone.\n"
            + "Register an e-mail address and a password in Settings > Account to keep it when you change phones; sign in with them on the new phone.\n"
            + "You can change the address in Settings > Account and the password in Settings > Change password.\n"
            + "Deleting your account in Settings > Delete account removes your items, acorns and outfits for good.",
            "アカウントについて",
            "Lumvex のアカウントは、最初はひとつの端末だけで使えるゲストアカウントとして作られます。\n"
            + "設定の「アカウント」でメールアドレスとパスワードを登録すると、機種変更後も新しい端末でログインして引き継げます。\n"
            + "メールアドレスは設定の「アカウント」、パスワードは「パスワード変更」から変更できます。\n"
            + "設定の「アカウント削除」で削除すると、アイテム・どんぐり・コーデはすべて失われます。"),
        ["acorns"] = new(
            "Acorns",
            "Acorns are the currency of Lumvex: you spend them in the shop and on gifts.\n"
            + "Gifts come out of a separate daily giving allowance, so sending one never lowers your own balance.\n"
            + "Your balance is checked every time the app starts. If a purchase seems missing, restart the app first, then contact us with the time of the purchase.",
            "どんぐりについて",
            "どんぐりは Lumvex の通貨で、ショップでのお買い物やプレゼントに使えます。\n"
            + "プレゼントには毎日もらえるプレゼント用どんぐりが使われるので、手持ちの残高は減りません。\n"
            + "残高はアプリを起動するたびに確認されます。購入したどんぐりが見当たらないときは、まずアプリを再起動し、それでも届かない場合は購入日時を添えてお問い合わせください。"),
        ["outfits"] = new(
            "Outfits and items",
            "Try items on in your closet before you buy them; the preview shows them on your avatar.\n"
            + "Save the looks you like as outfits, and post a snap to let others like and comment on them.\n"
            + "Items you sell or delete cannot be brought back, so check before you confirm.",
            "コーデとアイテム",
            "アイテムは購入前にクローゼットで試着できます。プレビューでアバターに着せて確認しましょう。\n"
            + "お気に入りの組み合わせはコーデとして保存し、スナップを投稿すると「いいね」やコメントをもらえます。\n"
            + "売却・削除したアイテムは元に戻せないので、確定する前によくご確認ください。"),
        ["safety"] = new(
            "Staying safe",
            "Never share your password, your address or your phone number with anyone you meet in the app.\n"
            + "Block anyone who makes you uncomfortable from the menu on their profile; they can no longer see your room or message you.\n"
            + "Report posts that are unkind from the menu on the post. Reports are anonymous and every one is read by our team.",
            "安全に楽しむために",
            "アプリで知り合った相手に、パスワードや住所、電話番号を教えないでください。\n"
            + "不快に感じる相手は、プロフィールのメニューからブロックできます。ブロックした相手はお部屋を見たりメッセージを送ったりできなくなります。\n"
            + "不快な投稿は、投稿のメニューから通報してください。通報は匿名で、すべて運営チームが確認します。"),
    };

    /// <summary>
    /// A live view of the dictionary's keys, not a copy, so a topic added above shows up here
    /// without another list to maintain.
    /// </summary>
    public static IReadOnlyCollection<string> Topics => Help.Keys;

    public static Task PrivacyAsync(HttpContext http, string language) => WriteAsync(http, Privacy, language);
    public static Task PaymentAsync(HttpContext http, string language) => WriteAsync(http, Payment, language);
    public static Task TransactionsAsync(HttpContext http, string language) => WriteAsync(http, Transactions, language);

    /// <summary>
    /// For "pages/help/acorns_ja.html" the topic is "acorns" and the language "ja", which gives the
    /// Japanese acorn page.
    /// </summary>
    public static Task HelpAsync(HttpContext http, string topic, string language)
    {
        // The topic is checked before the language, so an unknown topic is a 404 whatever the
        // language; "acorns" with "fr" passes here and is refused in WriteAsync.
        if (!Help.TryGetValue(topic, out var page))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return WriteAsync(http, page, language);
    }

    /// <summary>
    /// Every page goes through here, which keeps the language rule in one place.
    /// </summary>
    private static Task WriteAsync(HttpContext http, Page page, string language)
    {
        // The comparison is exact, so "EN" or "en-US" is refused rather than falling back to
        // English.
        if (language is not ("en" or "ja"))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        // Only two values get past the check above, so anything not "ja" is "en". A third language
        // would need its own case here as well as new fields in Page.
        var ja = language == "ja";
        return PageEndpoints.WriteAsync(http, language, ja ? page.TitleJa : page.TitleEn, "", ja ? page.BodyJa : page.BodyEn);
    }
}
