/*
 * Serves two areas of the street: users' studios in StudioApi, and brands and acorn charges in
 * ShopApi. A studio is one studios row per user, written by Register, given pictures by
 * SavePicture and turned into JSON by Row, to which the callers add the sale count. A charge moves
 * through fixed steps: GetChargeNo opens it, a store purchase is recorded with the charge number
 * as its account token, CreditCharge matches the two and pays the acorns, and CompleteCharge
 * closes it. The state of a charge is held in credited_at and completed_at, where 0 means not yet,
 * and used_charge_no ties a purchase to its charge.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>Studios, one per user (registering again edits it), and their share pictures (the owner's only).</summary>
internal static class StudioApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("studio/get", Get);
        routes.AfterLogin("studio/get_list", GetList);
        routes.AfterLogin("studio/register", Register);
        routes.AfterLogin("social/studio/image", c => SavePicture(c, "image_path", "share.png"));
        routes.AfterLogin("social/studio/building/image", c => SavePicture(c, "building_image_path", "building.png"));
    }

    /// <summary>
    /// Reads columns by name, so it needs a row that holds the whole studios table but does not
    /// depend on column order. The sale count is not a column; StudioOf and Entry add it.
    /// </summary>
    public static JsonObject Row(SqliteDataReader r) => new()
    {
        ["studio_id"] = r.Int("studio_id"),
        ["studio_name"] = r.Text("name"),
        ["studio_description"] = r.Text("description"),
        ["top_no"] = r.Int("top_no"),
        ["top_color"] = r.Int("top_color"),
        ["body_no"] = r.Int("body_no"),
        ["body_color"] = r.Int("body_color"),
        ["sign_kind"] = r.Text("sign_kind"),
        ["sign_no"] = r.Int("sign_no"),
        ["sign_color"] = r.Int("sign_color"),
        ["interior_no"] = r.Int("interior_no"),
    };

    /// <summary>The user's studio with its sale count, or the empty studio.</summary>
    public static JsonObject StudioOf(Sql sql, string mid)
    {
        // A user without a studio gets the empty one, and the sale count is set on either, so the
        // answer has the same shape for both.
        var studio = sql.Single("SELECT * FROM studios WHERE mid = $mid", Row, ("$mid", mid)) ?? UserApi.EmptyStudio();
        studio["sale_count"] = MarketApi.SaleCount(sql, mid);
        return studio;
    }

    /// <summary>
    /// Builds one list or detail entry from the current studios row, running further queries on the
    /// same sql for the sale count and the owner's summary as the viewer sees it.
    /// </summary>
    private static JsonObject Entry(Sql sql, string viewer, SqliteDataReader r)
    {
        var studio = Row(r);
        studio["sale_count"] = MarketApi.SaleCount(sql, r.Text("mid"));
        return new JsonObject
        {
            ["studio"] = studio,
            ["user"] = SocialApi.Summary(sql, viewer, r.Text("mid")),
            ["latest_submitted_at"] = r.Long("latest_submitted_at"),
        };
    }

    private static JsonObject Get(ApiCall call)
    {
        var id = call.Body.Int("studio_id");
        return call.Service.Database.Read(sql =>
        {
            var entry = sql.Single("SELECT * FROM studios WHERE studio_id = $id", r => Entry(sql, call.Mid, r), ("$id", id))
                ?? throw new ApiError(ApiCodes.NotFound, "This studio does not exist");
            return new JsonObject { ["studio_detail"] = entry };
        });
    }

    /// <summary>The street's order of a list kind: "hot" by sales then latest submission, "new" by latest submission, "old" by id.</summary>
    internal static string ListOrder(string type) => type switch
    {
        "hot" => "(SELECT COUNT(*) FROM sales x WHERE x.seller_mid = s.mid AND x.using_coupon <> " + MarketApi.AsGift + ") DESC, s.latest_submitted_at DESC",
        "old" => "s.studio_id ASC",
        _ => "s.latest_submitted_at DESC",
    };

    private static JsonObject GetList(ApiCall call)
    {
        // The page's numbers come from the shared paging rules; the answer's count is the number
        // of rows found, which can be lower than the limit.
        var (page, count, offset) = InventoryApi.Paging(call);
        // A missing type becomes the empty text, which ListOrder treats like "new", as it does a
        // value it does not know.
        var type = call.Body.StringOr("type", "", 50);
        // One of three constant orders, never the input itself.
        var order = ListOrder(type);
        return call.Service.Database.Read(sql =>
        {
            // The order text refers to the studios table as s, so the alias must stay. Studios of
            // users with a left_at other than 0 are left out. The closing studio_id settles ties,
            // so that two studios with the same submission time keep their places between pages.
            var list = sql.Query($"""
                SELECT s.* FROM studios s JOIN users u ON u.mid = s.mid WHERE u.left_at = 0
                ORDER BY {order}, s.studio_id DESC LIMIT $limit OFFSET $offset
                """, r => (JsonNode)Entry(sql, call.Mid, r), ("$limit", count), ("$offset", offset));
            return new JsonObject { ["page"] = page, ["count"] = list.Count, ["studio_list"] = new JsonArray([.. list]) };
        });
    }

    /// <summary>Part and colour numbers run 1 to this.</summary>
    public const int PartCount = 3;
    /// <summary>
    /// Counted in text elements, not in chars: a letter followed by a combining accent is two chars
    /// but takes one of the 20.
    /// </summary>
    public const int NameMaxLength = 20;

    /// <summary>
    /// Reads one design number and refuses what lies outside the range, both ends included: 1 and 3
    /// pass, 0 and 4 do not. The key is named in the error so the app can tell which field failed.
    /// </summary>
    private static int Part(ApiCall call, string key)
    {
        var v = call.Body.Int(key);
        if (v < 1 || v > PartCount) throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be 1 to {PartCount}");
        return v;
    }

    /// <summary>Why a studio name cannot be used (after trimming), or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        // Expects a name that is already trimmed; one made only of spaces is caught here only
        // because the caller trimmed it first.
        if (name.Length == 0) return "The studio needs a name";
        if (TextRules.HasHidden(name)) return "The studio name may not hold control or invisible characters";
        if (new System.Globalization.StringInfo(name).LengthInTextElements > NameMaxLength)
            return $"The studio name is longer than {NameMaxLength} characters";
        // Compared by nickname key, the form the reserved list is looked up in, and not by the
        // text as typed.
        if (AccountRules.ReservedNicknames.Contains(AccountRules.NicknameKey(name))) return "This studio name is reserved";
        return null;
    }

    /// <summary>One studio a user: registering again changes its design and keeps its id.</summary>
    private static JsonObject Register(ApiCall call)
    {
        // The trimmed and converted form is what gets checked and what gets stored, so the rules
        // hold for the saved name and not just for the typed one.
        var name = AccountRules.NicknameForm(call.Body.String("studio_name", 200).Trim());
        if (NameProblem(name) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
        var description = call.Body.StringOr("studio_description", "", 200);
        var sign = call.Body.String("sign_kind", 4);
        if (sign is not ("L" or "S")) throw new ApiError(ApiCodes.BadRequest, "\"sign_kind\" must be L or S");
        // Building this list runs the range checks, so a bad number throws before the database is
        // touched.
        var values = new (string, object?)[]
        {
            ("$mid", call.Mid), ("$name", name), ("$desc", description),
            ("$top", Part(call, "top_no")), ("$topc", Part(call, "top_color")),
            ("$body", Part(call, "body_no")), ("$bodyc", Part(call, "body_color")),
            ("$sign", sign), ("$signno", Part(call, "sign_no")), ("$signc", Part(call, "sign_color")),
            ("$interior", Part(call, "interior_no")), ("$now", call.Now),
        };
        return call.Service.Database.Write(sql =>
        {
            // A first registration inserts; a later one meets the conflict on mid and updates only
            // the name, description and design. studio_id, created_at and latest_submitted_at keep
            // their values, so editing a studio does not move it up in the "new" list.
            sql.Execute("""
                INSERT INTO studios (mid, name, description, top_no, top_color, body_no, body_color, sign_kind, sign_no,
                    sign_color, interior_no, latest_submitted_at, created_at)
                VALUES ($mid, $name, $desc, $top, $topc, $body, $bodyc, $sign, $signno, $signc, $interior, $now, $now)
                ON CONFLICT (mid) DO UPDATE SET name = $name, description = $desc, top_no = $top, top_color = $topc,
                    body_no = $body, body_color = $bodyc, sign_kind = $sign, sign_no = $signno, sign_color = $signc,
                    interior_no = $interior
                """, values);
            // Read back in the same callback, so the answer holds the stored row, its id included.
            return new JsonObject { ["studio"] = StudioOf(sql, call.Mid) };
        });
    }

    /// <summary>
    /// Shared by both picture routes, which differ only in the column and file name they pass.
    /// </summary>
    private static JsonObject SavePicture(ApiCall call, string column, string file)
    {
        var id = call.Body.Int("studio_id");
        var png = call.File("image", Imaging.PictureSizes.Share);
        // A null owner means that no studio has this id, which is answered apart from a studio
        // that belongs to someone else.
        var owner = call.Service.Database.Read(sql => sql.Scalar<string>("SELECT mid FROM studios WHERE studio_id = $id", ("$id", id)))
            ?? throw new ApiError(ApiCodes.NotFound, "This studio does not exist");
        if (owner != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the studio's owner can change its pictures");
        // Built from a whole number and a fixed file name, so a new upload for studio 7 goes to
        // the same studios/7/share.png as the last one.
        var path = $"studios/{id}/{file}";
        // Saved before the path is recorded: if saving throws, the row is not pointed at a picture
        // that was never written.
        call.Service.Images.Save(path, png.Span);
        // The column name is one of two constants of this file, never input.
        call.Service.Database.Write(sql => sql.Execute($"UPDATE studios SET {column} = $p WHERE studio_id = $id", ("$p", path), ("$id", id)));
        return ApiCall.Ok();
    }
}

/// <summary>Brands of the street with check-ins, and the charges that frame an acorn purchase and credit it.</summary>
internal static class ShopApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("shop/get_brand", GetBrand);
        routes.AfterLogin("shop/check_in_brand", CheckIn);
        routes.AfterLogin("shop/get_street_info", _ => ApiCall.Ok());
        routes.AfterLogin("payment/get_charge_no", GetChargeNo);
        routes.AfterLogin("payment/complete_charge", CompleteCharge);
        routes.AfterLogin("payment/credit_charge", CreditCharge);
    }

    private static JsonObject GetBrand(ApiCall call)
    {
        var id = call.Body.Int("brand_id");
        return call.Service.Database.Read(sql =>
        {
            // EXISTS gives 1 or 0 for the viewer's own check-in. The join means a brand whose
            // creator has no users row is answered as not existing.
            var brand = sql.Single("""
                SELECT b.*, u.nickname, EXISTS (SELECT 1 FROM brand_check_ins c WHERE c.brand_id = b.brand_id AND c.mid = $viewer) AS checked
                FROM brands b JOIN users u ON u.mid = b.creator_mid WHERE b.brand_id = $id
                """, r => new JsonObject
                {
                    ["brand_id"] = r.Int("brand_id"),
                    ["name"] = r.Text("name"),
                    ["folder_path"] = r.Text("folder_path"),
                    ["street_no"] = r.Int("street_no"),
                    ["floor_no"] = r.Int("floor_no"),
                    ["is_check_in"] = r.Int("checked"),
                    ["creator_mid"] = r.Text("creator_mid"),
                    ["creator_nickname"] = r.Text("nickname"),
                    ["creator_profile_image"] = 0,
                }, ("$id", id), ("$viewer", call.Mid)) ?? throw new ApiError(ApiCodes.NotFound, "This brand does not exist");
            return new JsonObject { ["brand"] = brand };
        });
    }

    private static JsonObject CheckIn(ApiCall call)
    {
        var id = call.Body.Int("brand_id");
        call.Service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM brands WHERE brand_id = $id", ("$id", id)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This brand does not exist");
            // OR IGNORE passes over a row that would break a uniqueness rule of the table, so such
            // a repeat changes nothing and is still answered as ok.
            sql.Execute("INSERT OR IGNORE INTO brand_check_ins (mid, brand_id, checked_in_at) VALUES ($mid, $id, $now)",
                ("$mid", call.Mid), ("$id", id), ("$now", call.Now));
        });
        return ApiCall.Ok();
    }

    private static JsonObject GetChargeNo(ApiCall call)
    {
        var age = call.Body.Int("age_type");
        var product = call.Body.String("product_id", 100);
        var currency = call.Body.String("currency_code", 3);
        if (product.Length == 0 || currency.Length != 3) throw new ApiError(ApiCodes.BadRequest, "A product and a three-letter currency are needed");
        if (age is < 1 or > 3) throw new ApiError(ApiCodes.BadRequest, "\"age_type\" must be 1, 2 or 3");
        return call.Service.Database.Write(sql =>
        {
            // Scalar's 0 is taken to mean that no pack was found, so a real pack may not have the
            // number 0. CreditCharge relies on this too when it reads 0 as "not known".
            var productNo = sql.Scalar<long>("SELECT product_no FROM store_products WHERE product_id = $p", ("$p", product));
            if (productNo == 0) throw new ApiError(ApiCodes.NotFound, "There is no such acorn pack");
            // Both the pack's id and its number are kept: crediting compares the id with the
            // purchase and finds the acorns by the number.
            sql.Execute("""
                INSERT INTO charges (mid, age_type, product_id, currency_code, created_at, product_no) VALUES ($mid, $age, $p, $c, $now, $no)
                """, ("$mid", call.Mid), ("$age", age), ("$p", product), ("$c", currency), ("$now", call.Now), ("$no", productNo));
            var no = sql.Scalar<long>("SELECT last_insert_rowid()");
            // Numbers handed out stay within a 32-bit int: 2147483647 is the last one, and the
            // next is refused.
            if (no > int.MaxValue) throw new ApiError(ApiCodes.InternalError, "No charge numbers are left");
            return new JsonObject { ["charge_no"] = no, ["product_no"] = productNo };
        });
    }

    /// <summary>
    /// Credits the pack's acorns for a store purchase: the charge must be the caller's and the receipt must name a
    /// recorded purchase of that pack made for that charge number and used by no other charge; a pack number of 0
    /// (an app delivering a purchase again after a restart no longer knows it) stands for the charge's own. Once only: asked
    /// again for the same charge and receipt it credits nothing and answers the balance.
    /// </summary>
    private static JsonObject CreditCharge(ApiCall call)
    {
        var no = ChargeNumber(call);
        var productNo = call.Body.Int("product_no");
        var receipt = call.Body.String("receipt", 200);
        // Purchases are found by the hash of the receipt, so this must be the same function that
        // the store used when it recorded the purchase.
        var hash = StoreEndpoints.HashReceipt(receipt);
        return call.Service.Database.Write(sql =>
        {
            var charge = sql.Single("SELECT product_id, product_no, credited_at FROM charges WHERE charge_no = $no AND mid = $mid",
                r => new { Product = r.Text("product_id"), No = r.Int("product_no"), Credited = r.Long("credited_at") },
                ("$no", no), ("$mid", call.Mid));
            var purchase = sql.Single("SELECT product_id, account_token, used_charge_no FROM store_purchases WHERE receipt_hash = $h",
                r => new { Product = r.Text("product_id"), Token = r.Text("account_token"), Used = r.Long("used_charge_no") }, ("$h", hash));
            // One answer covers all mismatches. For charge 12 the purchase's token must be exactly
            // "12", its pack must be the charge's, and its used_charge_no must be 0 or 12.
            if (charge == null || purchase == null || (productNo != 0 && charge.No != productNo) || purchase.Product != charge.Product
                || purchase.Token != no.ToString(System.Globalization.CultureInfo.InvariantCulture) || (purchase.Used != 0 && purchase.Used != no))
                throw new ApiError(ApiCodes.NotAllowed, "This purchase cannot be credited");
            if (charge.Credited != 0)
            {
                // A repeat is answered with the balance only for the receipt that paid this
                // charge. A second, unused receipt made for the same charge still has 0 here and
                // is refused.
                if (purchase.Used != no) throw new ApiError(ApiCodes.NotAllowed, "This purchase cannot be credited");
                return new JsonObject { ["code"] = 1103, ["money"] = Wallet.Money(sql, call.Mid), ["credited_money"] = 0 };
            }
            // The amount comes from the catalogue row of the charge's pack as it stands now, never
            // from the request.
            var acorns = sql.Scalar<long>("SELECT acorns FROM store_products WHERE product_no = $no", ("$no", charge.No));
            var money = Wallet.Credit(sql, call.Mid, acorns);
            // Both marks are needed: this one keeps the receipt from paying another charge, and
            // credited_at below keeps the charge from being paid twice.
            sql.Execute("UPDATE store_purchases SET used_charge_no = $no WHERE receipt_hash = $h AND used_charge_no = 0", ("$no", no), ("$h", hash));
            sql.Execute("UPDATE charges SET credited_at = $now WHERE charge_no = $no", ("$now", call.Now), ("$no", no));
            return new JsonObject { ["money"] = money, ["credited_money"] = acorns };
        });
    }

    /// <summary>
    /// Accepts only a JSON number that fits a long; a missing key, the text "12" and 12.5 are
    /// refused.
    /// </summary>
    static long ChargeNumber(ApiCall call) =>
        call.Body.Json["charge_no"] is JsonValue v && v.TryGetValue<long>(out var n) ? n
            : throw new ApiError(ApiCodes.BadRequest, "\"charge_no\" must be a whole number");

    /// <summary>Closes the signed-in user's charge once its purchase has been credited.</summary>
    private static JsonObject CompleteCharge(ApiCall call)
    {
        var no = ChargeNumber(call);
        call.Service.Database.Write(sql =>
        {
            // The WHERE clause carries the whole rule, and 0 changed rows means it failed: the
            // charge is unknown, another user's, not credited or already closed. Completing the
            // same charge a second time is therefore answered as not found.
            if (sql.Execute("UPDATE charges SET completed_at = $now WHERE charge_no = $no AND mid = $mid AND completed_at = 0 AND credited_at != 0",
                    ("$now", call.Now), ("$no", no), ("$mid", call.Mid)) == 0)
                throw new ApiError(ApiCodes.NotFound, "There is no credited open charge with this number");
        });
        return ApiCall.Ok();
    }
}
