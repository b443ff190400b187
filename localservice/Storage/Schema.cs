/*
 * Holds the SQL scripts that build the service's SQLite database and the code that brings a file
 * from the version it has to the newest one. Migrate opens one connection, compares the file's
 * user_version with the length of the script array and runs the scripts from that index on,
 * raising the number along with each. Progress lives only in the file, so a start that finds it
 * current runs no script. Later scripts alter tables, drop indexes and fill columns that earlier
 * ones made, so they work only in array order. Code that queries these tables needs Migrate to
 * have finished first.
 */
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Storage;

/// <summary>
/// The schema as an ordered list of migrations. The database's user_version says how many have run;
/// start-up runs the rest, each in its own transaction. Append new steps, never edit a shipped one.
/// </summary>
public static class Schema
{
    /// <summary>
    /// The script at index i takes a file from version i to i + 1, so inserting, removing or
    /// reordering entries would make existing files skip or repeat steps. Columns added as NOT NULL
    /// carry a default because SQLite demands one for rows already there; used_at, sold_count and
    /// like_total are then filled from existing data in the same script. Both counts are filled
    /// before their triggers exist and afterwards move by one per row. A sale inserted adds 1,
    /// cancelling it takes 1 off, and deleting it after that takes nothing, since sales_uncounted
    /// requires canceled_at = 0.
    /// </summary>
    private static readonly string[] Migrations =
    [
        // 1: accounts, catalogue and the start-up road
        """
        CREATE TABLE service_values (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE users (
            mid TEXT PRIMARY KEY,
            email TEXT UNIQUE,
            password_hash TEXT,
            is_guest INTEGER NOT NULL DEFAULT 1,
            nickname TEXT NOT NULL,
            nickname_key TEXT NOT NULL,
            description TEXT NOT NULL DEFAULT '',
            gender TEXT NOT NULL DEFAULT 'N',
            language_code TEXT NOT NULL DEFAULT 'en',
            country_code TEXT NOT NULL DEFAULT '',
            device_id TEXT NOT NULL DEFAULT '',
            os TEXT NOT NULL DEFAULT '',
            push_token TEXT NOT NULL DEFAULT '',
            profile_folder_path TEXT NOT NULL DEFAULT '',
            choice_model_id INTEGER NOT NULL DEFAULT 0,
            money INTEGER NOT NULL DEFAULT 0,
            gift_money INTEGER NOT NULL DEFAULT 0,
            coupon INTEGER NOT NULL DEFAULT 0,
            coupon_charge_at INTEGER NOT NULL DEFAULT 0,
            point INTEGER NOT NULL DEFAULT 0,
            daily_touch_count INTEGER NOT NULL DEFAULT 0,
            daily_touch_day INTEGER NOT NULL DEFAULT 0,
            taste_group_at INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            left_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX users_nickname ON users(nickname_key, left_at);
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            mid TEXT NOT NULL REFERENCES users(mid),
            created_at INTEGER NOT NULL
        );
        CREATE INDEX tokens_mid ON tokens(mid);
        CREATE TABLE categories (
            category INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            is_room INTEGER NOT NULL DEFAULT 0,
            icon TEXT NOT NULL DEFAULT '',
            market_icon TEXT NOT NULL DEFAULT '',
            minimum_price INTEGER NOT NULL DEFAULT 0,
            display_in_inventory INTEGER NOT NULL DEFAULT 1,
            pos INTEGER NOT NULL
        );
        CREATE TABLE subcategories (
            subcategory INTEGER NOT NULL,
            category INTEGER NOT NULL REFERENCES categories(category),
            name TEXT NOT NULL,
            icon TEXT NOT NULL DEFAULT '',
            mannequin INTEGER NOT NULL DEFAULT 0,
            thumbnail_1x REAL NOT NULL DEFAULT 0.5,
            thumbnail_2x REAL NOT NULL DEFAULT 1,
            pos INTEGER NOT NULL,
            PRIMARY KEY (category, subcategory)
        );
        CREATE TABLE emojisets (
            emojiset_id INTEGER PRIMARY KEY,
            pos INTEGER NOT NULL
        );
        CREATE TABLE emojis (
            emojiset_id INTEGER NOT NULL REFERENCES emojisets(emojiset_id),
            emoji_id INTEGER NOT NULL,
            eye_a_x REAL NOT NULL, eye_a_y REAL NOT NULL,
            eye_b_x REAL NOT NULL, eye_b_y REAL NOT NULL,
            PRIMARY KEY (emojiset_id, emoji_id)
        );
        CREATE TABLE notices (
            notice_id INTEGER PRIMARY KEY,
            notice_type INTEGER NOT NULL,
            title_en TEXT NOT NULL, title_ja TEXT NOT NULL,
            body_en TEXT NOT NULL, body_ja TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            is_start INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE report_reasons (
            language_code TEXT NOT NULL,
            pos INTEGER NOT NULL,
            content_id INTEGER NOT NULL,
            content TEXT NOT NULL,
            PRIMARY KEY (language_code, pos)
        );
        CREATE TABLE reports (
            report_id INTEGER PRIMARY KEY AUTOINCREMENT,
            reporter_mid TEXT NOT NULL,
            content_type TEXT NOT NULL,
            content_id INTEGER NOT NULL,
            comment_id INTEGER NOT NULL,
            report_content_pos INTEGER NOT NULL,
            opinion TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE server_blocked_users (mid TEXT PRIMARY KEY);
        CREATE TABLE server_blocked_itemsets (itemset_id INTEGER PRIMARY KEY);
        CREATE TABLE coordinations (
            coordination_id INTEGER PRIMARY KEY,
            mid TEXT NOT NULL REFERENCES users(mid),
            model_id INTEGER NOT NULL DEFAULT 0,
            background_itemset_id INTEGER NOT NULL DEFAULT 0,
            content TEXT NOT NULL DEFAULT '',
            avatar_image_path TEXT NOT NULL DEFAULT '',
            background_image_path TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL,
            deleted INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX coordinations_mid ON coordinations(mid);
        CREATE TABLE taste_coordinations (
            coordination_id INTEGER PRIMARY KEY REFERENCES coordinations(coordination_id),
            pos INTEGER NOT NULL
        );
        CREATE TABLE taste_groups (
            mid TEXT NOT NULL REFERENCES users(mid),
            pos INTEGER NOT NULL,
            taste_mid TEXT NOT NULL,
            PRIMARY KEY (mid, pos)
        );
        """,
        // 2: profiles, points, activity messages and gifts between users
        """
        CREATE TABLE point_records (
            record_id INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL REFERENCES users(mid),
            difference INTEGER NOT NULL,
            reason TEXT NOT NULL,
            itemset_name TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL
        );
        CREATE INDEX point_records_mid ON point_records(mid, created_at);
        CREATE TABLE social_messages (
            message_id INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL REFERENCES users(mid),
            message_type TEXT NOT NULL,
            content_type TEXT NOT NULL,
            content_id INTEGER NOT NULL DEFAULT 0,
            payload TEXT NOT NULL DEFAULT '',
            from_mid TEXT NOT NULL REFERENCES users(mid),
            money INTEGER NOT NULL DEFAULT 0,
            money_received_at INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX social_messages_mid ON social_messages(mid, created_at);
        CREATE TABLE user_gifts (
            gift_id INTEGER PRIMARY KEY AUTOINCREMENT,
            world_id INTEGER NOT NULL,
            sender_mid TEXT NOT NULL REFERENCES users(mid),
            receiver_mid TEXT NOT NULL REFERENCES users(mid),
            gift_type TEXT NOT NULL,
            gift_count INTEGER NOT NULL,
            title_en TEXT NOT NULL, title_ja TEXT NOT NULL,
            message_en TEXT NOT NULL, message_ja TEXT NOT NULL,
            sent_at INTEGER NOT NULL,
            received_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX user_gifts_receiver ON user_gifts(receiver_mid, world_id, received_at);
        """,
        // 3: item sets and what users hold and wear of them; likes, posts, bookmarks and comments
        """
        CREATE TABLE itemsets (
            itemset_id INTEGER PRIMARY KEY,
            model_id INTEGER NOT NULL DEFAULT 0,
            name TEXT NOT NULL DEFAULT '',
            model_color INTEGER NOT NULL DEFAULT 0,
            category INTEGER NOT NULL DEFAULT 0,
            subcategory INTEGER NOT NULL DEFAULT 0,
            thumbnail_path TEXT NOT NULL DEFAULT '',
            customizer_mid TEXT NOT NULL DEFAULT '0',
            base_itemset_id INTEGER NOT NULL DEFAULT 0,
            gacha_id INTEGER NOT NULL DEFAULT 0,
            rarity TEXT NOT NULL DEFAULT 'N',
            ignore_face INTEGER NOT NULL DEFAULT 0,
            ignore_upper INTEGER NOT NULL DEFAULT 0,
            ignore_lower INTEGER NOT NULL DEFAULT 0,
            price INTEGER NOT NULL DEFAULT 0,
            is_on_sale INTEGER NOT NULL DEFAULT 0,
            current_price INTEGER NOT NULL DEFAULT 0,
            sale_started_at INTEGER NOT NULL DEFAULT 0,
            sale_option INTEGER NOT NULL DEFAULT 1,
            can_give_gift INTEGER NOT NULL DEFAULT 0,
            received_gift_count INTEGER NOT NULL DEFAULT 0,
            max_gift_count INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            ended_at INTEGER NOT NULL DEFAULT 0,
            deleted INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX itemsets_customizer ON itemsets(customizer_mid, deleted);
        CREATE INDEX itemsets_subcategory ON itemsets(subcategory, model_id);
        CREATE TABLE items (
            item_id INTEGER PRIMARY KEY,
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            pos INTEGER NOT NULL DEFAULT 0,
            image_path TEXT NOT NULL DEFAULT '',
            layer INTEGER NOT NULL DEFAULT 0,
            layer_x REAL NOT NULL DEFAULT 0,
            layer_y REAL NOT NULL DEFAULT 0,
            eye_a_x REAL NOT NULL DEFAULT 0, eye_a_y REAL NOT NULL DEFAULT 0,
            eye_b_x REAL NOT NULL DEFAULT 0, eye_b_y REAL NOT NULL DEFAULT 0
        );
        CREATE INDEX items_itemset ON items(itemset_id, pos);
        CREATE TABLE user_itemsets (
            mid TEXT NOT NULL REFERENCES users(mid),
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            own_count INTEGER NOT NULL DEFAULT 1,
            acquired_at INTEGER NOT NULL,
            PRIMARY KEY (mid, itemset_id)
        );
        CREATE INDEX user_itemsets_itemset ON user_itemsets(itemset_id);
        CREATE TABLE wearing (
            mid TEXT NOT NULL REFERENCES users(mid),
            model_id INTEGER NOT NULL,
            pos INTEGER NOT NULL,
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            PRIMARY KEY (mid, model_id, pos)
        );
        CREATE INDEX wearing_itemset ON wearing(mid, itemset_id);
        CREATE TABLE likes (
            mid TEXT NOT NULL REFERENCES users(mid),
            target_type TEXT NOT NULL,
            target_id INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (mid, target_type, target_id)
        );
        CREATE INDEX likes_target ON likes(target_type, target_id);
        CREATE TABLE posts (
            post_id INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL REFERENCES users(mid),
            language_code TEXT NOT NULL,
            content TEXT NOT NULL DEFAULT '',
            category INTEGER NOT NULL DEFAULT 0,
            scope INTEGER NOT NULL DEFAULT 0,
            avatar_image_path TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL,
            modified_at INTEGER NOT NULL DEFAULT 0,
            deleted INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX posts_board ON posts(deleted, language_code, category, post_id);
        CREATE INDEX posts_mid ON posts(mid, deleted, post_id);
        CREATE TABLE bookmarks (
            mid TEXT NOT NULL REFERENCES users(mid),
            post_id INTEGER NOT NULL REFERENCES posts(post_id),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (mid, post_id)
        );
        CREATE TABLE comments (
            comment_id INTEGER PRIMARY KEY AUTOINCREMENT,
            content_type TEXT NOT NULL,
            content_id INTEGER NOT NULL,
            mid TEXT NOT NULL REFERENCES users(mid),
            comment TEXT NOT NULL DEFAULT '',
            is_private INTEGER NOT NULL DEFAULT 0,
            mention_mid TEXT NOT NULL DEFAULT '',
            avatar_image_path TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL,
            deleted INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX comments_content ON comments(content_type, content_id, deleted, comment_id);
        """,
        // 4: when each token was last used, so long-idle ones are refused
        """
        ALTER TABLE tokens ADD COLUMN used_at INTEGER NOT NULL DEFAULT 0;
        UPDATE tokens SET used_at = created_at;
        """,
        // 5: models, follows, touches, studios, outfits' worn sets, market sales, gachas, charges, brands,
        // the gift box and worlds
        """
        CREATE TABLE models (
            model_id INTEGER PRIMARY KEY,
            name TEXT NOT NULL, name_ja TEXT NOT NULL,
            description TEXT NOT NULL, description_ja TEXT NOT NULL,
            sex TEXT NOT NULL,
            is_offered INTEGER NOT NULL DEFAULT 0,
            is_starter INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE model_layers (
            model_id INTEGER NOT NULL REFERENCES models(model_id),
            layer INTEGER NOT NULL,
            type INTEGER NOT NULL,
            name TEXT NOT NULL,
            layer_order INTEGER NOT NULL,
            PRIMARY KEY (model_id, layer)
        );
        CREATE TABLE user_models (
            mid TEXT NOT NULL REFERENCES users(mid),
            model_id INTEGER NOT NULL REFERENCES models(model_id),
            model_color INTEGER NOT NULL DEFAULT 1,
            acquired_at INTEGER NOT NULL,
            PRIMARY KEY (mid, model_id)
        );
        CREATE TABLE default_wearing (
            model_id INTEGER NOT NULL REFERENCES models(model_id),
            pos INTEGER NOT NULL,
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            PRIMARY KEY (model_id, pos)
        );
        CREATE TABLE new_model_gifts (
            model_id INTEGER NOT NULL REFERENCES models(model_id),
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            PRIMARY KEY (model_id, itemset_id)
        );
        CREATE TABLE new_model_gift_receipts (
            mid TEXT NOT NULL REFERENCES users(mid),
            model_id INTEGER NOT NULL,
            received_at INTEGER NOT NULL,
            PRIMARY KEY (mid, model_id)
        );
        ALTER TABLE users ADD COLUMN gift_money_day INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE follows (
            mid TEXT NOT NULL REFERENCES users(mid),
            target_mid TEXT NOT NULL REFERENCES users(mid),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (mid, target_mid)
        );
        CREATE INDEX follows_target ON follows(target_mid);
        CREATE TABLE money_sends (
            sender_mid TEXT NOT NULL REFERENCES users(mid),
            receiver_mid TEXT NOT NULL REFERENCES users(mid),
            day INTEGER NOT NULL,
            money INTEGER NOT NULL,
            sent_at INTEGER NOT NULL,
            received_at INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (sender_mid, receiver_mid, day)
        );
        CREATE INDEX money_sends_receiver ON money_sends(receiver_mid, received_at);
        CREATE TABLE touches (
            host_mid TEXT NOT NULL REFERENCES users(mid),
            toucher_mid TEXT NOT NULL REFERENCES users(mid),
            day INTEGER NOT NULL,
            money INTEGER NOT NULL,
            touched_at INTEGER NOT NULL,
            received_at INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (host_mid, toucher_mid, day)
        );
        CREATE INDEX touches_toucher ON touches(toucher_mid, day);
        CREATE TABLE studios (
            studio_id INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL UNIQUE REFERENCES users(mid),
            name TEXT NOT NULL,
            description TEXT NOT NULL DEFAULT '',
            top_no INTEGER NOT NULL, top_color INTEGER NOT NULL,
            body_no INTEGER NOT NULL, body_color INTEGER NOT NULL,
            sign_kind TEXT NOT NULL, sign_no INTEGER NOT NULL, sign_color INTEGER NOT NULL,
            interior_no INTEGER NOT NULL,
            image_path TEXT NOT NULL DEFAULT '',
            building_image_path TEXT NOT NULL DEFAULT '',
            latest_submitted_at INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE coordination_itemsets (
            coordination_id INTEGER NOT NULL REFERENCES coordinations(coordination_id),
            pos INTEGER NOT NULL,
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            PRIMARY KEY (coordination_id, pos)
        );
        CREATE INDEX coordination_itemsets_itemset ON coordination_itemsets(itemset_id);
        ALTER TABLE coordinations ADD COLUMN share_image_path TEXT NOT NULL DEFAULT '';
        ALTER TABLE itemsets ADD COLUMN price_increase INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE itemsets ADD COLUMN gift_message TEXT NOT NULL DEFAULT '';
        ALTER TABLE itemsets ADD COLUMN share_image_path TEXT NOT NULL DEFAULT '';
        CREATE TABLE sales (
            sale_id INTEGER PRIMARY KEY AUTOINCREMENT,
            itemset_id INTEGER NOT NULL REFERENCES itemsets(itemset_id),
            seller_mid TEXT NOT NULL REFERENCES users(mid),
            buyer_mid TEXT NOT NULL REFERENCES users(mid),
            price INTEGER NOT NULL,
            using_coupon INTEGER NOT NULL DEFAULT 0,
            coordination_id INTEGER NOT NULL DEFAULT 0,
            gacha_id INTEGER NOT NULL DEFAULT 0,
            sold_at INTEGER NOT NULL,
            delivered_at INTEGER NOT NULL DEFAULT 0,
            message TEXT NOT NULL DEFAULT '',
            opened_at INTEGER NOT NULL DEFAULT 0,
            gained_point INTEGER NOT NULL DEFAULT 0,
            coupon_bonus INTEGER NOT NULL DEFAULT 0,
            bonus_received_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX sales_seller ON sales(seller_mid, sale_id);
        CREATE INDEX sales_buyer ON sales(buyer_mid, opened_at);
        CREATE TABLE gachas (
            gacha_id INTEGER PRIMARY KEY AUTOINCREMENT,
            seller_mid TEXT NOT NULL REFERENCES users(mid),
            model_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            price INTEGER NOT NULL,
            image_type INTEGER NOT NULL,
            background_itemset_id INTEGER NOT NULL DEFAULT 0,
            avatar_image_path TEXT NOT NULL DEFAULT '',
            background_image_path TEXT NOT NULL DEFAULT '',
            started_at INTEGER NOT NULL,
            ended_at INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE gacha_plays (
            mid TEXT NOT NULL REFERENCES users(mid),
            gacha_id INTEGER NOT NULL REFERENCES gachas(gacha_id),
            play_count INTEGER NOT NULL,
            last_played_at INTEGER NOT NULL,
            PRIMARY KEY (mid, gacha_id)
        );
        CREATE TABLE charges (
            charge_no INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL REFERENCES users(mid),
            age_type INTEGER NOT NULL,
            product_id TEXT NOT NULL,
            currency_code TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            completed_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE brands (
            brand_id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            folder_path TEXT NOT NULL,
            street_no INTEGER NOT NULL,
            floor_no INTEGER NOT NULL,
            creator_mid TEXT NOT NULL REFERENCES users(mid)
        );
        CREATE TABLE brand_check_ins (
            mid TEXT NOT NULL REFERENCES users(mid),
            brand_id INTEGER NOT NULL REFERENCES brands(brand_id),
            checked_in_at INTEGER NOT NULL,
            PRIMARY KEY (mid, brand_id)
        );
        CREATE TABLE box_gifts (
            gift_id INTEGER PRIMARY KEY AUTOINCREMENT,
            mid TEXT NOT NULL REFERENCES users(mid),
            gift_type TEXT NOT NULL,
            gift_count INTEGER NOT NULL,
            title_en TEXT NOT NULL, title_ja TEXT NOT NULL,
            message_en TEXT NOT NULL, message_ja TEXT NOT NULL,
            sent_at INTEGER NOT NULL,
            received_at INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX box_gifts_mid ON box_gifts(mid, received_at);
        CREATE TABLE worlds (
            world_id INTEGER PRIMARY KEY AUTOINCREMENT,
            creator_mid TEXT NOT NULL REFERENCES users(mid),
            name TEXT NOT NULL,
            description TEXT NOT NULL DEFAULT '',
            point_name TEXT NOT NULL DEFAULT '',
            profile_path TEXT NOT NULL DEFAULT '',
            created_at INTEGER NOT NULL
        );
        CREATE TABLE world_members (
            world_id INTEGER NOT NULL REFERENCES worlds(world_id),
            mid TEXT NOT NULL REFERENCES users(mid),
            point INTEGER NOT NULL DEFAULT 0,
            joined_at INTEGER NOT NULL,
            PRIMARY KEY (world_id, mid)
        );
        """,
        // 6: the model whose wearing list its owner last asked for (the one a list naming no model dresses);
        // the board's page order over live posts, by language and over all
        """
        ALTER TABLE users ADD COLUMN wearing_model_id INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX posts_live_language ON posts(deleted, language_code, post_id);
        CREATE INDEX posts_live ON posts(deleted, post_id);
        """,
        // 7: the highest sale id already listed to each seller, which the sign-in replies send
        """
        ALTER TABLE users ADD COLUMN seen_sale_id INTEGER NOT NULL DEFAULT 0;
        """,
        // 8: the acorn packs of the store, the purchases the store recorded (receipts kept only as hashes), and
        // the pack and crediting time of a charge
        """
        CREATE TABLE store_products (
            product_no INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            product_id TEXT NOT NULL UNIQUE,
            acorns INTEGER NOT NULL,
            price_jpy INTEGER NOT NULL,
            price_usd_cents INTEGER NOT NULL
        );
        CREATE TABLE store_purchases (
            receipt_hash TEXT PRIMARY KEY,
            product_id TEXT NOT NULL,
            account_token TEXT NOT NULL,
            purchased_at INTEGER NOT NULL,
            used_charge_no INTEGER NOT NULL DEFAULT 0
        );
        ALTER TABLE charges ADD COLUMN product_no INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE charges ADD COLUMN credited_at INTEGER NOT NULL DEFAULT 0;
        """,
        // 9: orders cancelled (their seller left) and each listing's count of live sales, kept by triggers so the
        // market's "hot" page walks an index; sales by outfit; the store keeps each purchase's receipt, for the
        // device's store account, until the app has finished it; a departed seller's listings leave the market
        """
        ALTER TABLE sales ADD COLUMN canceled_at INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX sales_itemset ON sales(itemset_id);
        CREATE INDEX sales_coordination ON sales(coordination_id);
        ALTER TABLE itemsets ADD COLUMN sold_count INTEGER NOT NULL DEFAULT 0;
        UPDATE itemsets SET sold_count = (SELECT COUNT(*) FROM sales x WHERE x.itemset_id = itemsets.itemset_id);
        CREATE INDEX itemsets_hot ON itemsets(is_on_sale, deleted, sold_count DESC, sale_started_at DESC, itemset_id DESC);
        CREATE TRIGGER sales_counted AFTER INSERT ON sales WHEN NEW.canceled_at = 0 BEGIN
            UPDATE itemsets SET sold_count = sold_count + 1 WHERE itemset_id = NEW.itemset_id;
        END;
        CREATE TRIGGER sales_uncounted AFTER DELETE ON sales WHEN OLD.canceled_at = 0 BEGIN
            UPDATE itemsets SET sold_count = sold_count - 1 WHERE itemset_id = OLD.itemset_id;
        END;
        CREATE TRIGGER sales_canceled AFTER UPDATE OF canceled_at ON sales WHEN OLD.canceled_at = 0 AND NEW.canceled_at <> 0 BEGIN
            UPDATE itemsets SET sold_count = sold_count - 1 WHERE itemset_id = NEW.itemset_id;
        END;
        ALTER TABLE store_purchases ADD COLUMN store_user TEXT NOT NULL DEFAULT '';
        ALTER TABLE store_purchases ADD COLUMN receipt TEXT NOT NULL DEFAULT '';
        ALTER TABLE store_purchases ADD COLUMN finished_at INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX store_purchases_unfinished ON store_purchases(store_user, finished_at);
        UPDATE itemsets SET is_on_sale = 0, can_give_gift = 0
            WHERE is_on_sale = 1 AND customizer_mid IN (SELECT mid FROM users WHERE left_at <> 0);
        """,
        // 10: the seller's listed-sale mark as the current walk of their order list began, so its pages agree
        """
        ALTER TABLE users ADD COLUMN order_walk_sale_id INTEGER NOT NULL DEFAULT 0;
        """,
        // 11: follower and following lists in the order they are listed (newest follow first), so a page is read from
        // the index where it starts instead of sorting every follow of the user
        """
        DROP INDEX follows_target;
        CREATE INDEX follows_target_listed ON follows(target_mid, created_at DESC, mid);
        CREATE INDEX follows_mid_listed ON follows(mid, created_at DESC, target_mid);
        """,
        // 12: every paged list in the order it is listed, so a page seeks through an index from where the page before
        // ended; each outfit's count of likes, kept by triggers so the "hot" outfits walk an index too; a gacha's sets
        // by gacha, which each listed gacha counts
        """
        ALTER TABLE coordinations ADD COLUMN like_total INTEGER NOT NULL DEFAULT 0;
        UPDATE coordinations SET like_total = (SELECT COUNT(*) FROM likes l
            WHERE l.target_type = 'coordination' AND l.target_id = coordinations.coordination_id);
        CREATE TRIGGER likes_coordination_counted AFTER INSERT ON likes WHEN NEW.target_type = 'coordination' BEGIN
            UPDATE coordinations SET like_total = like_total + 1 WHERE coordination_id = NEW.target_id;
        END;
        CREATE TRIGGER likes_coordination_uncounted AFTER DELETE ON likes WHEN OLD.target_type = 'coordination' BEGIN
            UPDATE coordinations SET like_total = like_total - 1 WHERE coordination_id = OLD.target_id;
        END;
        DROP INDEX coordinations_mid;
        CREATE INDEX coordinations_listed ON coordinations(deleted, created_at DESC, coordination_id DESC);
        CREATE INDEX coordinations_mid_listed ON coordinations(mid, deleted, created_at DESC, coordination_id DESC);
        CREATE INDEX coordinations_hot ON coordinations(deleted, like_total DESC, coordination_id DESC);
        CREATE INDEX posts_timeline ON posts(deleted, created_at DESC, post_id DESC);
        CREATE INDEX posts_mid_timeline ON posts(mid, deleted, created_at DESC, post_id DESC);
        CREATE INDEX bookmarks_listed ON bookmarks(mid, created_at DESC, post_id DESC);
        DROP INDEX itemsets_customizer;
        CREATE INDEX itemsets_customizer_listed ON itemsets(customizer_mid, deleted, created_at DESC, itemset_id DESC);
        CREATE INDEX itemsets_designs_listed ON itemsets(is_on_sale, gacha_id, deleted, created_at DESC, itemset_id DESC)
            WHERE itemset_id >= 6000000;
        CREATE INDEX itemsets_on_sale_listed ON itemsets(is_on_sale, deleted, sale_started_at DESC, itemset_id DESC);
        CREATE INDEX itemsets_studio_listed ON itemsets(customizer_mid, is_on_sale, deleted, sale_started_at DESC, itemset_id DESC);
        CREATE INDEX notices_listed ON notices(created_at DESC, notice_id DESC);
        CREATE INDEX gachas_listed ON gachas(started_at DESC, gacha_id DESC);
        CREATE INDEX gachas_seller_listed ON gachas(seller_mid, started_at DESC, gacha_id DESC);
        CREATE INDEX gacha_plays_listed ON gacha_plays(mid, last_played_at DESC, gacha_id DESC);
        CREATE INDEX itemsets_gacha ON itemsets(gacha_id) WHERE gacha_id <> 0;
        """,
    ];

    /// <summary>
    /// The version a file carries once Migrate has completed, which is 12 with the 12 scripts
    /// above. It comes from the array's length, so appending a script raises it without a second
    /// number to keep in step.
    /// </summary>
    public static int Version => Migrations.Length;

    /// <summary>Brings the file up to the newest schema; returns true when the database was empty before.</summary>
    public static bool Migrate(Database database)
    {
        // One connection serves the whole upgrade and is disposed on return or on an exception.
        // The journal mode is set on it before the first transaction begins, because SQLite cannot
        // switch into or out of WAL inside a transaction. That also puts it ahead of the version
        // check, so a file that is then refused as too new has already been asked to use WAL.
        using var connection = database.Open();
        // WAL lets readers run beside the one writer; the setting is kept in the file.
        new Sql(connection).Execute("PRAGMA journal_mode = WAL;");
        // SQLite keeps user_version in the database header and reports 0 for a file where it was
        // never set, so a new file needs no special case: 0 means that no script has run and the
        // loop starts at the first. The value is read once, before any step, and is kept unchanged
        // because the result of the method depends on where the file started.
        var current = new Sql(connection).Scalar<long>("PRAGMA user_version;");
        // A file at exactly the newest version passes here and the loop below then runs zero
        // times; only a higher number is refused, such as 13 against 12 scripts. Without this
        // check the loop would be skipped for such a file as well, and the service would go on
        // with a schema its statements were not written for. The exception comes before any script
        // has run, so the file's tables and its version stay as they were.
        if (current > Migrations.Length)
            throw new InvalidOperationException(
                $"The database {database.FilePath} has schema version {current}, newer than this service ({Migrations.Length}). Start with --reset or use a newer build.");
        // The version doubles as the index of the first script still to run, because version n
        // means that entries 0 to n - 1 are done. A file at version 9 runs indexes 9, 10 and 11,
        // which are the scripts numbered 10, 11 and 12, and ends at version 12. The cast to int
        // loses nothing: user_version is a 32-bit value in SQLite, and the check above has already
        // capped it at the array's length.
        for (var step = (int)current; step < Migrations.Length; step++)
        {
            // Passing deferred: false makes SQLite take the write lock when the transaction begins
            // instead of at its first write, so a lock held by another connection shows up here,
            // before any of the script has run. The transaction is declared inside the loop, so
            // each step gets its own. If a statement throws, leaving the block disposes the
            // transaction uncommitted, which rolls this step back while the steps committed before
            // it stay.
            using var transaction = connection.BeginTransaction(deferred: false);
            // A new Sql is made for each step because it has to carry that step's transaction.
            // Microsoft.Data.Sqlite refuses to execute a command that does not name the
            // transaction pending on its connection, so the Sql objects made above without one
            // could not be reused here.
            var sql = new Sql(connection, transaction);
            // The whole script goes over as one text of many statements. It must not be cut at
            // semicolons to run them singly, because the trigger bodies in scripts 9 and 12 hold
            // semicolons of their own between BEGIN and END. The scripts create tables and indexes
            // without IF NOT EXISTS, so running one again on a file that already has its changes
            // fails instead of passing unnoticed; the version number is what keeps that from
            // happening.
            sql.Execute(Migrations[step]);
            // user_version cannot take a parameter; the value is our own integer.
            sql.Execute($"PRAGMA user_version = {step + 1};");
            // The script's changes and the new user_version become permanent together here, since
            // SQLite treats table changes and this header value as part of the transaction. If the
            // process stops earlier, say during the script at index 4, the file still says 4 and
            // holds nothing of that script, so the next start runs it again from its beginning.
            // Setting the number after the commit would open a gap in which the changes were kept
            // but not counted, and the repeat would then fail on tables that already exist.
            transaction.Commit();
        }
        // Tests the version read before the loop, not the one the file has now, so a new file
        // gives true although it has just reached the newest version. Emptiness is judged by the
        // number alone; no table is looked at. If a first start fails after some steps were
        // committed, say the first two, the next start reads 2, runs the rest and returns false. A
        // caller that acts on true therefore sees it only from a run that began at version 0 and
        // completed every step.
        return current == 0;
    }
}
