/*
 * Checks the background music from two sides. One test uses a shared service with music turned on
 * and fetches each listed file over HTTP to check its format and length. The other starts two
 * hosts in turn on one private folder and compares a file's write time.
 */
using System.Net;
using Lumvex.LocalService.Seed;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>A service whose static host makes its music.</summary>
public sealed class MusicServiceFixture : LocalServiceFixture
{
    protected override void Configure(LocalServiceOptions options) => options.Music = true;
}

public class MusicTests(MusicServiceFixture service) : IClassFixture<MusicServiceFixture>
{
    [Fact]
    public async Task Every_theme_and_the_ambience_is_served_as_an_mp3_loop_of_20_to_40_seconds()
    {
        // Pins the number of files, so a theme dropped from the list is noticed.
        Assert.Equal(9, MusicSeed.Files.Length);
        foreach (var (file, _) in MusicSeed.Files)
        {
            using var answer = await service.Client.GetAsync("app/sound/bgm/" + file);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            var mp3 = await answer.Content.ReadAsByteArrayAsync();
            // An MP3 starts either with a frame, whose first 11 bits are all set, or with an ID3
            // tag.
            Assert.True(mp3[0] == 0xFF && (mp3[1] & 0xE0) == 0xE0 || mp3.AsSpan(0, 3).SequenceEqual("ID3"u8), $"{file} is no MP3");
            // 64 kbit/s constant rate: 8000 bytes a second.
            Assert.InRange(mp3.Length / 8000.0, 20, 40);
        }
    }

    [Fact]
    public async Task A_restart_on_the_same_folder_keeps_the_music_it_made()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "music-" + Guid.NewGuid().ToString("N"));
        // Builds equal options for each start, so both hosts use the same folder.
        LocalServiceOptions Options() => new() { Port = 0, DataDir = dir, PasswordIterations = 10, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning };
        try
        {
            string file;
            DateTime written;
            // The first host is disposed at the end of this block, before the second starts on its
            // folder.
            await using (var first = await LocalServiceHost.StartAsync(Options()))
            {
                file = Path.Combine(first.StaticRoot, "app", "sound", "bgm", "main_theme_002.mp3");
                written = File.GetLastWriteTimeUtc(file);
            }
            await using (await LocalServiceHost.StartAsync(Options()))
                Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        }
        finally
        {
            // Pooled connections keep the database file open, which can block deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
