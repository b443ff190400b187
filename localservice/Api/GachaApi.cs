/*
 * Runs gachas from creation to the last draw. Create checks a list of the caller's designs against
 * the Rule read from the service values, inserts the gacha and marks each set with its gacha_id
 * and rarity. Get, the lists and Complete build their answers with Row, which needs the weight
 * columns that Select adds. Play charges, draws and records the sale in one write, and the count
 * it keeps in gacha_plays sets the discount for the next play. Weights are read at the time of
 * use, so changed values also reach gachas that already exist.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Gachas made from one's own designs within the service's rule; a play charges the viewer's discounted
/// price, draws by the rarity weights and makes the (delivered) sale that hands the set over.
/// </summary>
internal static class GachaApi
{
    /// <summary>
    /// Create turns this into seconds for ended_at: 30 × 86400 = 2,592,000 after the start.
    /// </summary>
    public const int SaleDays = 30;
    /// <summary>
    /// Enforced in Create on the trimmed name, not when the field is read.
    /// </summary>
    public const int MaxNameLength = 20;
    /// <summary>
    /// The subcategory a set must have before Create accepts it as the gacha's background.
    /// </summary>
    public const int BackgroundSubCategory = 501;

    /// <summary>
    /// Two pairs of routes share a handler: GetList takes a null host for everyone's gachas, and
    /// Like takes a flag that chooses between adding and removing.
    /// </summary>
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("gacha/create", Create);
        routes.AfterLogin("gacha/get", Get);
        routes.AfterLogin("gacha/get_detail", GetDetail);
        routes.AfterLogin("gacha/get_list", c => GetList(c, null));
        routes.AfterLogin("gacha/get_list_by_studio", c => GetList(c, ModelApi.Host(c)));
        routes.AfterLogin("gacha/get_rule", GetRule);
        routes.AfterLogin("gacha/play", Play);
        routes.AfterLogin("gacha/like", c => Like(c, true));
        routes.AfterLogin("gacha/cancel_like", c => Like(c, false));
        routes.AfterLogin("gacha/complete", Complete);
    }

    /// <summary>The item set <c>s</c> belongs to a gacha that has not ended by <c>$now</c>; once it ends, its designs are free again.</summary>
    public const string InRunningGacha = "EXISTS (SELECT 1 FROM gachas rg WHERE rg.gacha_id = s.gacha_id AND rg.ended_at > $now)";

    /// <summary>
    /// The shared condition needs the alias s and a bound $now, and both are supplied here. A gacha
    /// whose ended_at equals now no longer counts as running, the same boundary that Play uses.
    /// </summary>
    public static bool IsInRunningGacha(Sql sql, int itemsetId, long now) =>
        sql.Scalar<long>($"SELECT COUNT(*) FROM itemsets s WHERE s.itemset_id = $id AND {InRunningGacha}", ("$id", itemsetId), ("$now", now)) > 0;

    /// <summary>
    /// The percentages are whole numbers from 0 to 100. Counts and image types are inclusive at
    /// both ends, while MaxPrice is exclusive: Create refuses a price equal to it.
    /// </summary>
    private sealed record Rule(int MinCount, int MaxCount, int MaxRarePercent, int MaxSuperPercent, int N, int R, int S,
        int MinPrice, int MaxPrice, int MinType, int MaxType);

    /// <summary>
    /// The arguments are positional and all ints, so two swapped entries would still compile. Keep
    /// them in the order of the record. Nothing is kept between calls here.
    /// </summary>
    private static Rule RuleOf(Sql sql) => new(
        ServiceValues.Value(sql, "gacha_min_itemset_count"), ServiceValues.Value(sql, "gacha_max_itemset_count"),
        ServiceValues.Value(sql, "gacha_max_rare_percent"), ServiceValues.Value(sql, "gacha_max_super_percent"),
        ServiceValues.Value(sql, "gacha_normal_weight"), ServiceValues.Value(sql, "gacha_rare_weight"), ServiceValues.Value(sql, "gacha_super_weight"),
        ServiceValues.Value(sql, "gacha_min_price"), ServiceValues.Value(sql, "gacha_max_price"),
        ServiceValues.Value(sql, "gacha_min_image_type"), ServiceValues.Value(sql, "gacha_max_image_type"));

    /// <summary>
    /// Percentages leave as fractions, so a stored 30 is sent as 0.3, while Create compares the
    /// whole number.
    /// </summary>
    private static JsonObject GetRule(ApiCall call)
    {
        var r = call.Service.Database.Read(RuleOf);
        return new JsonObject
        {
            ["min_itemset_count"] = r.MinCount,
            ["max_itemset_count"] = r.MaxCount,
            ["max_rare_percent"] = r.MaxRarePercent / 100.0,
            ["max_super_percent"] = r.MaxSuperPercent / 100.0,
            ["normal_weight"] = r.N,
            ["rare_weight"] = r.R,
            ["super_weight"] = r.S,
            ["min_price"] = r.MinPrice,
            ["max_price"] = r.MaxPrice,
            ["min_image_type"] = r.MinType,
            ["max_image_type"] = r.MaxType,
        };
    }

    /// <summary>The viewer's discount on the next play, by how often they have played.</summary>
    public static int DiscountPercent(Sql sql, int plays) => plays switch
    {
        0 => ServiceValues.Value(sql, "gacha_first_discount_percent"),
        1 => ServiceValues.Value(sql, "gacha_second_discount_percent"),
        2 => ServiceValues.Value(sql, "gacha_third_discount_percent"),
        _ => 0,
    };

    /// <summary>
    /// Rounds down: 150 at 15% is 150 × 85 / 100 = 127.5, charged as 127. The product is taken as a
    /// long so that a large price cannot overflow. The clamp keeps a percentage over 100 from
    /// giving a negative price, and a negative one from raising it.
    /// </summary>
    public static int DiscountPrice(int price, int percent) => (int)((long)price * (100 - Math.Clamp(percent, 0, 100)) / 100);

    /// <summary>
    /// MAX over no rows is null, so a viewer who has never played gets 0 and with it the first-play
    /// discount.
    /// </summary>
    private static int Plays(Sql sql, string mid, int gacha) =>
        (int)sql.Scalar<long>("SELECT COALESCE(MAX(play_count), 0) FROM gacha_plays WHERE mid = $mid AND gacha_id = $g", ("$mid", mid), ("$g", gacha));

    /// <summary>
    /// Needs a reader over the columns of Select, because n, r and sw are not stored in the gachas
    /// table. Counts, likes, comments and studio come from further queries for each gacha, so a
    /// page costs several queries per row.
    /// </summary>
    private static JsonObject Row(Sql sql, string viewer, SqliteDataReader r)
    {
        var id = r.Int("gacha_id");
        var plays = Plays(sql, viewer, id);
        // The number of plays already made selects the discount for the next one: after one play
        // this is the second discount, and from three plays on it is 0.
        var percent = DiscountPercent(sql, plays);
        // "<> 0" lets the index of gachas' sets (which holds no other set) count them.
        var count = sql.Scalar<long>("SELECT COUNT(*) FROM itemsets WHERE gacha_id = $g AND gacha_id <> 0", ("$g", id));
        // Counts the gacha's sets that the viewer has, not the copies of them. Comparing it with
        // the count above gives is_completed: 5 of 5 is 1, 4 of 5 is 0, and a gacha without sets
        // stays 0.
        var owned = sql.Scalar<long>("SELECT COUNT(*) FROM itemsets s JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $v WHERE s.gacha_id = $g AND s.gacha_id <> 0",
            ("$v", viewer), ("$g", id));
        var seller = r.Text("seller_mid");
        return new JsonObject
        {
            ["gacha_id"] = id,
            ["model_id"] = r.Int("model_id"),
            ["name"] = r.Text("name"),
            ["price"] = r.Int("price"),
            ["image_type"] = r.Int("image_type"),
            ["itemset_count"] = count,
            ["avatar_image_path"] = r.Text("avatar_image_path"),
            ["background_image_path"] = r.Text("background_image_path"),
            ["started_at"] = r.Long("started_at"),
            ["ended_at"] = r.Long("ended_at"),
            ["is_completed"] = count > 0 && owned == count ? 1 : 0,
            ["normal_weight"] = r.Int("n"),
            ["rare_weight"] = r.Int("r"),
            ["super_weight"] = r.Int("sw"),
            ["like_count"] = sql.Scalar<long>("SELECT COUNT(*) FROM likes WHERE target_type = 'gacha' AND target_id = $g", ("$g", id)),
            ["comment_count"] = sql.Scalar<long>("SELECT " + CommentApi.VisibleCount("'gacha'", "$g", "$seller"), ("$g", id), ("$seller", seller), ("$viewer", viewer)),
            ["studio_id"] = sql.Scalar<long>("SELECT COALESCE(MAX(studio_id), 0) FROM studios WHERE mid = $m", ("$m", seller)),
            ["seller_mid"] = seller,
            ["studio_name"] = sql.Scalar<string>("SELECT name FROM studios WHERE mid = $m", ("$m", seller)) ?? "",
            ["play_count"] = plays,
            ["discount_percent"] = percent,
            ["discount_price"] = DiscountPrice(r.Int("price"), percent),
            ["own_count"] = owned,
        };
    }

    /// <summary>
    /// The weights are ints written straight into the SQL, so callers have no extra parameters to
    /// bind. The extra columns follow sw directly, so a text that is not empty must bring its own
    /// leading comma. Callers add their joins and conditions after the alias g.
    /// </summary>
    private static string Select(Sql sql, string columns = "")
    {
        var rule = RuleOf(sql);
        return $"SELECT g.*, {rule.N} AS n, {rule.R} AS r, {rule.S} AS sw{columns} FROM gachas g";
    }

    /// <summary>
    /// Gives null when no such gacha exists. There is no condition on ended_at, so ended gachas are
    /// found too.
    /// </summary>
    public static JsonObject? One(Sql sql, string viewer, int id) =>
        sql.Single($"{Select(sql)} WHERE g.gacha_id = $id", r => Row(sql, viewer, r), ("$id", id));

    private static JsonObject Get(ApiCall call)
    {
        var id = call.Body.Int("gacha_id");
        var gacha = call.Service.Database.Read(sql => One(sql, call.Mid, id)) ?? throw new ApiError(ApiCodes.NotFound, "This gacha does not exist");
        return new JsonObject { ["gacha"] = gacha };
    }

    private static JsonObject GetDetail(ApiCall call)
    {
        var id = call.Body.Int("gacha_id");
        return call.Service.Database.Read(sql =>
        {
            // Doubles as the existence check: a missing row gives null and becomes NotFound before
            // the other queries run.
            var seller = sql.Scalar<string>("SELECT seller_mid FROM gachas WHERE gacha_id = $id", ("$id", id))
                ?? throw new ApiError(ApiCodes.NotFound, "This gacha does not exist");
            // Rarity is a letter, and descending order happens to put S before R before N, so the
            // rarest sets come first. The id keeps the order steady within a rarity.
            var sets = InventoryApi.Query(sql, call.Mid, "FROM itemsets s WHERE s.gacha_id = $g ORDER BY s.rarity DESC, s.itemset_id", ("$g", id));
            return new JsonObject
            {
                ["gacha_id"] = id,
                ["did_like"] = sql.Scalar<long>("SELECT COUNT(*) FROM likes WHERE mid = $v AND target_type = 'gacha' AND target_id = $g", ("$v", call.Mid), ("$g", id)),
                ["seller"] = SocialApi.Summary(sql, call.Mid, seller),
                ["itemset_list"] = new JsonArray([.. sets]),
            };
        });
    }

    /// <summary>
    /// The running gachas: "hot" by plays of the last seven days, then likes; anything else by start, newest first.
    /// A host narrows it to that maker.
    /// </summary>
    private static JsonObject GetList(ApiCall call, string? host)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // A missing type becomes the empty text and falls into the order by start, as does any
        // value other than "hot".
        var type = call.Body.StringOr("type", "", 50);
        // The week's plays move with the clock, so "hot" is sorted as asked; its last key tells every gacha apart.
        SortKey[] order = type == "hot"
            ?
            [
                SortKey.Desc("(SELECT COALESCE(SUM(p.play_count), 0) FROM gacha_plays p WHERE p.gacha_id = g.gacha_id AND p.last_played_at > $week)"),
                SortKey.Desc("(SELECT COUNT(*) FROM likes l WHERE l.target_type = 'gacha' AND l.target_id = g.gacha_id)"),
                SortKey.Desc("g.gacha_id"),
            ]
            : [SortKey.Desc("g.started_at"), SortKey.Desc("g.gacha_id")];
        // Types other than "hot" share one list name because they share one order. Host and viewer
        // are part of the name too, as the host changes which rows are listed and the viewer
        // changes what Row puts in them.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("gachas", type == "hot" ? type : "", host, call.Mid), page, count, offset, order);
        return call.Service.Database.Read(sql =>
        {
            // Without a host the condition is left out, because comparing seller_mid with null
            // would match no row. The sort keys of "hot" use $week, so it has to be bound here:
            // now minus 604,800 seconds.
            var list = seek.Served(sql.Query($"""
                {Select(sql, seek.Columns)} WHERE {(host == null ? "" : "g.seller_mid = $host AND ")}g.ended_at > $now {seek.Where}
                {seek.OrderLimit}
                """, seek.Reading(r => (JsonNode)Row(sql, call.Mid, r)), [("$host", host), ("$now", call.Now), ("$week", call.Now - 7 * 86400L),
                .. seek.Parameters]));
            return new JsonObject { ["page"] = page, ["count"] = list.Count, ["gacha_list"] = new JsonArray([.. list]) };
        });
    }

    /// <summary>The gachas a user has played, with how many of their sets the user owns.</summary>
    public static JsonObject GetPlayedList(ApiCall call)
    {
        var host = ModelApi.Host(call, "host_id");
        // What a user played stays theirs.
        if (host != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only your own played gachas can be listed");
        // A missing model_id becomes 0, which the query below takes as every model. It is part of
        // the list name, since each model gives a different list.
        var model = call.Body.IntOr("model_id", 0);
        var (page, count, offset) = InventoryApi.Paging(call);
        // Gachas last played in the same second go by id, so no page repeats or skips one of them.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("played", model, host), page, count, offset,
            SortKey.Desc("p.last_played_at"), SortKey.Desc("p.gacha_id"));
        return call.Service.Database.Read(sql =>
        {
            // The upsert in Play keeps one row per player and gacha, so this join lists a gacha at
            // most once. Nothing filters on ended_at, so ended gachas stay in the list.
            var list = seek.Served(sql.Query($"""
                {Select(sql, seek.Columns)} JOIN gacha_plays p ON p.gacha_id = g.gacha_id AND p.mid = $host
                WHERE ($model = 0 OR g.model_id = $model) {seek.Where} {seek.OrderLimit}
                """, seek.Reading(r => (JsonNode)Row(sql, host, r)), [("$host", host), ("$model", model), .. seek.Parameters]));
            return new JsonObject { ["page"] = page, ["count"] = list.Count, ["gacha_list"] = new JsonArray([.. list]) };
        });
    }

    /// <summary>
    /// Checks that need only the request come first, before a picture is stored. Those that need
    /// the rule, the studio or the designs run inside the write, next to the inserts that depend on
    /// them.
    /// </summary>
    private static JsonObject Create(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        // The reader gets a wider limit than the 20 units enforced below, which leaves room for
        // spaces that the trim takes off.
        var name = call.Body.String("name", 40).Trim();
        var price = call.Body.Int("price");
        var type = call.Body.Int("image_type");
        var background = call.Body.IntOr("background_itemset_id", 0);
        var png = call.File("image", Imaging.PictureSizes.Snapshot);
        if (!call.Body.Json.TryGetPropertyValue("itemset_list", out var node) || node is not JsonArray array)
            throw new ApiError(ApiCodes.BadRequest, "\"itemset_list\" must be a list");
        var sets = new List<(int Id, string Rarity)>();
        foreach (var e in array)
        {
            if (e is not JsonObject o) throw new ApiError(ApiCodes.BadRequest, "every entry of \"itemset_list\" must be an object");
            var entry = new JsonBody(o);
            var rarity = entry.String("rarity", 1);
            // Only the capital letters pass. The counts below compare with exactly these letters,
            // and Play gives any other letter the normal weight.
            if (rarity is not ("N" or "R" or "S")) throw new ApiError(ApiCodes.BadRequest, "a rarity must be N, R or S");
            sets.Add((entry.Int("itemset_id"), rarity));
        }
        // Counted as the app's name field counts: UTF-16 units.
        if (name.Length is < 1 or > MaxNameLength) throw new ApiError(ApiCodes.BadRequest, $"A gacha's name has 1 to {MaxNameLength} characters");
        if (TextRules.HasHidden(name)) throw new ApiError(ApiCodes.BadRequest, "A gacha's name may not hold control or invisible characters");
        if (AccountRules.ReservedNicknames.Contains(AccountRules.NicknameKey(name))) throw new ApiError(ApiCodes.NotAllowed, "This gacha name is reserved");

        // The picture is stored first, so no gacha row ever lacks it.
        var id = call.Service.Images.SaveBefore("gachas", "avatar.png", png.Span, avatar => call.Service.Database.Write(sql =>
        {
            var rule = RuleOf(sql);
            if (sql.Scalar<long>("SELECT COUNT(*) FROM studios WHERE mid = $mid", ("$mid", call.Mid)) == 0)
                throw new ApiError(ApiCodes.NotAllowed, "Make your studio first");
            if (sets.Count < rule.MinCount || sets.Count > rule.MaxCount)
                throw new ApiError(ApiCodes.BadRequest, $"A gacha holds {rule.MinCount} to {rule.MaxCount} items");
            // A set's row holds one gacha_id and one rarity, so a second entry for the same id
            // would overwrite the first.
            if (sets.Select(s => s.Id).Distinct().Count() != sets.Count) throw new ApiError(ApiCodes.BadRequest, "An item is listed twice");
            // Multiplying both sides avoids rounding. With a limit of 30 and 10 items, 3 rare ones
            // give 300 against 300 and pass, while 4 give 400 and are refused. The super rare
            // check works the same way.
            if (sets.Count(s => s.Rarity == "R") * 100 > rule.MaxRarePercent * sets.Count)
                throw new ApiError(ApiCodes.BadRequest, $"At most {rule.MaxRarePercent}% of the items may be rare");
            if (sets.Count(s => s.Rarity == "S") * 100 > rule.MaxSuperPercent * sets.Count)
                throw new ApiError(ApiCodes.BadRequest, $"At most {rule.MaxSuperPercent}% of the items may be super rare");
            // Also stops an empty list, whatever the minimum count is set to.
            if (!sets.Any(s => s.Rarity == "S") || !sets.Any(s => s.Rarity == "R"))
                throw new ApiError(ApiCodes.BadRequest, "A gacha needs at least one super rare and one rare item");
            if (price < rule.MinPrice || price >= rule.MaxPrice)
                throw new ApiError(ApiCodes.BadRequest, $"The price must be at least {rule.MinPrice} and below {rule.MaxPrice}");
            if (type < rule.MinType || type > rule.MaxType) throw new ApiError(ApiCodes.BadRequest, "Unknown capsule picture");
            if (!ModelApi.Owns(sql, call.Mid, model)) throw new ApiError(ApiCodes.NotAllowed, "You do not have this model");
            // Background 0 means none was chosen. Its kind is checked in the loop below, once the
            // row has been read.
            if (background != 0 && sets.All(s => s.Id != background)) throw new ApiError(ApiCodes.BadRequest, "The background must be one of the items");
            var subs = new HashSet<int>();
            foreach (var (setId, _) in sets)
            {
                // Has to come before the read below, whose "!" counts on the row being there.
                MarketApi.RequireOwnDesign(sql, call.Mid, setId);
                var row = sql.Single("SELECT model_id, subcategory, is_on_sale FROM itemsets WHERE itemset_id = $id",
                    r => new { Model = r.Int("model_id"), Sub = r.Int("subcategory"), OnSale = r.Int("is_on_sale") }, ("$id", setId))!;
                // Once its earlier gacha has ended, a set may be used again. The update further
                // down then overwrites its gacha_id, so a set belongs to one gacha at a time and
                // leaves the old one.
                if (row.OnSale == 1 || IsInRunningGacha(sql, setId, call.Now)) throw new ApiError(ApiCodes.NotAllowed, $"The item {setId} is already on sale");
                // Model 0 on the set fits every model, so only a set made for a different model is
                // refused.
                if (row.Model != 0 && row.Model != model) throw new ApiError(ApiCodes.BadRequest, $"The item {setId} is for another model");
                // Add returns false when the subcategory was seen before: two sets of subcategory
                // 501 in one gacha are refused, so there can be only one background.
                if (!subs.Add(row.Sub)) throw new ApiError(ApiCodes.BadRequest, "A gacha holds one item of each kind");
                if (setId == background && row.Sub != BackgroundSubCategory)
                    throw new ApiError(ApiCodes.BadRequest, "The background must be a background item");
            }
            sql.Execute("""
                INSERT INTO gachas (seller_mid, model_id, name, price, image_type, background_itemset_id, started_at, ended_at, created_at)
                VALUES ($mid, $model, $name, $price, $type, $bg, $now, $end, $now)
                """, ("$mid", call.Mid), ("$model", model), ("$name", name), ("$price", price), ("$type", type), ("$bg", background),
                ("$now", call.Now), ("$end", call.Now + SaleDays * 86400L));
            // Must be read before anything else is inserted on this connection, since it gives the
            // row id of the latest insert.
            var gachaId = sql.Scalar<long>("SELECT last_insert_rowid()");
            // Checked before the cast below, which would otherwise wrap a larger number into a
            // wrong id. Requests read gacha_id as an int as well.
            if (gachaId > int.MaxValue) throw new ApiError(ApiCodes.InternalError, "No gacha numbers are left");
            // Runs only after every set has passed the loop above. From here on the sets count as
            // part of a running gacha, and Play finds them by this gacha_id.
            foreach (var (setId, rarity) in sets)
                sql.Execute("UPDATE itemsets SET gacha_id = $g, rarity = $r WHERE itemset_id = $id", ("$g", gachaId), ("$r", rarity), ("$id", setId));
            // The whole room the avatar stood in (the set's first picture), as the seeded gachas show it.
            var backgroundPath = background == 0 ? ""
                : sql.Scalar<string>("SELECT image_path FROM items WHERE itemset_id = $id ORDER BY pos, item_id LIMIT 1", ("$id", background)) ?? "";
            // The paths are filled in after the insert but within the same write. Without a
            // background, or when its set has no items, the background path is empty.
            sql.Execute("UPDATE gachas SET avatar_image_path = $a, background_image_path = $b WHERE gacha_id = $g",
                ("$a", avatar), ("$b", backgroundPath), ("$g", gachaId));
            return (int)gachaId;
        }));
        return new JsonObject { ["gacha_id"] = id };
    }

    /// <summary>
    /// Everything from reading the gacha to counting the play happens in one write, so the charge,
    /// the sale and the count belong together. The refusals for an ended gacha, the seller's own
    /// gacha and an empty draw all come before the charge.
    /// </summary>
    private static JsonObject Play(ApiCall call)
    {
        var id = call.Body.Int("gacha_id");
        var codi = call.Body.IntOr("coordination_id", 0);
        return call.Service.Database.Write(sql =>
        {
            var gacha = sql.Single("SELECT * FROM gachas WHERE gacha_id = $id", r => new
            {
                Seller = r.Text("seller_mid"), Price = r.Int("price"), Ended = r.Long("ended_at"),
            }, ("$id", id)) ?? throw new ApiError(ApiCodes.NotFound, "This gacha does not exist");
            if (gacha.Ended <= call.Now) throw new ApiError(ApiCodes.NotAllowed, "This gacha has ended");
            if (gacha.Seller == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot play your own gacha");
            var rule = RuleOf(sql);
            // The weight belongs to each set, not to the rarity as a whole. With eight N sets at 6
            // and two S sets at 1, the total is 50 and the chance of an S is 2 in 50. Deleted sets
            // cannot be drawn.
            var sets = sql.Query("SELECT itemset_id, rarity FROM itemsets WHERE gacha_id = $id AND deleted = 0 ORDER BY itemset_id",
                r => (Id: r.GetInt32(0), Weight: r.GetString(1) switch { "S" => rule.S, "R" => rule.R, _ => rule.N }), ("$id", id));
            // Negative weights count as 0, here and in the loop below, which must agree. A total
            // of 0 has to be refused: GetInt32 needs a positive bound, and sets[^1] needs at least
            // one set.
            var total = sets.Sum(s => Math.Max(0, s.Weight));
            if (total <= 0) throw new ApiError(ApiCodes.NotAllowed, "This gacha holds nothing to draw");

            // Read before this play is counted, so a first play sees 0 and pays the first-play
            // price.
            var plays = Plays(sql, call.Mid, id);
            var cost = DiscountPrice(gacha.Price, DiscountPercent(sql, plays));
            if (!MarketApi.Debit(sql, call.Mid, cost)) throw new ApiError(ApiCodes.NotAllowed, "You do not have enough acorns");

            // Gives 0 to total - 1, and the loop walks the sets, taking off each weight. With
            // weights 6, 3 and 1, a pick of 7 is not below 6, becomes 1, and falls within the
            // second set's 3. Picks 0 to 5 give the first set, 6 to 8 the second and 9 the third;
            // a weight of 0 is never drawn.
            var pick = RandomNumberGenerator.GetInt32(total);
            // The starting value only satisfies the compiler: pick is below the sum of the same
            // weights, so the loop always finds a set.
            var drawn = sets[^1].Id;
            foreach (var s in sets)
            {
                if (pick < Math.Max(0, s.Weight)) { drawn = s.Id; break; }
                pick -= Math.Max(0, s.Weight);
            }
            // Records the discounted cost that was just debited, not the list price, together with
            // the gacha's id.
            var saleId = MarketApi.MakeSale(sql, drawn, gacha.Seller, call.Mid, cost, MarketApi.ByAcorn, MarketApi.SourceOutfit(sql, codi, drawn), id, call.Now, true);
            // A first play inserts a row with 1 and later plays add one to it. The conflict clause
            // needs a unique key on mid and gacha_id. Plays reads this count the next time.
            sql.Execute("""
                INSERT INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($mid, $g, 1, $now)
                ON CONFLICT (mid, gacha_id) DO UPDATE SET play_count = play_count + 1, last_played_at = $now
                """, ("$mid", call.Mid), ("$g", id), ("$now", call.Now));
            // This play is now counted, so the reply carries the discount and price of the
            // following one. After a first play that is the second discount.
            var percent = DiscountPercent(sql, plays + 1);
            return new JsonObject
            {
                ["sale_id"] = saleId,
                ["itemset_id"] = drawn,
                ["money"] = Wallet.Money(sql, call.Mid),
                ["play_count"] = plays + 1,
                ["discount_percent"] = percent,
                ["discount_price"] = DiscountPrice(gacha.Price, percent),
            };
        });
    }

    private static JsonObject Like(ApiCall call, bool like)
    {
        var id = call.Body.Int("gacha_id");
        call.Service.Database.Write(sql =>
        {
            // Checked for both directions, so taking a like off an unknown gacha is also answered
            // with NotFound.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM gachas WHERE gacha_id = $id", ("$id", id)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This gacha does not exist");
            // The owner is told only when Likes.Add returns true, and removing a like sends no
            // message.
            if (!like) Likes.Remove(sql, call.Mid, "gacha", id);
            else if (Likes.Add(sql, call.Mid, "gacha", id, call.Now))
                SocialMessageApi.Tell(sql, CommentApi.OwnerOf(sql, "gacha", id), call.Mid, "gacha.like", "G", id, call.Now);
        });
        return ApiCall.Ok();
    }

    /// <summary>Acknowledges a gacha whose every set the viewer owns.</summary>
    private static JsonObject Complete(ApiCall call)
    {
        // Writes nothing: it builds the same row as Get and looks at its completion mark, so
        // calling it again gives the same answer while the sets and their ownership stay as they
        // are.
        var id = call.Body.Int("gacha_id");
        var gacha = call.Service.Database.Read(sql => One(sql, call.Mid, id)) ?? throw new ApiError(ApiCodes.NotFound, "This gacha does not exist");
        // Row stores this mark as an int, so it must be read back as one; GetValue does not
        // convert between number types here.
        if (gacha["is_completed"]!.GetValue<int>() != 1) throw new ApiError(ApiCodes.NotAllowed, "Some items of this gacha are still missing");
        return ApiCall.Ok();
    }
}
