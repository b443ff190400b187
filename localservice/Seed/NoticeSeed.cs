/*
 * Fills the notice list, the report menu and the service's block lists with fixed rows. The three
 * seeders share no state of their own; each writes through the SeedContext handed to its Run.
 * Notices get their ids from a running counter and their dates by counting back from BaseTime,
 * report reasons get their positions from array order, and the block lists receive one person and
 * one set. The inserts are plain ones with fixed keys, so they expect tables that do not hold
 * these rows yet.
 */
namespace Lumvex.LocalService.Seed;

/// <summary>Notices in English and Japanese; their pages are served by the service itself.</summary>
internal static class NoticeSeed
{
    /// <summary>
    /// Array order sets the ids, here from the oldest entry (40 days) to the newest (1 day). Start
    /// is stored unchanged in is_start, so the last two entries are the start notices.
    /// </summary>
    private static readonly (int Type, string TitleEn, string TitleJa, string BodyEn, string BodyJa, int DaysAgo, int Start)[] Notices =
    [
        (0, "Community guidelines", "コミュニティガイドライン",
            "Please be kind in comments and posts.\nReport anything that hurts other people from the menu of each post.",
            "コメントや投稿ではやさしい言葉を使いましょう。\n困った投稿は各投稿のメニューから通報できます。", 40, 0),
        (0, "Service update", "サービス更新のお知らせ",
            "The inventory now opens faster.\nThank you for playing Lumvex.",
            "インベントリの表示が速くなりました。\nいつも Lumvex をご利用いただきありがとうございます。", 20, 0),
        (1, "Item design contest", "アイテムデザインコンテスト",
            "Design a new item and post an outfit with it.\nThe most liked outfits win acorns.",
            "新しいアイテムをデザインしてコーデを投稿しよう。\nいいねが多いコーデにはどんぐりをプレゼント。", 10, 0),
        (1, "Spring outfit event", "春のコーデイベント",
            "Show us your spring look!\nPost an outfit with a pastel top this week.",
            "春のコーデを見せてください！\n今週はパステルのトップスでコーデを投稿しよう。", 3, 1),
        (0, "Welcome to Lumvex", "Lumvex へようこそ",
            "Dress up your avatar, decorate your room and meet friends.\nHave fun!",
            "アバターを着せ替えて、お部屋を飾って、友だちと出会おう。\n楽しんでね！", 1, 1),
    ];

    /// <summary>The year before: a notice or event every ten days or so, none of them start notices.</summary>
    private static readonly (int Type, string En, string Ja)[] Archive =
    [
        (1, "Winter knit festival", "冬のニットフェス"), (0, "Maintenance finished", "メンテナンス終了のお知らせ"),
        (1, "Room makeover week", "お部屋模様替えウィーク"), (0, "New hairstyles arrived", "新しいヘアスタイル登場"),
        (1, "Pastel photo contest", "パステルフォトコンテスト"), (0, "Market fees lowered", "マーケット手数料の引き下げ"),
        (1, "Valentine outfit event", "バレンタインコーデイベント"), (0, "Comment stamps added", "コメントスタンプ追加"),
        (1, "Studio street fair", "スタジオ通りフェア"), (0, "Safer messages", "メッセージの安全対策"),
        (1, "Rainy day closet", "雨の日クローゼット"), (0, "Faster picture loading", "画像の読み込みを高速化"),
        (1, "Summer beach look", "サマービーチコーデ"), (0, "Gift box improvements", "ギフトボックスの改善"),
        (1, "Festival yukata week", "浴衣ウィーク"), (0, "Acorn balance fix", "どんぐり残高の修正"),
        (1, "Back to school styles", "新学期スタイル"), (0, "New avatar model", "新しいアバターモデル"),
        (1, "Autumn leaves event", "紅葉イベント"), (0, "Timeline update", "タイムラインの更新"),
        (1, "Halloween costume party", "ハロウィン仮装パーティー"), (0, "Report menu changes", "通報メニューの変更"),
        (1, "Cosy cafe rooms", "カフェ風ルーム"), (0, "Coupon reminders", "クーポンのお知らせ機能"),
        (1, "Holiday sparkle event", "ホリデーきらきらイベント"), (0, "Year in review", "今年の振り返り"),
        (1, "New year lucky draw", "お正月ガチャ"), (0, "Login bonus change", "ログインボーナスの変更"),
        (1, "Designer spotlight", "デザイナー特集"), (0, "Nickname rules", "ニックネームのルール"),
        (1, "Cherry blossom walk", "お花見さんぽ"), (0, "Terms of use updated", "利用規約の改定"),
    ];

    /// <summary>
    /// Recent notices go in before the archive, so adding an entry to Notices moves each archive id
    /// up by one.
    /// </summary>
    public static void Run(SeedContext seed)
    {
        // One counter runs through both loops: the five notices take 1 to 5 and the 32 archive
        // entries take 6 to 37.
        var id = 1;
        foreach (var n in Notices) Insert(seed, id++, n.Type, n.TitleEn, n.TitleJa, n.BodyEn, n.BodyJa, n.DaysAgo, n.Start);
        // Ids rise here while dates go back: i = 0 becomes notice 6, 45 days old, and i = 31
        // becomes notice 37, 45 + 310 = 355 days old. Newest first therefore means sorting by
        // created_at, not by notice_id.
        for (var i = 0; i < Archive.Length; i++)
        {
            var (type, en, ja) = Archive[i];
            // The archive holds titles only, so both bodies are built around them. Type 1 entries
            // are worded as events that are over, which fits because the youngest is already 45
            // days old.
            Insert(seed, id++, type, en, ja,
                type == 1 ? $"{en} has ended. Thank you to everyone who joined!" : $"{en}: see the details in this notice.",
                type == 1 ? $"{ja}は終了しました。ご参加ありがとうございました！" : $"{ja}：詳しくはこのお知らせをご覧ください。",
                45 + i * 10, 0);
        }
    }

    /// <summary>
    /// Age becomes a timestamp by taking days of 86400 seconds from BaseTime, so 3 days ago is
    /// BaseTime - 259200. The long factor keeps the product in 64 bits.
    /// </summary>
    private static void Insert(SeedContext seed, int id, int type, string titleEn, string titleJa, string bodyEn, string bodyJa, int daysAgo, int start) =>
        seed.Sql.Execute("""
            INSERT INTO notices (notice_id, notice_type, title_en, title_ja, body_en, body_ja, created_at, is_start)
            VALUES ($id, $type, $ten, $tja, $ben, $bja, $at, $start)
            """, ("$id", id), ("$type", type), ("$ten", titleEn), ("$tja", titleJa), ("$ben", bodyEn),
            ("$bja", bodyJa), ("$at", seed.BaseTime - daysAgo * 86400L), ("$start", start));
}

/// <summary>The reasons offered in the report menu; a report names a reason by its position.</summary>
internal static class ReportReasonSeed
{
    /// <summary>
    /// Order matters: the index becomes pos, so a reason put in the middle shifts the position of
    /// those after it. ContentId is stored beside it and does not depend on the order.
    /// </summary>
    private static readonly (int ContentId, string En, string Ja)[] Reasons =
    [
        (11, "Inappropriate content", "不適切な内容"),
        (12, "Harassment or bullying", "嫌がらせ・いじめ"),
        (13, "Spam or advertising", "スパム・宣伝"),
        (14, "Copyright infringement", "著作権の侵害"),
        (15, "Personal information", "個人情報の掲載"),
        (16, "Other", "その他"),
    ];

    public static void Run(SeedContext seed)
    {
        // Both languages get the same pos and content_id for a reason, so position 2 is spam in
        // English and in Japanese alike. Six reasons make twelve rows.
        for (var pos = 0; pos < Reasons.Length; pos++)
        {
            var r = Reasons[pos];
            seed.Sql.Execute("INSERT INTO report_reasons (language_code, pos, content_id, content) VALUES ('en', $pos, $id, $text)",
                ("$pos", pos), ("$id", r.ContentId), ("$text", r.En));
            seed.Sql.Execute("INSERT INTO report_reasons (language_code, pos, content_id, content) VALUES ('ja', $pos, $id, $text)",
                ("$pos", pos), ("$id", r.ContentId), ("$text", r.Ja));
        }
    }
}

/// <summary>The service's own block lists, which every content list of the app filters by.</summary>
internal static class BlockListSeed
{
    /// <summary>
    /// Only this id is written to the block list; Run adds no itemsets row for it.
    /// </summary>
    public const int BlockedItemsetId = 5999999;

    public static void Run(SeedContext seed)
    {
        // The same person is passed over when third outfits are made and when a new account gets
        // its followers.
        seed.Sql.Execute("INSERT INTO server_blocked_users (mid) VALUES ($mid)", ("$mid", SampleUserSeed.BlockedMid));
        seed.Sql.Execute("INSERT INTO server_blocked_itemsets (itemset_id) VALUES ($id)", ("$id", BlockedItemsetId));
    }
}
