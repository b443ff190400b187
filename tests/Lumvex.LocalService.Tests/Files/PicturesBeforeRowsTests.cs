/*
 * Runs the service as a separate process and checks that a stored row never names a picture that
 * is missing. Each entry of a shared table describes one upload and the queries that inspect its
 * result, and both tests walk that table: one makes the picture folder read-only, the other kills
 * the process while a database lock holds the row back. After each failure the row count must be
 * zero, and the same upload sent again must store one row and its pictures. Helpers read and
 * prepare the database directly, beside the running service.
 */
using System.Diagnostics;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Tests.Files;

/// <summary>
/// The writes that store pictures, against the service's own process: a picture folder that refuses writes and a kill
/// while the write waits for the database leave no row behind, and every row that is kept has all its pictures.
/// </summary>
public class PicturesBeforeRowsTests
{
    /// <summary>
    /// The two sizes stand for one picture at 1x and 2x: the design below sends the 4-pixel one as
    /// 1x and the 8-pixel one as 2x.
    /// </summary>
    static readonly byte[] Png4 = new Lumvex.LocalService.Imaging.Canvas(4, 4).ToPng();
    static readonly byte[] Png8 = new Lumvex.LocalService.Imaging.Canvas(8, 8).ToPng();

    /// <summary>One of the writes: what it sends, how many rows of the user it made, and the pictures those rows name.</summary>
    sealed record Write(string Name, string Path, Func<ServiceProcess, SignedInUser, (object Body, Dictionary<string, byte[]> Files)> Prepare,
        string CountSql, string PicturesSql);

    /// <summary>
    /// Prepare runs once for each new user and may add rows the upload depends on. CountSql must
    /// not count those, because the tests expect exactly 0 and then 1. PicturesSql gives paths
    /// relative to the picture folder; rows hold only the 1x path, so the 2x one is derived by
    /// REPLACE.
    /// </summary>
    static readonly Write[] Writes =
    [
        new("an outfit", "coordination/write",
            (_, _) => (new { model_id = 10001, background_itemset_id = 0, content = "Picnic" }, new() { ["image"] = Png8 }),
            "SELECT COUNT(*) FROM coordinations WHERE mid = $mid",
            "SELECT avatar_image_path FROM coordinations WHERE mid = $mid"),
        new("a design", "inventory/register_customize_itemset", (service, _) =>
            {
                // The material and its layer come from the catalogue in the database, so the
                // request names a set that exists with a layer it really has.
                var (material, layer) = OneLayerCatalogueSet(service);
                return (new
                {
                    material_itemset_id = material, name = "My ribbon", ignore_face = 0, ignore_upper = 0, ignore_lower = 0,
                    customize_item_list = new[] { new { layer, layer_x = 1.5, layer_y = -2.0 } },
                }, new() { ["image_1_1x"] = Png4, ["image_1_2x"] = Png8, ["thumbnail_1x"] = Png4, ["thumbnail_2x"] = Png8 });
            },
            "SELECT COUNT(*) FROM itemsets WHERE customizer_mid = $mid",
            """
            SELECT thumbnail_path FROM itemsets WHERE customizer_mid = $mid
            UNION ALL SELECT REPLACE(thumbnail_path, '1x', '2x') FROM itemsets WHERE customizer_mid = $mid
            UNION ALL SELECT i.image_path FROM items i JOIN itemsets s ON s.itemset_id = i.itemset_id WHERE s.customizer_mid = $mid
            UNION ALL SELECT REPLACE(i.image_path, '1x', '2x') FROM items i JOIN itemsets s ON s.itemset_id = i.itemset_id WHERE s.customizer_mid = $mid
            """),
        new("a gacha", "gacha/create", (service, user) =>
            {
                // The five ids pair by index with the five rarities: the first design becomes S,
                // the second R and the rest N. A sixth design would run past the end of that
                // array.
                var sets = StudioWithDesigns(service, user.Mid);
                return (new
                {
                    model_id = 10001, name = "Spring capsule", price = 50, image_type = 1, background_itemset_id = 0,
                    itemset_list = sets.Select((id, i) => new { itemset_id = id, rarity = new[] { "S", "R", "N", "N", "N" }[i] }).ToArray(),
                }, new() { ["image"] = Png8 });
            },
            "SELECT COUNT(*) FROM gachas WHERE seller_mid = $mid",
            "SELECT avatar_image_path FROM gachas WHERE seller_mid = $mid"),
    ];

    [Fact]
    public async Task A_write_refused_by_a_read_only_picture_folder_answers_an_error_and_keeps_no_row_and_the_retry_keeps_all()
    {
        var dir = ServiceProcess.NewDataDir("read-only");
        try
        {
            await using var service = await ServiceProcess.StartAsync(dir);
            foreach (var write in Writes)
            {
                // The count queries filter by user, so a new user for each write starts from zero
                // whatever the earlier writes stored.
                var user = await service.CreateUserAsync();
                var (body, files) = write.Prepare(service, user);
                // The folder is locked only after Prepare has run and is opened again when this
                // block ends, so the retry below meets a writable folder.
                using (ReadOnlyFolder.Make(service.ImageDir))
                {
                    var refused = await service.UploadAsync(write.Path, user, body, files);
                    Assert.True(TestHelpers.Code(refused) == 1099, $"{write.Name}: {refused.ToJsonString()}");
                }
                Assert.True(Count(service, write, user) == 0, $"{write.Name}: a refused write kept its row");

                // The retry sends the same body and files, which shows that the refused attempt
                // left nothing behind that blocks it.
                LocalServiceFixture.Expect200(await service.UploadAsync(write.Path, user, body, files));
                Assert.Equal(1, Count(service, write, user));
                AssertPicturesKept(service, write, user);
            }
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    [Fact]
    public async Task A_kill_while_the_write_waits_for_the_database_keeps_no_row_and_the_next_start_clears_unfinished_saves()
    {
        var dir = ServiceProcess.NewDataDir("kill");
        try
        {
            // The variable is assigned anew after each kill, so a try/finally disposes whichever
            // process is current; an await using variable could not be reassigned.
            var service = await ServiceProcess.StartAsync(dir);
            try
            {
                foreach (var write in Writes)
                {
                    var user = await service.CreateUserAsync();
                    var (body, files) = write.Prepare(service, user);
                    // Earlier writes leave their pictures in the folder, so only names missing
                    // from this snapshot count as stored by the current write.
                    var before = PictureFiles(service.ImageDir);
                    using (var gate = HoldWrites(service.DatabasePath))
                    {
                        // The request is not awaited, since its row cannot be committed while the
                        // gate is held.
                        var sent = service.UploadAsync(write.Path, user, body, files);
                        // The pictures go first; the row waits behind the test's transaction.
                        while (!PictureFiles(service.ImageDir).Except(before).Any())
                        {
                            // A request that ended without storing a picture would leave this loop
                            // waiting forever, so its answer is reported as the failure.
                            if (sent.IsCompleted) Assert.Fail($"{write.Name}: answered {(await sent).ToJsonString()} before storing a picture");
                            await Task.Delay(20);
                        }
                        // The kill comes inside the using block, while the lock is still held.
                        // Releasing the lock first would give the service a chance to commit the
                        // row before it dies.
                        await service.KillAsync();
                    }
                    // What a kill in the middle of a save leaves.
                    var leftover = Path.Combine(service.ImageDir, "item", "1x", "7777.png.tmp-" + Guid.NewGuid().ToString("N"));
                    // The first ten bytes of a picture, under a name ending in .tmp- and 32 hex
                    // digits, must be gone after the next start. The second file also has .tmp- in
                    // its name, but not that ending, and must stay.
                    File.WriteAllBytes(leftover, Png4[..10]);
                    var keptName = Path.Combine(service.ImageDir, "notes.tmp-kept");
                    File.WriteAllText(keptName, "not a save");

                    // The killed process object is let go before another process starts on the
                    // same data folder, where the cleaning and the kept rows are then checked.
                    await service.DisposeAsync();
                    service = await ServiceProcess.StartAsync(dir);

                    Assert.True(Count(service, write, user) == 0, $"{write.Name}: the killed write kept its row");
                    Assert.False(File.Exists(leftover), "an unfinished save is left after a start");
                    Assert.True(File.Exists(keptName), "a file that only looks like a save was removed");
                    LocalServiceFixture.Expect200(await service.UploadAsync(write.Path, user, body, files));
                    Assert.Equal(1, Count(service, write, user));
                    AssertPicturesKept(service, write, user);
                }
            }
            finally
            {
                await service.DisposeAsync();
            }
        }
        finally
        {
            DeleteDir(dir);
        }
    }

    /// <summary>
    /// Reads the database file directly and not through the API, so the count shows what is stored
    /// and not what the service reports.
    /// </summary>
    static long Count(ServiceProcess service, Write write, SignedInUser user) =>
        new Database(service.DataDir).Read(sql => sql.Scalar<long>(write.CountSql, ("$mid", user.Mid)));

    static void AssertPicturesKept(ServiceProcess service, Write write, SignedInUser user)
    {
        var paths = new Database(service.DataDir).Read(sql => sql.Query(write.PicturesSql, r => r.GetString(0), ("$mid", user.Mid)));
        // Without this check, a query that found no rows would let the loop pass without looking
        // at a single file.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
            Assert.True(File.Exists(Path.Combine(service.ImageDir, path)), $"{write.Name}: its row names {path}, which is not stored");
    }

    /// <summary>
    /// The pattern needs a name that ends in .png, so a half-written file such as 7777.png.tmp-… is
    /// not taken for a stored picture.
    /// </summary>
    static HashSet<string> PictureFiles(string root) =>
        Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).ToHashSet();

    /// <summary>An open write transaction of another process, so the service's writes wait until it is disposed.</summary>
    static SqliteConnection HoldWrites(string database)
    {
        // Without pooling, disposing the connection really closes it, which rolls back the open
        // transaction and lets other writers go on.
        var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        connection.Open();
        using var begin = connection.CreateCommand();
        // IMMEDIATE takes the write lock at once. A plain BEGIN would take it only at the first
        // write, and the service would not be held back.
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Picks the lowest catalogue set with exactly one item, for any model or a starter model.
    /// Because the group holds one row, MIN(i.layer) is simply that item's layer. Single throws if
    /// the catalogue has no such set, so a test stops here and not with a puzzling upload error.
    /// </summary>
    static (int Material, int Layer) OneLayerCatalogueSet(ServiceProcess service) =>
        new Database(service.DataDir).Read(sql => sql.Query("""
            SELECT s.itemset_id, MIN(i.layer) FROM itemsets s JOIN items i ON i.itemset_id = s.itemset_id
            WHERE s.itemset_id < 6000000 AND s.customizer_mid = '0' AND s.category NOT IN (100, 200)
              AND (s.model_id = 0 OR s.model_id IN (SELECT model_id FROM models WHERE is_starter = 1))
            GROUP BY s.itemset_id HAVING COUNT(*) = 1 ORDER BY s.itemset_id LIMIT 1
            """, r => (r.GetInt32(0), r.GetInt32(1))).Single());

    /// <summary>A studio and five designs of different kinds, what a gacha needs of its maker.</summary>
    static int[] StudioWithDesigns(ServiceProcess service, string mid) =>
        new Database(service.DataDir).Write(sql =>
        {
            sql.Execute("""
                INSERT INTO studios (mid, name, description, top_no, top_color, body_no, body_color, sign_kind, sign_no, sign_color, interior_no, created_at)
                VALUES ($mid, 'Studio', '', 1, 0, 1, 0, 'text', 1, 0, 1, 1767225600)
                """, ("$mid", mid));
            // SQLite divides integers without a remainder, so subcategory 101 gets category 1, 302
            // gets 3 and 403 gets 4. Select is lazy: ToArray must stay inside the callback, or the
            // inserts would run only after Write had returned.
            return new[] { 101, 301, 302, 401, 403 }.Select(sub =>
            {
                // The first design gets 6000000 if no higher id exists, and the next gets 6000001,
                // since each query sees the insert before it. This keeps the designs out of the
                // range that OneLayerCatalogueSet searches.
                var id = (int)sql.Scalar<long>("SELECT MAX(6000000, COALESCE(MAX(itemset_id) + 1, 0)) FROM itemsets");
                sql.Execute("""
                    INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, created_at)
                    VALUES ($id, 10001, 'Set', $sub / 100, $sub, $mid, 1767225600)
                    """, ("$id", id), ("$sub", sub), ("$mid", mid));
                sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, 1767225600)", ("$mid", mid), ("$id", id));
                return id;
            }).ToArray();
        });

    static void DeleteDir(string dir)
    {
        // Clean-up runs in a finally block, where an IOException from a file still in use would
        // replace the test's own failure.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Makes a folder tree refuse new files for this process: by its modes, or for root (whom modes do not stop) by the
/// file system's immutable flag.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _root;
    /// <summary>
    /// Remembers which way Make locked the tree, because Dispose has to undo that same way.
    /// </summary>
    private readonly bool _flagged;

    private ReadOnlyFolder(string root, bool flagged) => (_root, _flagged) = (root, flagged);

    public static ReadOnlyFolder Make(string root)
    {
        if (Environment.UserName != "root")
        {
            // Read and execute still allow listing and entering the folders; the missing write bit
            // is what stops new files. Only folders are changed, and the files in them keep their
            // modes.
            foreach (var dir in Directories(root)) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            return new ReadOnlyFolder(root, false);
        }
        Chattr("+i", root);
        return new ReadOnlyFolder(root, true);
    }

    /// <summary>
    /// The list is complete before any mode changes, so the walk does not depend on folders that
    /// are being altered. The root is included because the enumeration yields only what lies below
    /// it.
    /// </summary>
    private static IEnumerable<string> Directories(string root) =>
        Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root).ToList();

    private static void Chattr(string flag, string root)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", ["-R", flag, root]) { UseShellExecute = false, RedirectStandardError = true })!;
        // The error output is read to its end before waiting; a child blocked on a full pipe would
        // otherwise never exit.
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        if (chattr.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {root} failed: {error}");
    }

    public void Dispose()
    {
        // The bits are 755: all rights for the owner, read and execute for the rest. Each folder
        // gets this mode, whatever it had before Make.
        if (_flagged) Chattr("-i", _root);
        else foreach (var dir in Directories(_root)) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
    }
}
