using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Seed;
using Microsoft.Data.Sqlite;

namespace Lumvex.Benchmarks;

/// <summary>
/// Entries open to everyone written by the sample people straight into a bench service's files, every picture its
/// own: posts with a picture, and every third entry an outfit with its own figure and its own backdrop. Enough
/// distinct pictures for the explore panel to pass the memory marks.
/// </summary>
internal static class FeedFill
{
    /// <summary>Writes <paramref name="count"/> entries; returns the distinct pictures they show.</summary>
    public static int Add(string dataDir, string database, int count)
    {
        var images = Path.Combine(dataDir, "images");
        var pictures = new (string Main, string? Backdrop)[count];
        // Drawn side by side: at the seeded pictures' size, each with a room, a figure and colours of its own.
        Parallel.For(0, count, i =>
        {
            var p = SamplePictures.Pastels;
            var n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (IsOutfit(i))
            {
                // The figure alone on a clear ground, over a room of its own.
                var figure = new Canvas(240, 360);
                SamplePictures.DrawAvatar(figure, i % 5, i / 5 % 5, p[(i + 1) % 8], p[(i / 3 + 5) % 8], p[(i / 7 + 3) % 8], i % 2 == 0);
                var room = new Canvas(240, 360);
                SamplePictures.DrawRoom(room, p[(i / 3) % 8], p[(i / 24 + 2) % 8], p[(i / 192 + 4) % 8]);
                room.Circle(24 + i % 193, 20 + i / 193 % 40, 6, p[i % 8]);
                pictures[i] = (Save(images, $"bench-feed/outfits/{n}/avatar.png", figure), Save(images, $"bench-feed/outfits/{n}/background.png", room));
                return;
            }
            var c = new Canvas(240, 360);
            SamplePictures.DrawRoom(c, p[i % 8], p[(i / 8 + 2) % 8], p[(i / 64 + 4) % 8]);
            SamplePictures.DrawAvatar(c, i % 5, i / 5 % 5, p[(i + 1) % 8], p[(i / 3 + 5) % 8], p[(i / 7 + 3) % 8], i % 3 != 1);
            pictures[i] = (Save(images, $"bench-feed/{n}/picture_1x.png", c), null);
        });
        using var sql = new SqliteConnection($"Data Source={database};Pooling=False");
        sql.Open();
        using var tx = sql.BeginTransaction();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (var i = 0; i < count; i++)
        {
            using var insert = sql.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = IsOutfit(i)
                ? """
                  INSERT INTO coordinations (mid, content, avatar_image_path, background_image_path, created_at)
                  VALUES ($mid, $content, $picture, $backdrop, $at)
                  """
                : """
                  INSERT INTO posts (mid, language_code, content, category, scope, avatar_image_path, created_at)
                  VALUES ($mid, 'en', $content, $category, 0, $picture, $at)
                  """;
            // The blocked sample person (the ninth) writes none, so every entry shows.
            insert.Parameters.AddWithValue("$mid", $"sample-{i % 8 + 1:00}");
            insert.Parameters.AddWithValue("$content", $"Look number {i + 1}");
            insert.Parameters.AddWithValue("$picture", pictures[i].Main);
            insert.Parameters.AddWithValue("$at", now - 120L * (i + 1));
            if (IsOutfit(i)) insert.Parameters.AddWithValue("$backdrop", pictures[i].Backdrop);
            else insert.Parameters.AddWithValue("$category", 1 + i % 5);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return pictures.Sum(x => x.Backdrop == null ? 1 : 2);
    }

    static bool IsOutfit(int i) => i % 3 == 2;

    static string Save(string images, string path, Canvas c)
    {
        var file = Path.Combine(images, path.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, c.ToPng());
        return path;
    }
}
