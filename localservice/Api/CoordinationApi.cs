/*
 * Answers the outfit, share-picture and timeline routes that Map binds to the private handlers
 * here. A handler reads its values from the request body, runs its SQL inside a Database.Read or
 * Database.Write callback and refuses a request by throwing ApiError. Outfit lists go through Page
 * to Query, which turns rows into JSON and adds each owner's summary; timelines build bare entries
 * with Entry and fill in the rest with Complete. Paged lists resume from positions kept in
 * call.Service.Pages, so their sort order must be total and their list name must tell apart lists
 * with different rows. Deleting an outfit only sets a flag, which Listed, RequireOwn and the
 * timelines test. The five timeline kinds are written out twice, in TimelineRows and in
 * TimelineKinds, and the two must stay in step.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Outfits: written with their picture and the sets worn, changed and deleted by their owner (a deleted one
/// answers 406), the lists, statistics and likes, share pictures; and the three timelines of a room, made
/// from posts, outfits, designs, listings and gachas.
/// </summary>
internal static class CoordinationApi
{
    /// <summary>
    /// Sent by Get as the "code" field of a normal reply body, not thrown as an ApiError, so the
    /// reply can still carry the "coordination" key.
    /// </summary>
    public const int DeletedCode = 406;
    /// <summary>
    /// The itemsets.subcategory value a set must have before Write accepts it as an outfit's
    /// background.
    /// </summary>
    public const int BackgroundSubCategory = 501;

    /// <summary>
    /// Binds each route to its handler. All are registered with AfterLogin, and the handlers rely
    /// on call.Mid as the acting user or the viewer.
    /// </summary>
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("coordination/write", Write);
        routes.AfterLogin("coordination/get", Get);
        routes.AfterLogin("coordination/modify", Modify);
        routes.AfterLogin("coordination/delete", Delete);
        // Liking and its undoing share one handler, so both check the outfit in the same way; the
        // flag picks the direction.
        routes.AfterLogin("coordination/like", c => Like(c, true));
        routes.AfterLogin("coordination/cancel_like", c => Like(c, false));
        routes.AfterLogin("coordination/get_all_list", GetAll);
        // The by-something lists differ only in what they hand to Page: a name for the list, an
        // SQL condition on the alias c, and the value bound to $arg. The condition must use $arg
        // and no other parameter of its own.
        routes.AfterLogin("coordination/get_list", c => Page(c, "by", "c.mid = $arg", c.Body.String("mid", 200)));
        // EXISTS and not a join, so an outfit wearing several sets of the same customizer still
        // comes up once in the page.
        routes.AfterLogin("coordination/get_list_by_customizer", c => Page(c, "by customizer", """
            EXISTS (SELECT 1 FROM coordination_itemsets w JOIN itemsets s ON s.itemset_id = w.itemset_id
                WHERE w.coordination_id = c.coordination_id AND s.customizer_mid = $arg)
            """, c.Body.String("customizer_mid", 200)));
        routes.AfterLogin("coordination/get_list_by_itemset", c => Page(c, "by itemset",
            "EXISTS (SELECT 1 FROM coordination_itemsets w WHERE w.coordination_id = c.coordination_id AND w.itemset_id = $arg)",
            c.Body.Int("itemset_id")));
        routes.AfterLogin("coordination/get_list_by_recommendation", GetRecommended);
        routes.AfterLogin("coordination/get_itemset_list", GetItemsets);
        routes.AfterLogin("coordination/get_statistics", GetStatistics);
        routes.AfterLogin("coordination/get_statistics_by_itemset", GetItemsetStatistics);
        routes.AfterLogin("social/coordination/image", ShareOutfit);
        routes.AfterLogin("social/itemset/image", ShareItemset);
        // Followed people's entries are met walking the time index, each looked up in the follows, so a page costs the
        // same however many people are followed (read by maker, every entry of everyone followed is sorted each page).
        routes.AfterLogin("timeline/get_list", c => Timeline(c, "following", mid => $"EXISTS (SELECT 1 FROM follows f WHERE f.mid = $host AND f.target_mid = {mid})"));
        // Timeline passes in the maker column of the kind being read, as it differs by kind: p.mid
        // for posts, s.customizer_mid for designs, g.seller_mid for gachas. The condition
        // therefore has to be built around that name and cannot spell out a column itself.
        routes.AfterLogin("timeline/get_host_list", c => Timeline(c, "host", mid => $"{mid} = $host"));
        routes.AfterLogin("timeline/get_random_list", RandomTimeline);
    }

    /// <summary>
    /// The select list shared by both forms of Query. It expects the outfit table under the alias c
    /// and a bound $viewer, which did_like and is_following are judged by. like_count is counted
    /// from the likes table at read time, while the "hot" list sorts by the stored like_total.
    /// </summary>
    private static readonly string Columns = $"""
        c.*,
        (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'coordination' AND l.target_id = c.coordination_id) AS like_count,
        EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'coordination' AND l.target_id = c.coordination_id AND l.mid = $viewer) AS did_like,
        {CommentApi.VisibleCount("'coordination'", "c.coordination_id", "c.mid")} AS comment_count,
        EXISTS (SELECT 1 FROM follows f WHERE f.mid = $viewer AND f.target_mid = c.mid) AS is_following,
        (SELECT COUNT(*) FROM sales x WHERE x.coordination_id = c.coordination_id) AS sold_count
        """;

    /// <summary>
    /// For reads without paging: no order and no limit are added, so the condition itself must
    /// narrow the result. Write and Get use it with one coordination_id and then take Single.
    /// </summary>
    private static List<JsonObject> Query(Sql sql, string viewer, string where, params (string, object?)[] parameters) =>
        Query(sql, viewer, null, where, parameters);

    /// <summary>
    /// Runs the outfit query and shapes its rows for the reply. With a seek, the seek's extra
    /// columns, position condition, order and limit are added to the text, and its parameters to
    /// the bound values; where must then be a condition that more SQL can follow.
    /// </summary>
    private static List<JsonObject> Query(Sql sql, string viewer, PageSeek? seek, string where, params (string, object?)[] parameters)
    {
        // $viewer is added here for Columns, so callers pass only the parameters their own
        // condition names.
        var all = parameters.Append(("$viewer", viewer)).Concat(seek?.Parameters ?? []).ToArray();
        var select = seek == null
            ? $"SELECT {Columns} FROM coordinations c WHERE {where}"
            : $"SELECT {Columns}{seek.Columns} FROM coordinations c WHERE {where} {seek.Where} {seek.OrderLimit}";
        // mid is put in the object only to carry the owner out of the reader; the loop below takes
        // it out again and puts the "user" summary in its place.
        Func<SqliteDataReader, JsonObject> row = r => new JsonObject
        {
            ["coordination_id"] = r.Int("coordination_id"),
            ["avatar_image_path"] = r.Text("avatar_image_path"),
            ["background_image_path"] = r.Text("background_image_path"),
            ["created_at"] = r.Long("created_at"),
            ["like_count"] = r.Int("like_count"),
            ["comment_count"] = r.Int("comment_count"),
            ["did_like"] = r.Int("did_like"),
            ["is_following"] = r.Int("is_following"),
            ["sold_count"] = r.Int("sold_count"),
            ["content"] = r.Text("content"),
            ["mid"] = r.Text("mid"),
        };
        // The seek adds columns of its own to the select, so its Reading has to wrap the row
        // function whenever its SQL was used. The same seek object is then handed the finished
        // list through Served.
        var list = sql.Query(select, seek == null ? row : seek.Reading(row), all);
        seek?.Served(list);
        // The summaries are fetched after the list has been read out, with one Summary call per
        // outfit, so the cost grows with the page size.
        foreach (var o in list)
        {
            var mid = o["mid"]!.GetValue<string>();
            o.Remove("mid");
            o["user"] = SocialApi.Summary(sql, viewer, mid);
        }
        return list;
    }

    /// <summary>
    /// Creates an outfit from what the caller's model is wearing at this moment. The request names
    /// only the model, the background, the text and the picture; the worn sets come from the
    /// wearing table. Any ApiError thrown in the callback leaves the method before the outfit is
    /// read back.
    /// </summary>
    private static JsonObject Write(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        // Zero, also the default when the field is missing, means no background: the ownership
        // check is skipped and the stored background path stays empty.
        var background = call.Body.IntOr("background_itemset_id", 0);
        var content = call.Body.StringOr("content", "", 500);
        var png = call.File("image", Imaging.PictureSizes.Snapshot);
        // The picture is stored first, so no outfit row ever lacks it.
        var id = call.Service.Images.SaveBefore("coordinations", "avatar.png", png.Span, avatar => call.Service.Database.Write(sql =>
        {
            if (!ModelApi.Owns(sql, call.Mid, model)) throw new ApiError(ApiCodes.NotAllowed, "You do not have this model");
            // ORDER BY pos matters, because the order of this list becomes the order stored with
            // the outfit and later shown by GetItemsets.
            var worn = sql.Query("SELECT itemset_id FROM wearing WHERE mid = $mid AND model_id = $m ORDER BY pos", r => r.GetInt32(0),
                ("$mid", call.Mid), ("$m", model));
            var backgroundPath = "";
            if (background != 0)
            {
                // One count covers three conditions: the set exists, the caller owns it, and it is
                // of the background subcategory. A zero does not tell which one failed, so all
                // three give the same error.
                if (sql.Scalar<long>("""
                    SELECT COUNT(*) FROM itemsets s JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $mid
                    WHERE s.itemset_id = $id AND s.subcategory = $bg
                    """, ("$mid", call.Mid), ("$id", background), ("$bg", BackgroundSubCategory)) == 0)
                    throw new ApiError(ApiCodes.BadRequest, "The background is not one of your backgrounds");
                // The whole room the snapshot stood in (the set's first picture), as the seeded outfits show it.
                backgroundPath = sql.Scalar<string>("SELECT image_path FROM items WHERE itemset_id = $id ORDER BY pos, item_id LIMIT 1",
                    ("$id", background)) ?? "";
            }
            // The next number is one above the highest in use: 1 for an empty table, 42 if the
            // highest is 41. Deleted outfits count too, since Delete keeps their rows, so a
            // deleted outfit's number is not given out again. Reading the maximum and inserting
            // must stay in the same write callback.
            var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) + 1 FROM coordinations");
            // The number is handled as long here but returned as int below, and requests and
            // replies carry it as int; without this check the cast could wrap to a wrong outfit
            // number.
            if (next > int.MaxValue) throw new ApiError(ApiCodes.InternalError, "No outfit numbers are left");
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path,
                    background_image_path, created_at)
                VALUES ($id, $mid, $m, $bg, $content, $avatar, $bgpath, $now)
                """, ("$id", next), ("$mid", call.Mid), ("$m", model), ("$bg", background), ("$content", content),
                ("$avatar", avatar), ("$bgpath", backgroundPath), ("$now", call.Now));
            // Positions are numbered afresh from 0 in worn order, so gaps in wearing.pos are not
            // carried over: sets worn at 2, 5 and 9 are stored at 0, 1 and 2. A model wearing
            // nothing adds no rows here.
            for (var i = 0; i < worn.Count; i++)
                sql.Execute("INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id) VALUES ($id, $pos, $set)",
                    ("$id", next), ("$pos", i), ("$set", worn[i]));
            return (int)next;
        }));
        // Reads the new outfit back through Query, so the reply has the same fields as an outfit
        // in a list. This has to come after the write callback has returned the number.
        return call.Service.Database.Read(sql => Query(sql, call.Mid, "c.coordination_id = $id", ("$id", id)).Single());
    }

    private static JsonObject Get(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        return call.Service.Database.Read(sql =>
        {
            // The nullable type separates the two cases: null means there is no such row and gives
            // NotFound, while 0 or 1 is the flag of an existing row. With a plain long, a missing
            // outfit could not be told from one that is not deleted.
            var deleted = sql.Scalar<long?>("SELECT deleted FROM coordinations WHERE coordination_id = $id", ("$id", id))
                ?? throw new ApiError(ApiCodes.NotFound, "This outfit does not exist");
            // The deleted answer keeps the outfit key (empty) that the reply record reads.
            if (deleted != 0) return new JsonObject { ["code"] = DeletedCode, ["status"] = "This outfit has been deleted.", ["coordination"] = new JsonObject() };
            return new JsonObject { ["coordination"] = Query(sql, call.Mid, "c.coordination_id = $id", ("$id", id)).Single() };
        });
    }

    /// <summary>
    /// The gate for changes to an outfit. A deleted outfit is treated like a missing one and gives
    /// NotFound; someone else's gives NotAllowed. Modify and Delete call it in the same write
    /// callback as their update, so check and change see the same state.
    /// </summary>
    private static void RequireOwn(Sql sql, string mid, int id)
    {
        var owner = sql.Scalar<string>("SELECT mid FROM coordinations WHERE coordination_id = $id AND deleted = 0", ("$id", id))
            ?? throw new ApiError(ApiCodes.NotFound, "This outfit does not exist");
        if (owner != mid) throw new ApiError(ApiCodes.NotAllowed, "Only the outfit's owner can change it");
    }

    /// <summary>
    /// Only the text can be changed; picture, background and worn sets stay as Write stored them.
    /// </summary>
    private static JsonObject Modify(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        var content = call.Body.String("content", 500);
        call.Service.Database.Write(sql =>
        {
            RequireOwn(sql, call.Mid, id);
            sql.Execute("UPDATE coordinations SET content = $c WHERE coordination_id = $id", ("$c", content), ("$id", id));
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// Sets the flag and keeps the row, its worn sets and its likes. Get needs the row to answer
    /// "deleted" and not "does not exist". A second delete fails in RequireOwn with NotFound.
    /// </summary>
    private static JsonObject Delete(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        call.Service.Database.Write(sql =>
        {
            RequireOwn(sql, call.Mid, id);
            sql.Execute("UPDATE coordinations SET deleted = 1 WHERE coordination_id = $id", ("$id", id));
        });
        return ApiCall.Ok();
    }

    private static JsonObject Like(ApiCall call, bool like)
    {
        var id = call.Body.Int("coordination_id");
        call.Service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM coordinations WHERE coordination_id = $id AND deleted = 0", ("$id", id)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This outfit does not exist");
            // Removing a like tells nobody. Adding one sends the owner a message only when
            // Likes.Add returns true, so the message hangs on that result and not on the request
            // alone.
            if (!like) Likes.Remove(sql, call.Mid, "coordination", id);
            else if (Likes.Add(sql, call.Mid, "coordination", id, call.Now))
                SocialMessageApi.Tell(sql, CommentApi.OwnerOf(sql, "coordination", id), call.Mid, "coordination.like", "C", id, call.Now);
        });
        return ApiCall.Ok();
    }

    /// <summary>An outfit every list shows: not deleted, and its owner has not left (as the timeline hides them).</summary>
    private const string Listed = "c.deleted = 0 AND EXISTS (SELECT 1 FROM users o WHERE o.mid = c.mid AND o.left_at = 0)";

    /// <summary>
    /// The id comes second to settle outfits created at the same time. Without it their order would
    /// be open, and a page resuming after the last row served could skip or repeat some of them.
    /// </summary>
    private static readonly SortKey[] Newest = [SortKey.Desc("c.created_at"), SortKey.Desc("c.coordination_id")];

    /// <summary>A page of the outfits <paramref name="where"/> picks, in the order of <paramref name="keys"/> (newest first unless told).</summary>
    private static JsonObject Page(ApiCall call, string list, string where, object arg, params SortKey[] keys)
    {
        // page and count come from the request through InventoryApi.Paging; offset goes along to
        // the seek next to the page number.
        var (page, count, offset) = InventoryApi.Paging(call);
        // The list name includes the argument and the viewer as well as the kind of list, so a
        // position stored for one customizer or one viewer is not taken up for another. A new
        // filter that changes the rows must get into this name too.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("outfits", list, arg, call.Mid), page, count, offset,
            keys.Length == 0 ? Newest : keys);
        var rows = call.Service.Database.Read(sql => Query(sql, call.Mid, seek, $"{Listed} AND {where}", ("$arg", arg)));
        // count is the number of outfits in this reply, which may be below the number asked for;
        // it is not the total of the whole list.
        return new JsonObject { ["page"] = page, ["count"] = rows.Count, ["coordination_list"] = new JsonArray([.. rows]) };
    }

    /// <summary>"hot" by likes (the count the likes keep, so the page walks its index), anything else newest first.</summary>
    private static JsonObject GetAll(ApiCall call)
    {
        var type = call.Body.StringOr("type", "", 20);
        // These lists need no filter, but Page puts a condition on $arg into its SQL, so 1 = $arg
        // with the value 1 holds for every row. Listed still applies. An empty or unknown type
        // ends in the newest-first branch.
        return type == "hot"
            ? Page(call, "hot", "1 = $arg", 1, SortKey.Desc("c.like_total"), SortKey.Desc("c.coordination_id"))
            : Page(call, "all", "1 = $arg", 1);
    }

    /// <summary>Outfits of the user's taste group first, then everyone's newest.</summary>
    private static JsonObject GetRecommended(ApiCall call) => Page(call, "recommended", "c.mid <> $arg", call.Mid,
        [SortKey.Desc("EXISTS (SELECT 1 FROM taste_groups g WHERE g.mid = $viewer AND g.taste_mid = c.mid)"), .. Newest]);

    /// <summary>
    /// Lists the sets stored with an outfit in their worn order, with price and sale state as they
    /// are now and not as they were when the outfit was written. An outfit number without stored
    /// sets gives an empty list, not an error.
    /// </summary>
    private static JsonObject GetItemsets(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        // Both LEFT JOINs keep the set when nothing matches. The gacha joins only while started_at
        // <= now < ended_at, so gacha_price is null before the start, from the end on, and for a
        // set without a gacha. The reader uses that null to choose: a set priced 300 in a gacha
        // priced 50 shows 50 and on sale while the gacha runs, and its own 300 and own sale flag
        // otherwise.
        var list = call.Service.Database.Read(sql => sql.Query($"""
            SELECT s.*, u.nickname, g.price AS gacha_price,
                (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'itemset' AND l.target_id = s.itemset_id) AS like_count,
                EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'itemset' AND l.target_id = s.itemset_id AND l.mid = $viewer) AS did_like,
                {CommentApi.VisibleCount("'itemset'", "s.itemset_id", "s.customizer_mid")} AS comment_count
            FROM coordination_itemsets w JOIN itemsets s ON s.itemset_id = w.itemset_id LEFT JOIN users u ON u.mid = s.customizer_mid
                LEFT JOIN gachas g ON g.gacha_id = s.gacha_id AND s.gacha_id <> 0 AND g.started_at <= $now AND g.ended_at > $now
            WHERE w.coordination_id = $id ORDER BY w.pos
            """, r =>
            {
                var set = new JsonObject
                {
                    ["itemset_id"] = r.Int("itemset_id"),
                    ["name"] = r.Text("name"),
                    ["thumbnail_path"] = r.Text("thumbnail_path"),
                    ["seller_mid"] = r.Text("customizer_mid"),
                    ["seller_nickname"] = r.Text("nickname"),
                    ["did_like"] = r.Int("did_like"),
                    ["like_count"] = r.Int("like_count"),
                    ["comment_count"] = r.Int("comment_count"),
                    // A set of a running gacha is on sale through its gacha, at the gacha's price.
                    ["current_price"] = r.IsDBNull(r.GetOrdinal("gacha_price")) ? r.Int("current_price") : r.Int("gacha_price"),
                    ["is_on_sale"] = r.IsDBNull(r.GetOrdinal("gacha_price")) ? r.Int("is_on_sale") : 1,
                    ["sale_option"] = r.Int("sale_option"),
                    ["gacha_id"] = r.Int("gacha_id"),
                };
                // Only a gacha's set has a rarity; a plain set carries none, so it shows no badge.
                if (r.Int("gacha_id") != 0) set["rarity"] = r.Text("rarity");
                return (JsonNode)set;
            }, ("$id", id), ("$viewer", call.Mid), ("$now", call.Now)));
        return new JsonObject { ["itemset_list"] = new JsonArray([.. list]) };
    }

    /// <summary>
    /// Three totals over one person's outfits that are not deleted. Likes and sales are joined to
    /// the outfits, so those of a deleted outfit drop out of the totals although their rows are
    /// still there.
    /// </summary>
    private static JsonObject GetStatistics(ApiCall call)
    {
        // The totals belong to the person ModelApi.Host picks from the call, so call.Mid must not
        // be put in its place in the queries.
        var host = ModelApi.Host(call);
        return call.Service.Database.Read(sql => new JsonObject
        {
            ["coordination_count"] = sql.Scalar<long>("SELECT COUNT(*) FROM coordinations WHERE mid = $h AND deleted = 0", ("$h", host)),
            ["like_count"] = sql.Scalar<long>("""
                SELECT COUNT(*) FROM likes l JOIN coordinations c ON c.coordination_id = l.target_id
                WHERE l.target_type = 'coordination' AND c.mid = $h AND c.deleted = 0
                """, ("$h", host)),
            ["sold_count"] = sql.Scalar<long>("""
                SELECT COUNT(*) FROM sales x JOIN coordinations c ON c.coordination_id = x.coordination_id WHERE c.mid = $h AND c.deleted = 0
                """, ("$h", host)),
        });
    }

    /// <summary>
    /// Counts the outfits that wear a set under the same Listed rule as get_list_by_itemset, so the
    /// number fits that list. DISTINCT keeps an outfit that holds the set at two positions from
    /// counting twice. Listed refers to the alias c, which the join must keep.
    /// </summary>
    private static JsonObject GetItemsetStatistics(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        return new JsonObject
        {
            ["coordination_count"] = call.Service.Database.Read(sql => sql.Scalar<long>($"""
                SELECT COUNT(DISTINCT w.coordination_id) FROM coordination_itemsets w JOIN coordinations c ON c.coordination_id = w.coordination_id
                WHERE w.itemset_id = $id AND {Listed}
                """, ("$id", id))),
        };
    }

    /// <summary>
    /// Stores a share picture for the caller's own outfit. The order matters: ownership is checked
    /// before the file is written, and the path is recorded only after the file has been saved, so
    /// a failed save leaves the row untouched.
    /// </summary>
    private static JsonObject ShareOutfit(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        var png = call.File("image", Imaging.PictureSizes.Share);
        // RequireOwn reports by throwing and has no result, so the 0 is there only to give the
        // Read callback a value to return.
        call.Service.Database.Read(sql => { RequireOwn(sql, call.Mid, id); return 0; });
        // The name is built from the outfit number alone, so sharing the same outfit again uses
        // the same path.
        call.Service.Images.Save($"coordinations/{id}/share.png", png.Span);
        call.Service.Database.Write(sql => sql.Execute("UPDATE coordinations SET share_image_path = $p WHERE coordination_id = $id",
            ("$p", $"coordinations/{id}/share.png"), ("$id", id)));
        return ApiCall.Ok();
    }

    /// <summary>
    /// The same steps as ShareOutfit, but for a set, whose owner is its customizer_mid. A deleted
    /// or unknown set gives NotFound before the maker is compared.
    /// </summary>
    private static JsonObject ShareItemset(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        var png = call.File("image", Imaging.PictureSizes.Share);
        var maker = call.Service.Database.Read(sql => sql.Scalar<string>("SELECT customizer_mid FROM itemsets WHERE itemset_id = $id AND deleted = 0", ("$id", id)))
            ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        if (maker != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the item's maker can share its picture");
        call.Service.Images.Save($"itemsets/{id}/share.png", png.Span);
        call.Service.Database.Write(sql => sql.Execute("UPDATE itemsets SET share_image_path = $p WHERE itemset_id = $id",
            ("$p", $"itemsets/{id}/share.png"), ("$id", id)));
        return ApiCall.Ok();
    }

    /// <summary>
    /// Every kind of entry as one row set: posts the viewer may see (the board's rule), outfits, designs not on sale, listings and live
    /// gachas; ids are kept apart by kind and stay within 32 bits.
    /// </summary>
    private const string TimelineRows = $"""
        SELECT 100000000 + p.post_id AS timeline_id, 'post' AS content_type, p.post_id AS content_id, p.mid, p.content,
            '' AS itemset_name, p.avatar_image_path AS avatar, '' AS background, '' AS thumbnail, 0 AS subcategory,
            0 AS sale_option, 0 AS image_type, p.created_at
        FROM posts p WHERE {PostApi.Visible}
        UNION ALL
        SELECT 200000000 + c.coordination_id, 'coordination', c.coordination_id, c.mid, c.content, '', c.avatar_image_path,
            c.background_image_path, '', 0, 0, 0, c.created_at
        FROM coordinations c WHERE c.deleted = 0
        UNION ALL
        SELECT 300000000 + s.itemset_id - 6000000, 'itemset', s.itemset_id, s.customizer_mid, '', s.name, '', '', s.thumbnail_path,
            s.subcategory, 0, 0, s.created_at
        FROM itemsets s WHERE s.itemset_id >= 6000000 AND s.deleted = 0 AND s.is_on_sale = 0 AND s.gacha_id = 0
        UNION ALL
        SELECT 400000000 + s.itemset_id - 6000000, 'market', s.itemset_id, s.customizer_mid, '', s.name, '', '', s.thumbnail_path,
            s.subcategory, s.sale_option, 0, s.sale_started_at
        FROM itemsets s WHERE s.itemset_id >= 6000000 AND s.deleted = 0 AND s.is_on_sale = 1
        UNION ALL
        SELECT 500000000 + g.gacha_id, 'gacha', g.gacha_id, g.seller_mid, g.name, '', g.avatar_image_path, g.background_image_path, '',
            0, 0, g.image_type, g.started_at
        FROM gachas g
        """;

    /// <summary>
    /// One kind of timeline entry: its rows' columns as <see cref="TimelineRows"/> names them, the table and what
    /// picks its rows, its time and own id, which its timeline id is <paramref name="Base"/> above.
    /// </summary>
    private sealed record TimelineKind(string Columns, string From, string Mid, string At, string Id, long Base);

    /// <summary>
    /// The same five kinds as TimelineRows, split up so that Timeline can query each one alone.
    /// Each From already holds a WHERE because Timeline goes on with AND, hence the 1 = 1 for
    /// gachas. Base plus own id must equal the timeline_id selected: for the design 6000123,
    /// 294000000 + 6000123 = 300000123. A design is an 'itemset' entry when off sale and outside a
    /// gacha, and a 'market' entry when on sale, so it is never both.
    /// </summary>
    private static readonly TimelineKind[] TimelineKinds =
    [
        new("""
            100000000 + p.post_id AS timeline_id, 'post' AS content_type, p.post_id AS content_id, p.mid, p.content,
            '' AS itemset_name, p.avatar_image_path AS avatar, '' AS background, '' AS thumbnail, 0 AS subcategory,
            0 AS sale_option, 0 AS image_type, p.created_at
            """, $"posts p WHERE {PostApi.Visible}", "p.mid", "p.created_at", "p.post_id", 100000000),
        new("""
            200000000 + c.coordination_id AS timeline_id, 'coordination' AS content_type, c.coordination_id AS content_id, c.mid,
            c.content, '' AS itemset_name, c.avatar_image_path AS avatar, c.background_image_path AS background, '' AS thumbnail,
            0 AS subcategory, 0 AS sale_option, 0 AS image_type, c.created_at
            """, "coordinations c WHERE c.deleted = 0", "c.mid", "c.created_at", "c.coordination_id", 200000000),
        new("""
            300000000 + s.itemset_id - 6000000 AS timeline_id, 'itemset' AS content_type, s.itemset_id AS content_id,
            s.customizer_mid AS mid, '' AS content, s.name AS itemset_name, '' AS avatar, '' AS background,
            s.thumbnail_path AS thumbnail, s.subcategory, 0 AS sale_option, 0 AS image_type, s.created_at
            """, "itemsets s WHERE s.itemset_id >= 6000000 AND s.deleted = 0 AND s.is_on_sale = 0 AND s.gacha_id = 0",
            "s.customizer_mid", "s.created_at", "s.itemset_id", 300000000 - 6000000),
        new("""
            400000000 + s.itemset_id - 6000000 AS timeline_id, 'market' AS content_type, s.itemset_id AS content_id,
            s.customizer_mid AS mid, '' AS content, s.name AS itemset_name, '' AS avatar, '' AS background,
            s.thumbnail_path AS thumbnail, s.subcategory, s.sale_option, 0 AS image_type, s.sale_started_at AS created_at
            """, "itemsets s WHERE s.itemset_id >= 6000000 AND s.deleted = 0 AND s.is_on_sale = 1",
            "s.customizer_mid", "s.sale_started_at", "s.itemset_id", 400000000 - 6000000),
        new("""
            500000000 + g.gacha_id AS timeline_id, 'gacha' AS content_type, g.gacha_id AS content_id, g.seller_mid AS mid,
            g.name AS content, '' AS itemset_name, g.avatar_image_path AS avatar, g.background_image_path AS background,
            '' AS thumbnail, 0 AS subcategory, 0 AS sale_option, g.image_type, g.started_at AS created_at
            """, "gachas g WHERE 1 = 1", "g.seller_mid", "g.started_at", "g.gacha_id", 500000000),
    ];

    /// <summary>
    /// A timeline newest first (then by timeline id): each kind's page is read through its own index in that order,
    /// from where the page before ended, and the kinds are merged, so a page costs the same at any depth.
    /// </summary>
    private static JsonObject Timeline(ApiCall call, string list, Func<string, string> whose)
    {
        // host is the person whose timeline is asked for, while call.Mid is the one looking. Both
        // go into the list name, so the two must not be mixed up here.
        var host = ModelApi.Host(call);
        var (page, count, offset) = InventoryApi.Paging(call);
        var listed = PageSeek.ListName("timeline", list, host, call.Mid);
        // Seeking needs the position stored when the page before was served, made of two values:
        // time and timeline id. If there is none, or it has another shape, the page is still
        // answered by counting.
        var seeks = call.Service.Pages.TryAfter(listed, count, page, out var after) && after.Values.Length == 2;
        // A page asked out of turn is counted out: each kind gives as many rows as the page could reach.
        var limit = seeks ? count : offset + count;
        return call.Service.Database.Read(sql =>
        {
            var merged = new List<(JsonObject Entry, string Mid, long At, long Id)>();
            foreach (var kind in TimelineKinds)
            {
                // Turns the shared position into each kind's own ids. Say the last row was design
                // 300000123 at time T. For posts the bound becomes 200000123, so posts of time T
                // with ids below it are still to come; for gachas it becomes -199999877, so no
                // gacha of time T with a positive id is repeated. Both agree with the merged
                // order, where higher timeline ids come first.
                var seek = seeks ? $"AND ({kind.At}, {kind.Id}) < ($after_at, $after_id - {kind.Base})" : "";
                merged.AddRange(sql.Query($"""
                    SELECT {kind.Columns} FROM {kind.From} AND {whose(kind.Mid)}
                      AND EXISTS (SELECT 1 FROM users u WHERE u.mid = {kind.Mid} AND u.left_at = 0) {seek}
                    ORDER BY {kind.At} DESC, {kind.Id} DESC LIMIT $seek_limit
                    """, r =>
                    {
                        var (entry, mid) = Entry(r);
                        return (entry, mid, r.Long("created_at"), r.Long("timeline_id"));
                    }, ("$host", host), ("$viewer", call.Mid), ("$seek_limit", limit),
                    ("$after_at", seeks ? after.Values[0] : 0L), ("$after_id", seeks ? after.Values[1] : 0L)));
            }
            // With offset 40 and count 20, each kind gave up to 60 rows. That is enough, as the
            // first 60 of the merged list cannot hold more than 60 of one kind. When seeking, the
            // rows before are already left out by the SQL, so nothing is skipped. The offset is
            // capped because Skip takes an int.
            var rows = merged.OrderByDescending(e => e.At).ThenByDescending(e => e.Id).Skip(seeks ? 0 : (int)Math.Min(offset, int.MaxValue)).Take(count).ToList();
            // The key must hold the time and timeline id of the last row after merging, in the
            // order they are sorted by, since the next page compares against exactly these. An
            // empty page has no last row and stores nothing.
            if (rows.Count > 0) call.Service.Pages.Served(listed, count, page, rows.Count, PageKey.Of([rows[^1].At, rows[^1].Id]));
            // Only the rows that made the page are completed. Doing this while reading each kind
            // would run the extra queries for rows the merge then drops.
            foreach (var row in rows) Complete(sql, call.Mid, row.Entry, row.Mid);
            return TimelinePage(page, rows.Select(e => e.Entry));
        });
    }

    /// <summary>
    /// Gives every timeline the same reply shape; count is the number of entries on this page, not
    /// of the whole timeline.
    /// </summary>
    private static JsonObject TimelinePage(int page, IEnumerable<JsonObject> rows)
    {
        var list = new JsonArray([.. rows]);
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["timeline_list"] = list };
    }

    /// <summary>
    /// Everything in a shuffle fixed for the UTC day, so that pages do not repeat entries; ties of the shuffle go by
    /// timeline id. Each page seeks past the last row of the one before instead of counting past the rows before it.
    /// </summary>
    private static JsonObject RandomTimeline(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // The day feeds both the shuffle and the list name. When it changes, the order changes
        // with it, and positions stored for the day before no longer match the name.
        var day = UserApi.Day(call.Now);
        // The remainder spreads neighbouring entries: sums one apart land 427799 apart, modulo
        // 1000003. For ids around 500 million the product is about 1.3 * 10^18, which fits
        // SQLite's 64-bit integers. Different ids can share a remainder, so timeline_id as second
        // key is needed for a total order.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("timeline", "random", day, call.Mid), page, count, offset,
            SortKey.Asc("((t.timeline_id + $day) * 2654435761) % 1000003"), SortKey.Desc("t.timeline_id"));
        return call.Service.Database.Read(sql =>
        {
            // The kinds are joined into one set under the alias t, which the sort keys refer to.
            // The inner join to users drops entries whose maker has left or has no user row, for
            // all kinds in one place.
            var rows = seek.Served(sql.Query($"""
                SELECT t.*{seek.Columns} FROM ({TimelineRows}) t JOIN users u ON u.mid = t.mid
                WHERE u.left_at = 0 {seek.Where} {seek.OrderLimit}
                """, seek.Reading(Entry), [("$viewer", call.Mid), ("$day", day), .. seek.Parameters]));
            foreach (var (entry, mid) in rows) Complete(sql, call.Mid, entry, mid);
            return TimelinePage(page, rows.Select(e => e.Entry));
        });
    }

    /// <summary>
    /// Needs the column names that TimelineRows and TimelineKinds agree on, such as avatar,
    /// background and image_type. The maker's mid is returned beside the entry, so it reaches
    /// Complete without becoming a field of the reply.
    /// </summary>
    private static (JsonObject Entry, string Mid) Entry(SqliteDataReader r) => (new JsonObject
    {
        ["timeline_id"] = r.Int("timeline_id"),
        ["content_type"] = r.Text("content_type"),
        ["content_id"] = r.Int("content_id"),
        ["content"] = r.Text("content"),
        ["itemset_name"] = r.Text("itemset_name"),
        ["avatar_image_path"] = r.Text("avatar"),
        ["background_image_path"] = r.Text("background"),
        ["thumbnail_path"] = r.Text("thumbnail"),
        ["subcategory"] = r.Int("subcategory"),
        ["sale_option"] = r.Int("sale_option"),
        ["gacha_image_type"] = r.Int("image_type"),
        ["created_at"] = r.Long("created_at"),
    }, r.Text("mid"));

    /// <summary>The likes, comments, author and studio of an entry, by its kind.</summary>
    private static void Complete(Sql sql, string viewer, JsonObject entry, string mid)
    {
        // The kind and id are read back from the entry itself, so Entry must have filled
        // content_type and content_id first.
        var type = entry["content_type"]!.GetValue<string>();
        var id = entry["content_id"]!.GetValue<int>();
        // Likes of a listing are stored under the design's own type, as in GetItemsets, so a
        // design keeps its likes when it moves between 'itemset' and 'market' entries.
        var likeType = type == "market" ? "itemset" : type;
        var commentType = type;
        entry["like_count"] = sql.Scalar<long>("SELECT COUNT(*) FROM likes WHERE target_type = $t AND target_id = $id", ("$t", likeType), ("$id", id));
        entry["did_like"] = sql.Scalar<long>("SELECT COUNT(*) FROM likes WHERE target_type = $t AND target_id = $id AND mid = $v",
            ("$t", likeType), ("$id", id), ("$v", viewer));
        // VisibleCount builds SQL text around the names it is given. In Columns these are columns
        // of the outer query; here there is no outer table, so parameter names stand in their
        // place and the values are bound beside them.
        entry["comment_count"] = sql.Scalar<long>("SELECT " + CommentApi.VisibleCount("$t", "$id", "$owner"),
            ("$t", commentType), ("$id", id), ("$owner", mid), ("$viewer", viewer));
        entry["is_my_following"] = sql.Scalar<long>("SELECT COUNT(*) FROM follows WHERE mid = $v AND target_mid = $m", ("$v", viewer), ("$m", mid));
        // A maker without a studio row gets an empty name, so the field is always present.
        entry["studio_name"] = sql.Scalar<string>("SELECT name FROM studios WHERE mid = $m", ("$m", mid)) ?? "";
        entry["user"] = SocialApi.Summary(sql, viewer, mid);
    }
}
