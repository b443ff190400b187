/*
 * Tries Database, its Sql wrapper and FileRoot on a real SQLite file in a temporary folder that
 * each test gets anew. The constructor migrates the schema and adds the user 'writer', whom
 * comments may refer to; 'nobody' has no row, so a comment by it breaks a foreign key. Comments
 * carry a telling avatar path, and CommentPictures reads these back to show which writes landed
 * and in what order. The tests of grouped writes block the writer with one write, queue others
 * behind it and then let go.
 */
using Lumvex.TestSupport;
using Lumvex.LocalService.Files;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Tests.Storage;

/// <summary>The one writer: its transactions, what a failed one leaves behind, and the statements it keeps prepared.</summary>
public sealed class DatabaseTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "database-" + Guid.NewGuid().ToString("N"));
    private readonly Database _database;

    public DatabaseTests()
    {
        Directory.CreateDirectory(_dir);
        _database = new Database(_dir);
        Schema.Migrate(_database);
        _database.Write(sql => sql.Execute(
            "INSERT INTO users (mid, nickname, nickname_key, created_at) VALUES ('writer', 'Writer', 'writer', 1)"));
    }

    public void Dispose()
    {
        // The writer is closed and the pool cleared first, because an open connection would keep
        // the database file in use while the folder is deleted.
        _database.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The path serves as the row's label in the assertions. The fixed text 'hello' matters too:
    /// tests look for any other text to find rows that a refused write changed. Of the values here,
    /// mid must name an existing user; no post is needed.
    /// </summary>
    private void InsertComment(Sql sql, string mid, string path) => sql.Execute("""
        INSERT INTO comments (content_type, content_id, mid, comment, avatar_image_path, created_at)
        VALUES ('post', 1, $mid, 'hello', $path, 2)
        """, ("$mid", mid), ("$path", path));

    /// <summary>
    /// Ordered by comment_id, so the list shows the order in which the rows were inserted. It goes
    /// through Read and so sees only what was committed.
    /// </summary>
    private List<string> CommentPictures() =>
        _database.Read(sql => sql.Query("SELECT avatar_image_path FROM comments ORDER BY comment_id", r => r.GetString(0)));

    // Reads and the writer take connections from a pool; one handed out again must keep the settings a new one gets.
    [Fact]
    public void Every_connection_has_the_services_settings_whether_new_or_from_the_pool()
    {
        (long Busy, long ForeignKeys, long Synchronous) Settings(Sql sql) =>
            (sql.Scalar<long>("PRAGMA busy_timeout"), sql.Scalar<long>("PRAGMA foreign_keys"), sql.Scalar<long>("PRAGMA synchronous"));
        // A wait of 10000 ms on a locked file, foreign keys enforced, and synchronous at 1, which
        // is SQLite's NORMAL.
        var expected = (10000L, 1L, 1L);
        // The first round meets new connections and the second those returned to the pool. The
        // pool is emptied after the second, so the third meets new ones again.
        for (var round = 0; round < 3; round++)
        {
            Assert.Equal(expected, _database.Read(Settings));
            Assert.Equal(expected, _database.Write(Settings));
            using (var held = _database.Open())
            using (var second = _database.Open())
            {
                // Two at once: the second cannot be the first's pooled connection.
                Assert.Equal(expected, Settings(new Sql(held)));
                Assert.Equal(expected, Settings(new Sql(second)));
            }
            if (round == 1) SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public void A_picture_saved_before_its_row_is_taken_away_when_the_commit_fails_and_the_next_write_commits()
    {
        var images = new FileRoot(Path.Combine(_dir, "images"));
        var picture = new byte[] { 1, 2, 3, 4 };
        string? tried = null;

        // The row breaks a foreign key checked only at COMMIT, so the work itself runs to its end.
        var failure = Assert.Throws<SqliteException>(() => images.SaveBefore("comments", "picture_1x.png", picture, path =>
            _database.Write(sql =>
            {
                // The path is kept for the checks after the failure. That the file exists at this
                // point shows it was saved before the row was written.
                tried = path;
                Assert.True(images.Exists(path));
                // SQLite drops this setting when the transaction ends, so it does not loosen the
                // checks of later writes.
                sql.Execute("PRAGMA defer_foreign_keys = ON;");
                InsertComment(sql, "nobody", path);
            })));
        // 19 is SQLite's code for a broken constraint, so the failure is the foreign key's and not
        // some other error.
        Assert.Equal(19, failure.SqliteErrorCode);
        Assert.NotNull(tried);
        Assert.False(images.Exists(tried));
        // The folder itself stays but must be empty, so no temporary or half-written file may be
        // left either.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_dir, "images", "comments")));
        Assert.Empty(CommentPictures());

        string? kept = null;
        // Uses the same name and bytes as the failed try, so anything left over from that one
        // would show here.
        images.SaveBefore("comments", "picture_1x.png", picture, path => _database.Write(sql => InsertComment(sql, "writer", kept = path)));
        Assert.Equal([kept!], CommentPictures());
        Assert.Equal(picture, File.ReadAllBytes(images.Resolve(kept!)!));
        // One entry means that only the picture itself is there, with no helper file beside it.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_dir, "images", "comments")));
    }

    [Fact]
    public void A_refused_write_is_rolled_back_with_its_own_exception_a_write_inside_a_write_is_refused_and_results_come_back()
    {
        var refused = Assert.Throws<ArgumentException>(() => _database.Write(sql =>
        {
            // The row is inserted before the throw, so the empty list below proves a rollback and
            // not merely that nothing was done.
            InsertComment(sql, "writer", "half");
            throw new ArgumentException("refused by its work");
        }));
        Assert.Equal("refused by its work", refused.Message);
        Assert.Empty(CommentPictures());

        // The inner Write throws inside the outer work, which does not catch it. The outer write
        // therefore fails as well, and its own row is rolled back with it.
        Assert.Throws<InvalidOperationException>(() => _database.Write(sql =>
        {
            InsertComment(sql, "writer", "outer");
            _database.Write(inner => InsertComment(inner, "writer", "inner"));
        }));
        Assert.Empty(CommentPictures());

        Assert.Equal(7L, _database.Write(sql => sql.Scalar<long>("SELECT 3 + 4")));
        _database.Write(sql => InsertComment(sql, "writer", "after"));
        Assert.Equal(["after"], CommentPictures());

        // Closed, the writer opens again for the next write.
        _database.Dispose();
        _database.Write(sql => InsertComment(sql, "writer", "reopened"));
        Assert.Equal(["after", "reopened"], CommentPictures());
    }

    [Fact]
    public void Writes_from_many_threads_run_one_at_a_time_so_no_read_then_write_is_lost()
    {
        _database.Write(sql => sql.Execute("INSERT INTO service_values (key, value) VALUES ('counter', '0')"));
        // 16 threads with 25 writes each must count to 400. If two writes read the same value,
        // both would store the same next one and the end would fall short.
        var threads = Enumerable.Range(0, 16).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
                _database.Write(sql =>
                {
                    var value = long.Parse(sql.Scalar<string>("SELECT value FROM service_values WHERE key = 'counter'")!);
                    sql.Execute("UPDATE service_values SET value = $v WHERE key = 'counter'", ("$v", (value + 1).ToString()));
                });
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal("400", _database.Read(sql => sql.Scalar<string>("SELECT value FROM service_values WHERE key = 'counter'")));
    }

    [Fact]
    public async Task Writes_asked_for_while_one_runs_run_in_the_order_asked_each_answering_its_own_caller()
    {
        using var hold = new ManualResetEventSlim();
        using var entered = new ManualResetEventSlim();
        // Write blocks its caller until the write is done, so each call gets a thread of its own;
        // twenty blocked calls on the shared pool could starve it.
        Task<int> Start(Func<Sql, int> work) => Task.Factory.StartNew(() => _database.Write(work), TaskCreationOptions.LongRunning);

        var first = Start(sql =>
        {
            entered.Set();
            hold.Wait();
            InsertComment(sql, "writer", "0");
            return 0;
        });
        // Goes on only once the first write is inside its work; otherwise one of the later ones
        // might become the writer.
        Assert.True(entered.Wait(Waits.Limit));

        // Twenty callers queue up behind it, one after another, more than one caller runs for the others.
        var queued = new List<Task<int>>();
        for (var i = 1; i <= 20; i++)
        {
            // The loop has a single i, which later rounds change before the held work runs; the
            // copy keeps each write's own number.
            var n = i;
            queued.Add(Start(sql =>
            {
                InsertComment(sql, "writer", n.ToString());
                // Refuses 3, 8, 13 and 18, each after its insert, so a row that must be undone
                // lies between rows that must stay.
                if (n % 5 == 3) throw new ArgumentException($"refused {n}");
                if (n == 7) _database.Write(inner => InsertComment(inner, "writer", "inner"));
                return n * 10;
            }));
            // The next write is asked for only when this one is counted as waiting, which fixes
            // the order of the queue without relying on how threads are scheduled.
            Assert.True(SpinWait.SpinUntil(() => _database.Waiting == n, Waits.Limit), $"write {n} never queued");
        }
        hold.Set();

        Assert.Equal(0, await first.WaitAsync(Waits.Limit));
        for (var n = 1; n <= 20; n++)
        {
            var answer = queued[n - 1].WaitAsync(Waits.Limit);
            // An answer given to the wrong caller would show: the number or the message must be
            // that caller's own, such as 40 for write 4 and "refused 8" for write 8.
            if (n % 5 == 3) Assert.Equal($"refused {n}", (await Assert.ThrowsAsync<ArgumentException>(() => answer)).Message);
            else if (n == 7) await Assert.ThrowsAsync<InvalidOperationException>(() => answer);
            else Assert.Equal(n * 10, await answer);
        }
        // Of the 21 writes from 0 to 20, four are refused and number 7 fails on its nested write,
        // so 16 rows remain, in the order asked.
        var kept = Enumerable.Range(0, 21).Where(n => n % 5 != 3 && n != 7).Select(n => n.ToString());
        Assert.Equal(kept, CommentPictures());
        Assert.Equal(0, _database.Waiting);

        // The last caller to run left the writer free: the next write does not wait for ever.
        Assert.Equal(5L, await Task.Run(() => _database.Write(sql => sql.Scalar<long>("SELECT 2 + 3"))).WaitAsync(Waits.Limit));
    }

    // Reads keep their connections, with their prepared statements, for the next read.
    [Fact]
    public void A_kept_read_connection_is_never_shared_and_one_left_in_a_transaction_is_not_handed_on()
    {
        long Count(Sql sql) => sql.Scalar<long>("SELECT COUNT(*) FROM comments");
        // The outer read still uses its connection while the inner one runs, so the inner must get
        // another; both see the same number of rows.
        Assert.True(_database.Read(outer => _database.Read(inner => inner.Connection != outer.Connection && Count(inner) == Count(outer))));

        // A read that opens a transaction and reads holds an old view of the file; refused or not, no later read may get it.
        _database.Read(sql => { sql.Execute("BEGIN"); return Count(sql); });
        Assert.Throws<ArgumentException>(() => _database.Read<long>(sql =>
        {
            sql.Execute("BEGIN");
            // A plain BEGIN does not fix the view in SQLite; the first read after it does. Without
            // this count there would be no old view to hand on.
            Count(sql);
            throw new ArgumentException("refused by its work");
        }));
        // Fails without touching its connection, so a read that merely throws is tried as well as
        // one that leaves a transaction open.
        Assert.Throws<ArgumentException>(() => _database.Read<long>(_ => throw new ArgumentException("refused before reading")));
        _database.Write(sql => InsertComment(sql, "writer", "new"));
        // A connection with the old view would miss the row just committed and give an empty list.
        // One read might happen to get a good connection, so several are made.
        for (var i = 0; i < 4; i++) Assert.Equal(["new"], CommentPictures());
    }

    /// <summary>
    /// Holds the writer with a write of its own, makes <paramref name="calls"/> (each asks for one write) one after
    /// another while it is held, then lets them all run: the ones queued run together. Each task answers its own call.
    /// </summary>
    private List<Task<int>> QueueBehindAHeldWrite(params Func<int>[] calls)
    {
        // Both events are disposed when the method returns. That is sound only because the first
        // write, which uses them, has been waited for by then.
        using var hold = new ManualResetEventSlim();
        using var entered = new ManualResetEventSlim();
        Task<int> Start(Func<int> call) => Task.Factory.StartNew(call, TaskCreationOptions.LongRunning);
        var first = Start(() => _database.Write(sql =>
        {
            entered.Set();
            hold.Wait();
            InsertComment(sql, "writer", "held");
            return 0;
        }));
        // The calls may start only when the first write holds the writer, or one of them could run
        // ahead of it.
        Assert.True(entered.Wait(Waits.Limit));
        var queued = new List<Task<int>>();
        foreach (var call in calls)
        {
            queued.Add(Start(call));
            var n = queued.Count;
            // Waiting for the count after each start makes the queue follow the order of the
            // arguments, so answers[0] belongs to the first write in the queue.
            Assert.True(SpinWait.SpinUntil(() => _database.Waiting == n, Waits.Limit), $"write {n} never queued");
        }
        hold.Set();
        // If the held write does not end in time, the -1 makes the assertion fail instead of
        // letting Result block.
        Assert.Equal(0, first.Wait(Waits.Limit) ? first.Result : -1);
        return queued;
    }

    /// <summary>
    /// For works that need nothing around their write. The other overload takes whole calls, for
    /// callers that do something before asking for it, such as saving a picture.
    /// </summary>
    private List<Task<int>> QueueBehindAHeldWrite(params Func<Sql, int>[] works) =>
        QueueBehindAHeldWrite(works.Select(work => (Func<int>)(() => _database.Write(work))).ToArray());

    [Fact]
    public async Task Writes_queued_together_share_one_transaction_and_a_refused_one_leaves_nothing_the_next_one_sees()
    {
        var transactions = new SqliteTransaction?[3];
        // Starts at -1, so a last write that did not run cannot pass for one that saw 0 rows.
        var seenByLast = -1L;
        var answers = QueueBehindAHeldWrite(
            sql => { transactions[0] = sql.Transaction; InsertComment(sql, "writer", "kept 1"); return 1; },
            sql =>
            {
                transactions[1] = sql.Transaction;
                InsertComment(sql, "writer", "refused");
                // Changes the rows of the writes before it too, including one not yet committed.
                // Undoing it must therefore restore those rows as well as remove its own.
                sql.Execute("UPDATE comments SET comment = 'changed by the refused one'");
                throw new ArgumentException("refused by its work");
            },
            sql =>
            {
                transactions[2] = sql.Transaction;
                // Counts both traces the refused write could leave: its own row and a text other
                // than 'hello'.
                seenByLast = sql.Scalar<long>("SELECT COUNT(*) FROM comments WHERE avatar_image_path = 'refused' OR comment <> 'hello'");
                InsertComment(sql, "writer", "kept 2");
                return 3;
            });

        Assert.Equal(1, await answers[0].WaitAsync(Waits.Limit));
        Assert.Equal("refused by its work", (await Assert.ThrowsAsync<ArgumentException>(() => answers[1].WaitAsync(Waits.Limit))).Message);
        Assert.Equal(3, await answers[2].WaitAsync(Waits.Limit));
        Assert.NotNull(transactions[0]);
        // All three worked in one transaction object, so the refused work must have been undone
        // inside it, without a rollback of the whole.
        Assert.Same(transactions[0], transactions[1]);
        Assert.Same(transactions[0], transactions[2]);
        Assert.Equal(0, seenByLast);
        Assert.Equal(["held", "kept 1", "kept 2"], CommentPictures());
        Assert.Equal(0L, _database.Read(sql => sql.Scalar<long>("SELECT COUNT(*) FROM comments WHERE comment <> 'hello'")));
    }

    [Fact]
    public async Task A_commit_that_fails_fails_every_write_it_held_and_takes_their_pictures_away()
    {
        var images = new FileRoot(Path.Combine(_dir, "images"));
        string? picture = null;
        // The first and third writes are sound in themselves. They share a transaction with the
        // second, whose broken key is found only at the commit.
        var answers = QueueBehindAHeldWrite(
            // A comment's picture is saved before its write is asked for; the write's failure must take it away.
            () => images.SaveBefore("comments", "picture_1x.png", new byte[] { 1, 2, 3 }, path =>
                _database.Write(sql => { InsertComment(sql, "writer", picture = path); return 1; })),
            () => _database.Write(sql =>
            {
                // A foreign key checked only at COMMIT: every write of the transaction runs to its end, the commit fails.
                sql.Execute("PRAGMA defer_foreign_keys = ON;");
                InsertComment(sql, "nobody", "broken");
                return 2;
            }),
            () => _database.Write(sql => { InsertComment(sql, "writer", "third"); return 3; }));

        // The two sound writes must report the failure too, since their rows went with the
        // transaction; answering 1 or 3 would claim something that was not stored.
        foreach (var answer in answers)
            Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => answer.WaitAsync(Waits.Limit))).SqliteErrorCode);
        // The held write was committed before the group's transaction, so its row outlives the
        // failure.
        Assert.Equal(["held"], CommentPictures());
        Assert.NotNull(picture);
        // The picture's own write raised no error while it ran. The file goes because the failed
        // commit reaches SaveBefore as an exception from Write.
        Assert.False(images.Exists(picture));

        // The writer is sound again for the next write.
        _database.Write(sql => InsertComment(sql, "writer", "after"));
        Assert.Equal(["held", "after"], CommentPictures());
    }

    [Fact]
    public async Task When_the_transaction_ends_under_a_group_the_writes_before_are_not_told_they_landed_and_the_rest_run_anew()
    {
        var answers = QueueBehindAHeldWrite(
            sql => { InsertComment(sql, "writer", "lost"); return 1; },
            sql =>
            {
                // What a full disk or a broken file does to SQLite's transaction, brought about here by hand.
                sql.Execute("ROLLBACK");
                throw new IOException("the transaction is gone");
            },
            sql => { InsertComment(sql, "writer", "after"); return 3; });

        // This write had finished its work and would have answered 1, but the rollback took its
        // row. It must be given the exception of the write that followed it.
        Assert.IsType<IOException>(await Record.ExceptionAsync(() => answers[0].WaitAsync(Waits.Limit)));
        Assert.IsType<IOException>(await Record.ExceptionAsync(() => answers[1].WaitAsync(Waits.Limit)));
        // The third write had not yet run when the transaction was lost, so it can run in a new
        // one and succeed.
        Assert.Equal(3, await answers[2].WaitAsync(Waits.Limit));
        Assert.Equal(["held", "after"], CommentPictures());
    }

    [Fact]
    public void A_kept_statement_takes_each_use_its_own_values_also_when_run_inside_its_own_reading_and_past_the_most_kept()
    {
        _database.Write(sql =>
        {
            foreach (var (key, value) in new[] { ("a", "1"), ("b", "2"), ("c", "3") })
                sql.Execute("INSERT INTO service_values (key, value) VALUES ($k, $v)", ("$k", key), ("$v", value));
        });
        // Using the same text again, with only $k changed, is what makes these calls share one
        // kept statement.
        const string ValueOf = "SELECT value FROM service_values WHERE key = $k";
        const string After = "SELECT key FROM service_values WHERE key > $k ORDER BY key";
        var seen = _database.Write(sql =>
        {
            // The key "none" has no row. It comes last so that a result left over from "c" would
            // show as "3" instead of "-".
            var single = new[] { "a", "b", "c", "none" }.Select(k => sql.Scalar<string>(ValueOf, ("$k", k)) ?? "-").ToList();
            // The same text run again while its first reading is still open.
            var nested = sql.Query(After, r => r.GetString(0) + ":" + string.Join("", sql.Query(After, n => n.GetString(0), ("$k", r.GetString(0)))), ("$k", ""));
            // 450 different texts push past the number of statements kept. The numbers 0 to 449
            // add up to 101,025, and the 1 added to each of the 450 makes 101,475.
            var distinct = Enumerable.Range(0, 450).Sum(i => sql.Scalar<long>($"SELECT {i} + $x", ("$x", 1)));
            // Asks again after the 450 others; whether the statement was still kept or had to be
            // prepared anew, the answer must be the same.
            var again = sql.Scalar<string>(ValueOf, ("$k", "c"));
            return (single, nested, distinct, again);
        });
        Assert.Equal(["1", "2", "3", "-"], seen.single);
        // For row a the inner reading finds b and c, giving "a:bc"; after c nothing is left,
        // giving "c:". An inner run that reset or rebound the outer statement would upset this
        // list.
        Assert.Equal(["a:bc", "b:c", "c:"], seen.nested);
        Assert.Equal(101_475, seen.distinct);
        Assert.Equal("3", seen.again);
    }

    // A kept statement binds its parameters again each use: a value of another kind than the last is stored as its own.
    [Fact]
    public void A_kept_statement_binds_each_value_as_its_own_kind()
    {
        var kinds = _database.Write(sql =>
        {
            const string KindOf = "SELECT typeof($v)";
            // One text is run six times with values of changing kinds, so a kind kept from the use
            // before would show. The int and the long both count as integer, and a null is bound
            // as SQL NULL, for which typeof answers with the text "null".
            return new object?[] { 7, "seven", null, new byte[] { 7 }, 7.5, 7L }.Select(v => sql.Scalar<string>(KindOf, ("$v", v))).ToList();
        });
        Assert.Equal(["integer", "text", "null", "blob", "real", "integer"], kinds);
    }
}
