namespace Lumvex.LocalService.Seed;

/// <summary>Notices in English and Japanese; their pages are served by the service itself.</summary>
internal static class NoticeSeed
{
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

    public static void Run(SeedContext seed)
    {
        var id = 1;
        foreach (var n in Notices)
            seed.Sql.Execute("""
                INSERT INTO notices (notice_id, notice_type, title_en, title_ja, body_en, body_ja, created_at, is_start)
                VALUES ($id, $type, $ten, $tja, $ben, $bja, $at, $start)
                """, ("$id", id++), ("$type", n.Type), ("$ten", n.TitleEn), ("$tja", n.TitleJa), ("$ben", n.BodyEn),
                ("$bja", n.BodyJa), ("$at", SeedContext.BaseTime - n.DaysAgo * 86400L), ("$start", n.Start));
    }
}

/// <summary>The reasons offered in the report menu; a report names a reason by its position.</summary>
internal static class ReportReasonSeed
{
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
    public const int BlockedItemsetId = 5999999;

    public static void Run(SeedContext seed)
    {
        seed.Sql.Execute("INSERT INTO server_blocked_users (mid) VALUES ($mid)", ("$mid", SampleUserSeed.BlockedMid));
        seed.Sql.Execute("INSERT INTO server_blocked_itemsets (itemset_id) VALUES ($id)", ("$id", BlockedItemsetId));
    }
}
