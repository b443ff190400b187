/*
 * Serves the inventory routes for avatar models: who owns which, what each one wears, its colour,
 * the chosen model and its pictures, and the gifts that come with it. Map binds each route to a
 * handler that takes an ApiCall, does its SQL inside Database.Read or Database.Write callbacks,
 * and answers with a JsonObject or throws ApiError to refuse. Ownership is a row in user_models,
 * and both GrantStarterModels and ReceiveNewModel create it through Own. Two handlers also share
 * state through the users row: GetWearing records wearing_model_id for the signed-in user, and
 * SetWearing falls back on it when the listed sets name no model.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Avatar models: ownership, layer tables, bodies, default and saved wearing, the chosen model with its
/// three pictures, colours and receiving a model on offer (with its gift sets, once); the new-model sets,
/// played gachas and sale details of the inventory.
/// </summary>
internal static class ModelApi
{
    /// <summary>
    /// Values of itemsets.category. GetBody lists only these two categories, and SetWearing refuses
    /// to wear either.
    /// </summary>
    public const int Body = 100, Mannequin = 200;
    public const int FirstModel = 10001;
    /// <summary>
    /// Paired by index with ProfileFiles: SaveProfile stores the upload named by entry i under file
    /// name i, so "upper_body_image" at index 1 becomes upper_body.png. Both arrays must keep the
    /// same length and order.
    /// </summary>
    public static readonly string[] ProfileParts = ["face_image", "upper_body_image", "whole_body_image"];
    public static readonly string[] ProfileFiles = ["face.png", "upper_body.png", "whole_body.png"];

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("inventory/do_have_model", DoHave);
        routes.AfterLogin("inventory/get_body_itemset", GetBody);
        routes.AfterLogin("inventory/get_choice_model", GetChoice);
        routes.AfterLogin("inventory/get_default_wearing_itemset", GetDefaultWearing);
        routes.AfterLogin("inventory/get_item_layer", GetLayers);
        routes.AfterLogin("inventory/get_model", GetModel);
        routes.AfterLogin("inventory/get_my_model_list", GetMyModels);
        routes.AfterLogin("inventory/get_new_model_list", GetNewModels);
        routes.AfterLogin("inventory/get_wearing", GetWearing);
        routes.AfterLogin("inventory/receive_new_model", ReceiveNewModel);
        routes.AfterLogin("inventory/set_choice_model", SetChoiceModel);
        routes.AfterLogin("inventory/set_choice_profile", SetChoiceProfile);
        routes.AfterLogin("inventory/set_model_color", SetColor);
        routes.AfterLogin("inventory/set_wearing", SetWearing);
        routes.AfterLogin("inventory/get_new_model_itemset_list", GetNewModelSets);
        routes.AfterLogin("inventory/receive_new_model_itemset_list", ReceiveNewModelSets);
        routes.AfterLogin("inventory/get_play_gacha_list", GachaApi.GetPlayedList);
        routes.AfterLogin("inventory/get_my_itemset_detail", GetMySaleDetail);
    }

    /// <summary>A new user's models: the starters, the first chosen and every one in its default wearing.</summary>
    public static void GrantStarterModels(Sql sql, string mid, long now)
    {
        // The order matters: starters[0] is the starter with the lowest id, and that one becomes
        // the chosen model below.
        var starters = sql.Query("SELECT model_id FROM models WHERE is_starter = 1 ORDER BY model_id", r => r.GetInt32(0));
        foreach (var model in starters) Own(sql, mid, model, now);
        // With no starter rows there is no first element to take, so choice_model_id stays as it
        // was.
        if (starters.Count > 0)
            sql.Execute("UPDATE users SET choice_model_id = $m WHERE mid = $mid", ("$m", starters[0]), ("$mid", mid));
    }

    /// <summary>Owns the model in colour 1, wearing its default sets (which the user is given).</summary>
    public static void Own(Sql sql, string mid, int model, long now)
    {
        // Where the row would clash with one already stored, OR IGNORE keeps the stored one, with
        // its colour and acquired_at.
        sql.Execute("INSERT OR IGNORE INTO user_models (mid, model_id, model_color, acquired_at) VALUES ($mid, $m, 1, $now)",
            ("$mid", mid), ("$m", model), ("$now", now));
        // The user must hold the default sets and not just wear them, because SetWearing refuses
        // any set with an own_count below 1 when the outfit is next saved. A set already held
        // keeps its count.
        sql.Execute("""
            INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at)
            SELECT $mid, itemset_id, 1, $now FROM default_wearing WHERE model_id = $m
            """, ("$mid", mid), ("$m", model), ("$now", now));
        // Clears the model's saved outfit so that the defaults replace it rather than mix with it.
        // Calling Own for a model the user already has therefore resets what it wears;
        // ReceiveNewModel checks Owns first.
        sql.Execute("DELETE FROM wearing WHERE mid = $mid AND model_id = $m", ("$mid", mid), ("$m", model));
        sql.Execute("""
            INSERT INTO wearing (mid, model_id, pos, itemset_id)
            SELECT $mid, $m, pos, itemset_id FROM default_wearing WHERE model_id = $m
            """, ("$mid", mid), ("$m", model));
    }

    /// <summary>Refuses a model the service does not have.</summary>
    private static int KnownModel(ApiCall call, Sql sql)
    {
        // Takes the id from the body and returns it once a models row is found, so a handler can
        // read and check in one call. It uses the caller's Sql, which puts the check in the same
        // Read callback as the query that follows. It says nothing about ownership.
        var model = call.Body.Int("model_id");
        if (sql.Scalar<long>("SELECT COUNT(*) FROM models WHERE model_id = $m", ("$m", model)) == 0)
            throw new ApiError(ApiCodes.NotFound, "There is no such model");
        return model;
    }

    /// <summary>
    /// Only the user_models row counts. Holding sets made for a model does not make the user its
    /// owner.
    /// </summary>
    public static bool Owns(Sql sql, string mid, int model) =>
        sql.Scalar<long>("SELECT COUNT(*) FROM user_models WHERE mid = $mid AND model_id = $m", ("$mid", mid), ("$m", model)) > 0;

    /// <summary>The "host_mid" of a call, the signed-in user when none is given.</summary>
    public static string Host(ApiCall call, string key = "host_mid")
    {
        // An empty string counts as not given. The value is not checked against users: a mid
        // without user_models rows simply owns nothing, so DoHave answers 0 while GetModel and
        // GetWearing answer NotFound.
        var host = call.Body.StringOr(key, "", 200);
        return host.Length == 0 ? call.Mid : host;
    }

    private static JsonObject DoHave(ApiCall call)
    {
        // Unlike the handlers that use KnownModel, this one does not refuse an unknown model id;
        // it finds no ownership row and answers 0. The answer is a number, 1 or 0, not a JSON
        // boolean.
        var host = Host(call);
        var model = call.Body.Int("model_id");
        var has = call.Service.Database.Read(sql => Owns(sql, host, model));
        return new JsonObject { ["do_have"] = has ? 1 : 0 };
    }

    private static JsonObject GetBody(ApiCall call) => call.Service.Database.Read(sql =>
    {
        var model = KnownModel(call, sql);
        // The SQL text starts at FROM, so the SELECT list comes from InventoryApi.Query, and each
        // caller in this class gives itemsets the alias s. The conditions here do not ask who
        // holds the sets, so bodies the caller lacks are listed too.
        var list = InventoryApi.Query(sql, call.Mid, """
            FROM itemsets s WHERE s.model_id = $m AND s.category IN ($body, $mannequin) AND s.deleted = 0
            ORDER BY s.model_color, s.subcategory, s.itemset_id
            """, ("$m", model), ("$body", Body), ("$mannequin", Mannequin));
        return new JsonObject { ["model_id"] = model, ["body_itemset_list"] = new JsonArray([.. list]) };
    });

    private static JsonObject GetChoice(ApiCall call) => new()
    {
        ["choice_model_id"] = call.Service.Database.Read(sql =>
            sql.Scalar<long>("SELECT choice_model_id FROM users WHERE mid = $mid", ("$mid", call.Mid))),
    };

    private static JsonObject GetDefaultWearing(ApiCall call) => call.Service.Database.Read(sql =>
    {
        var model = KnownModel(call, sql);
        // Sorted by pos, the same column Own copies into wearing, so this list and a freshly
        // granted outfit come in the same order.
        var list = InventoryApi.Query(sql, call.Mid, """
            FROM default_wearing d JOIN itemsets s ON s.itemset_id = d.itemset_id WHERE d.model_id = $m ORDER BY d.pos
            """, ("$m", model));
        return new JsonObject { ["model_id"] = model, ["itemset_list"] = new JsonArray([.. list]) };
    });

    private static JsonObject GetLayers(ApiCall call) => call.Service.Database.Read(sql =>
    {
        var model = KnownModel(call, sql);
        // Rows are sorted by layer. The layer_order column is only passed on as "order" and has no
        // effect on the sequence.
        var layers = sql.Query(
            "SELECT layer, type, name, layer_order FROM model_layers WHERE model_id = $m ORDER BY layer",
            r => (JsonNode)new JsonObject { ["layer"] = r.GetInt32(0), ["type"] = r.GetInt32(1), ["name"] = r.GetString(2), ["order"] = r.GetInt32(3) },
            ("$m", model));
        return new JsonObject { ["model_id"] = model, ["item_layer_list"] = new JsonArray([.. layers]) };
    });

    /// <summary>
    /// Needs a query that names user_models u and models m. Both counts follow u.mid, so they
    /// describe the owner of the row and not the caller. They count rows, not own_count: a user
    /// holding 5 sets of a model, 2 of them with that user as customizer, gets 2 and 5.
    /// </summary>
    private const string ModelColumns = """
        m.model_id, m.name,
        (SELECT COUNT(*) FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
            WHERE o.mid = u.mid AND s.model_id = m.model_id AND s.customizer_mid = u.mid) AS customize_itemset_count,
        (SELECT COUNT(*) FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
            WHERE o.mid = u.mid AND s.model_id = m.model_id) AS total_itemset_count
        """;

    /// <summary>
    /// Reads by column name, so the AS aliases in ModelColumns must match the names used here.
    /// </summary>
    private static JsonObject ModelRow(Microsoft.Data.Sqlite.SqliteDataReader r) => new()
    {
        ["model_id"] = r.Int("model_id"),
        ["name"] = r.Text("name"),
        ["customize_itemset_count"] = r.Int("customize_itemset_count"),
        ["total_itemset_count"] = r.Int("total_itemset_count"),
    };

    private static JsonObject GetModel(ApiCall call)
    {
        var host = Host(call);
        var model = call.Body.Int("model_id");
        // The query starts from user_models, so a model that exists but that the host does not own
        // also gives no row, and the null result becomes NotFound.
        var row = call.Service.Database.Read(sql => sql.Single($"""
            SELECT {ModelColumns} FROM user_models u JOIN models m ON m.model_id = u.model_id
            WHERE u.mid = $mid AND u.model_id = $m
            """, ModelRow, ("$mid", host), ("$m", model)))
            ?? throw new ApiError(ApiCodes.NotFound, "This user does not have that model");
        return new JsonObject { ["host_mid"] = host, ["model"] = row };
    }

    private static JsonObject GetMyModels(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // The model_id tie-break keeps paging stable: GrantStarterModels gives all starters the
        // same acquired_at, and without a second key their order could differ from one page
        // request to the next.
        var list = call.Service.Database.Read(sql => sql.Query($"""
            SELECT {ModelColumns} FROM user_models u JOIN models m ON m.model_id = u.model_id
            WHERE u.mid = $mid ORDER BY u.acquired_at, u.model_id LIMIT $limit OFFSET $offset
            """, r => (JsonNode)ModelRow(r), ("$mid", call.Mid), ("$limit", count), ("$offset", offset)));
        // The count sent back is the number of rows on this page, not the page size asked for and
        // not the total.
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["model_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetNewModels(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // Offered models the caller does not own yet, so one drops out of the list as soon as
        // ReceiveNewModel has granted it. The two set counts are written as 0 without a query,
        // which gives the rows the same fields as those of GetMyModels.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT * FROM models m WHERE m.is_offered = 1
              AND NOT EXISTS (SELECT 1 FROM user_models u WHERE u.mid = $mid AND u.model_id = m.model_id)
            ORDER BY m.model_id LIMIT $limit OFFSET $offset
            """, r => (JsonNode)new JsonObject
            {
                ["model_id"] = r.Int("model_id"),
                ["name"] = r.Text("name"),
                ["description"] = r.Text("description"),
                ["name_ja"] = r.Text("name_ja"),
                ["description_ja"] = r.Text("description_ja"),
                ["sex"] = r.Text("sex"),
                ["created_at"] = r.Long("created_at"),
                ["customize_itemset_count"] = 0,
                ["total_itemset_count"] = 0,
            }, ("$mid", call.Mid), ("$limit", count), ("$offset", offset)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["model_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetWearing(ApiCall call)
    {
        var host = Host(call);
        var model = call.Body.Int("model_id");
        // A local function so that the same body can run under either Database.Write or
        // Database.Read; the last line of the handler picks which.
        JsonObject Read(Sql sql)
        {
            // The nullable type tells "no row" from a colour, so a missing ownership row becomes
            // NotFound. This comes before the UPDATE, so a model the user does not own is never
            // recorded as wearing_model_id here.
            var color = sql.Scalar<long?>("SELECT model_color FROM user_models WHERE mid = $mid AND model_id = $m",
                ("$mid", host), ("$m", model)) ?? throw new ApiError(ApiCodes.NotFound, "This user does not have that model");
            // The wardrobe asks for the list of the model it dresses: a saved list that names no model is that one's.
            if (host == call.Mid)
                sql.Execute("UPDATE users SET wearing_model_id = $m WHERE mid = $mid AND wearing_model_id <> $m", ("$m", model), ("$mid", host));
            // The host's list, with the caller's likes and counts.
            var list = InventoryApi.Query(sql, call.Mid, """
                FROM wearing w JOIN itemsets s ON s.itemset_id = w.itemset_id
                WHERE w.mid = $host AND w.model_id = $m ORDER BY w.pos
                """, ("$m", model), ("$host", host));
            return new JsonObject { ["model_id"] = model, ["model_color"] = color, ["itemset_list"] = new JsonArray([.. list]) };
        }
        // Asking for one's own outfit may update wearing_model_id and so needs the writer. Another
        // user's outfit is only read and does not have to wait for it.
        return host == call.Mid ? call.Service.Database.Write(Read) : call.Service.Database.Read(Read);
    }

    private static JsonObject ReceiveNewModel(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        // The checks and the grant share one Write callback, so a second request for the same
        // model waits, then finds the ownership row and is refused.
        call.Service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM models WHERE model_id = $m AND is_offered = 1", ("$m", model)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This model is not on offer");
            // Also protects the outfit: Own would replace the saved wearing of a model the user
            // already has.
            if (Owns(sql, call.Mid, model)) throw new ApiError(ApiCodes.Taken, "You already have this model");
            Own(sql, call.Mid, model, call.Now);
            InventoryApi.GrantModelSets(sql, call.Mid, model, call.Now);
        });
        return ApiCall.Ok();
    }

    /// <summary>The three pictures replace the user's; their content hash gives them new ETags.</summary>
    private static void SaveProfile(ApiCall call)
    {
        // ToArray fetches all three uploads before the first is saved. If call.File throws for one
        // of them, none of the stored pictures has been touched.
        var pictures = ProfileParts.Select(part => call.File(part, Imaging.PictureSizes.Snapshot)).ToArray();
        // A null path falls back to a folder named after the user, so mid "u1" gives
        // users/u1/face.png. The path is joined to the file name as it stands, so a stored one
        // must end in its own slash.
        var folder = call.Service.Database.Read(sql =>
            sql.Scalar<string>("SELECT profile_folder_path FROM users WHERE mid = $mid", ("$mid", call.Mid))) ?? $"users/{call.Mid}/";
        for (var i = 0; i < pictures.Length; i++) call.Service.Images.Save(folder + ProfileFiles[i], pictures[i].Span);
    }

    private static JsonObject SetChoiceModel(ApiCall call)
    {
        var model = call.Body.Int("choice_model_id");
        // Checked before SaveProfile, so a refused choice leaves the current pictures in place.
        if (!call.Service.Database.Read(sql => Owns(sql, call.Mid, model)))
            throw new ApiError(ApiCodes.NotAllowed, "You do not have this model");
        // Saved before the choice is updated, so a failed upload does not change the chosen model.
        // It also runs outside the Write callback, which keeps file work from holding up other
        // writes.
        SaveProfile(call);
        call.Service.Database.Write(sql =>
            sql.Execute("UPDATE users SET choice_model_id = $m WHERE mid = $mid", ("$m", model), ("$mid", call.Mid)));
        return ApiCall.Ok();
    }

    private static JsonObject SetChoiceProfile(ApiCall call)
    {
        // Replaces the pictures only; choice_model_id keeps its value.
        SaveProfile(call);
        return ApiCall.Ok();
    }

    private static JsonObject SetColor(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        var color = call.Body.Int("model_color");
        // Both ends are allowed: 1 and 5 pass, 0 and 6 are refused. Own starts each model at 1.
        if (color is < 1 or > 5) throw new ApiError(ApiCodes.BadRequest, "The colour must be 1 to 5");
        call.Service.Database.Write(sql =>
        {
            // The number of updated rows doubles as the ownership check. SQLite counts matched
            // rows even when the value stays the same, so setting the current colour again
            // succeeds and 0 means there is no such row.
            if (sql.Execute("UPDATE user_models SET model_color = $c WHERE mid = $mid AND model_id = $m",
                    ("$c", color), ("$mid", call.Mid), ("$m", model)) == 0)
                throw new ApiError(ApiCodes.NotAllowed, "You do not have this model");
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// The list has no model id: the sets name it (room sets belong to every model), else it is the model whose
    /// list the user last asked for, as the wardrobe does when it opens; with neither, nothing is changed.
    /// Only owned sets of one owned model are worn, each once and one per sub-category; a refused list
    /// stores nothing.
    /// </summary>
    private static JsonObject SetWearing(ApiCall call)
    {
        // Parsed before the Write callback, so a malformed or overlong list is refused without
        // occupying the writer.
        var ids = IntList(call.Body.Json, "itemset_id_list", 100);
        call.Service.Database.Write(sql =>
        {
            // Collects the distinct non-zero model ids of the listed sets; more than one entry
            // means a mixed outfit. The set below it holds the sub-categories already taken.
            var models = new HashSet<int>();
            var subs = new HashSet<int>();
            // Without this check, [7, 7] would be refused further down as two items of one kind,
            // which would tell the user the wrong thing.
            if (ids.Distinct().Count() != ids.Count) throw new ApiError(ApiCodes.BadRequest, "An item is listed twice");
            // One statement for the whole list, not one per item: this runs in the writer, which every write waits for.
            var listed = JsonSerializer.Serialize(ids);
            // An unknown or deleted id gives no row at all, while the LEFT JOIN still returns a
            // set the user has no user_itemsets row for. ToDictionary throws on a repeated key, so
            // the join must yield at most one row per set.
            var rows = sql.Query("""
                SELECT s.itemset_id, s.model_id, s.category, s.subcategory, o.own_count FROM itemsets s
                LEFT JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $mid
                WHERE s.itemset_id IN (SELECT value FROM json_each($ids)) AND s.deleted = 0
                """, r => (Id: r.GetInt32(0), Model: r.Int("model_id"), Category: r.Int("category"), Sub: r.Int("subcategory"), Own: r.Int("own_count")),
                ("$mid", call.Mid), ("$ids", listed)).ToDictionary(r => r.Id);
            // Walks the request and not the rows, so ids without a row are noticed and the first
            // bad entry in list order decides the error.
            foreach (var id in ids)
            {
                if (!rows.TryGetValue(id, out var row) || row.Own < 1) throw new ApiError(ApiCodes.NotAllowed, $"You do not have the item {id}");
                if (row.Category is Body or Mannequin) throw new ApiError(ApiCodes.BadRequest, $"The item {id} cannot be worn");
                // Add returns false for a value already present: sub-categories 3, 5, 3 are
                // refused at the third entry.
                if (!subs.Add(row.Sub)) throw new ApiError(ApiCodes.BadRequest, "Only one item of a kind can be worn");
                // Model id 0 marks a set tied to no single model, so it must not count as a second
                // one: models 10001, 0, 10001 leave just 10001 here.
                if (row.Model != 0) models.Add(row.Model);
            }
            if (models.Count > 1) throw new ApiError(ApiCodes.BadRequest, "The items belong to different models");
            // An empty list also ends up on the fallback, so saving one undresses the model whose
            // wardrobe was last opened.
            var model = models.Count == 1 ? models.First()
                : (int)sql.Scalar<long>("SELECT wearing_model_id FROM users WHERE mid = $mid", ("$mid", call.Mid));
            if (model == 0) throw new ApiError(ApiCodes.BadRequest, "Open the model's wardrobe again before saving");
            // Needed even when the sets named the model, since a user can hold sets of a model
            // without owning it.
            if (!Owns(sql, call.Mid, model)) throw new ApiError(ApiCodes.NotAllowed, "You do not have this model");
            // Every check comes before this line, so a refusal leaves the old outfit whole. The
            // delete and the insert together replace it.
            sql.Execute("DELETE FROM wearing WHERE mid = $mid AND model_id = $m", ("$mid", call.Mid), ("$m", model));
            // For an array, json_each gives the zero-based index as key, and that becomes pos:
            // [501, 502] is stored as 0 for 501 and 1 for 502, the order GetWearing returns.
            sql.Execute("INSERT INTO wearing (mid, model_id, pos, itemset_id) SELECT $mid, $m, key, value FROM json_each($ids)",
                ("$mid", call.Mid), ("$m", model), ("$ids", listed));
        });
        return ApiCall.Ok();
    }

    public static List<int> IntList(JsonObject json, string key, int maxItems)
    {
        // A missing key, a null and any other kind of value are refused alike. An empty array is
        // accepted and gives an empty list.
        if (!json.TryGetPropertyValue(key, out var node) || node is not JsonArray array)
            throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a list");
        if (array.Count > maxItems) throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" has more than {maxItems} entries");
        var list = new List<int>();
        foreach (var item in array)
        {
            // Refuses null entries, strings, fractions such as 1.5 and numbers outside the int
            // range. Repeated numbers are kept, so a caller that needs distinct ids must check for
            // itself.
            if (item is not JsonValue v || !v.TryGetValue<int>(out var i))
                throw new ApiError(ApiCodes.BadRequest, $"every entry of \"{key}\" must be a whole number");
            list.Add(i);
        }
        return list;
    }

    /// <summary>
    /// Empty in three cases that callers cannot tell apart: the model has no gifts, the user does
    /// not own it, or the receipt is already stored. InventoryApi.Query binds its mid argument as
    /// $viewer, which is why that parameter is not passed here.
    /// </summary>
    private static List<JsonObject> NewModelSets(Sql sql, string mid, int model) => InventoryApi.Query(sql, mid, """
        FROM new_model_gifts g JOIN itemsets s ON s.itemset_id = g.itemset_id
        WHERE g.model_id = $m AND EXISTS (SELECT 1 FROM user_models u WHERE u.mid = $viewer AND u.model_id = $m)
          AND NOT EXISTS (SELECT 1 FROM new_model_gift_receipts r WHERE r.mid = $viewer AND r.model_id = $m)
        ORDER BY s.itemset_id
        """, ("$m", model));

    private static JsonObject GetNewModelSets(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        var list = call.Service.Database.Read(sql => NewModelSets(sql, call.Mid, model));
        return new JsonObject { ["itemset_list"] = new JsonArray([.. list]) };
    }

    /// <summary>The gift sets of an owned model, once per user and model.</summary>
    private static JsonObject ReceiveNewModelSets(ApiCall call)
    {
        var model = call.Body.Int("model_id");
        var list = call.Service.Database.Write(sql =>
        {
            // Read before the receipt is written, because the query returns nothing once it
            // exists. Being inside the Write callback, a repeated request sees the first one's
            // receipt and gets an empty list.
            var sets = NewModelSets(sql, call.Mid, model);
            // No receipt is stored for an empty result, so asking before owning the model does not
            // use up its gifts.
            if (sets.Count == 0) return sets;
            sql.Execute("INSERT INTO new_model_gift_receipts (mid, model_id, received_at) VALUES ($mid, $m, $now)",
                ("$mid", call.Mid), ("$m", model), ("$now", call.Now));
            // A gift the user already holds is skipped and keeps its own_count and date.
            sql.Execute("""
                INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at)
                SELECT $mid, itemset_id, 1, $now FROM new_model_gifts WHERE model_id = $m
                """, ("$mid", call.Mid), ("$m", model), ("$now", call.Now));
            return sets;
        });
        return new JsonObject { ["itemset_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetMySaleDetail(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // The caller's own set comes first, and only while it is on sale; "created_at" then
        // carries the start of the sale. The second query leaves out sets the caller customized,
        // so an own set that is not on sale ends in NotFound instead of showing its creation date.
        return call.Service.Database.Read(sql => sql.Single("""
            SELECT itemset_id, current_price, sale_started_at FROM itemsets
            WHERE itemset_id = $id AND customizer_mid = $mid AND is_on_sale = 1
            """, r => new JsonObject
            {
                ["itemset_id"] = r.Int("itemset_id"),
                ["current_price"] = r.Int("current_price"),
                ["created_at"] = r.Long("sale_started_at"),
            }, ("$id", id), ("$mid", call.Mid))
            // A set someone else made and the caller holds: its price and when it was made.
            ?? sql.Single("""
            SELECT s.itemset_id, s.current_price, s.created_at FROM itemsets s
            JOIN user_itemsets u ON u.itemset_id = s.itemset_id AND u.mid = $mid
            WHERE s.itemset_id = $id AND s.customizer_mid NOT IN ('', '0', $mid) AND s.deleted = 0
            """, r => new JsonObject
            {
                ["itemset_id"] = r.Int("itemset_id"),
                ["current_price"] = r.Int("current_price"),
                ["created_at"] = r.Long("created_at"),
            }, ("$id", id), ("$mid", call.Mid)))
            ?? throw new ApiError(ApiCodes.NotFound, "This item of yours is not on sale");
    }
}
