using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Seed;
using Microsoft.Data.Sqlite;

namespace Lumvex.Benchmarks;

/// <summary>
/// Posts open to everyone, each with a picture of its own, written by the sample people straight into a bench
/// service's files: enough distinct pictures for the explore panel to pass the memory marks.
/// </summary>
internal static class FeedFill
{
    public static int Add(string dataDir, string database, int count)
    {
        var images = Path.Combine(dataDir, "images");
        var paths = new string[count];
        // Drawn side by side: at the seeded posts' size, each with a room, a figure and colours of its own.
        Parallel.For(0, count, i =>
        {
            var c = new Canvas(240, 360);
            var p = SamplePictures.Pastels;
            SamplePictures.DrawRoom(c, p[i % 8], p[(i / 8 + 2) % 8], p[(i / 64 + 4) % 8]);
            SamplePictures.DrawAvatar(c, i % 5, i / 5 % 5, p[(i + 1) % 8], p[(i / 3 + 5) % 8], p[(i / 7 + 3) % 8], i % 3 != 1);
            paths[i] = $"bench-feed/{i}/picture_1x.png";
            var file = Path.Combine(images, "bench-feed", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "picture_1x.png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, c.ToPng());
        });
        using var sql = new SqliteConnection($"Data Source={database};Pooling=False");
        sql.Open();
        using var tx = sql.BeginTransaction();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (var i = 0; i < count; i++)
        {
            using var insert = sql.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = """
                INSERT INTO posts (mid, language_code, content, category, scope, avatar_image_path, created_at)
                VALUES ($mid, 'en', $content, $category, 0, $picture, $at)
                """;
            // The blocked sample person (the ninth) writes none, so every post shows.
            insert.Parameters.AddWithValue("$mid", $"sample-{i % 8 + 1:00}");
            insert.Parameters.AddWithValue("$content", $"Look number {i + 1}");
            insert.Parameters.AddWithValue("$category", 1 + i % 5);
            insert.Parameters.AddWithValue("$picture", paths[i]);
            insert.Parameters.AddWithValue("$at", now - 120L * (i + 1));
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return count;
    }
}
