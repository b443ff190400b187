/*
 * Presses a Copy component with simulated pointer events and checks what reaches the clipboard,
 * the label and a fake translation server. The constructor points the engine's clipboard, language
 * and translator settings at in-memory substitutes, so each test only queues its server reply
 * before pressing. Hold then plays one press in engine time, and Settle pumps frames until the
 * asynchronous answer or its logged failure has arrived. Assertions on the label come after
 * Settle, because the translation is not applied within the press itself. One test calls the
 * translator directly to cover the request that also names a source language.
 */
using System.Net;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Text;

public sealed class CopyTests : ShellTest, IDisposable
{
    const string Original = "Pastel everything.";
    readonly FakeServer server = new();
    readonly Label label;
    readonly Copy copy;

    /// <summary>
    /// The language is fixed to "ja" here, which is why the request test expects "ja" as the
    /// target. The label gets its text before Copy is attached to it, so the wording to copy and
    /// translate is already in place.
    /// </summary>
    public CopyTests()
    {
        Device.Clipboard = new MemoryClipboard();
        LocaleSources.Of(Engine).Language = () => "ja";
        var access = TranslatorSettings.Of(Engine);
        access.Address = "http://translate.test/";
        access.Key = "test-key-1234567890-abcdefghijklmnopqrs";
        access.Http = new HttpService(server);
        var go = new GameObject("Note");
        label = go.AddComponent<Label>();
        label.Text = Original;
        copy = go.AddComponent<Copy>(c => c.target = label);
    }

    /// <summary>
    /// Naming IDisposable again on the class makes interface calls land here instead of on the
    /// hidden base method, so the base call must stay or the fixture is not torn down.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The text is pasted in without JSON escaping, so a quote or backslash in it would break the
    /// body.
    /// </summary>
    static string Answer(string text) => "{\"data\":{\"translations\":[{\"translatedText\":\"" + text + "\"}]}}";

    void Hold(float seconds)
    {
        copy.OnPointerDown(new PointerEventData());
        StepSeconds(seconds);
        copy.OnPointerUp(new PointerEventData());
    }

    /// <summary>
    /// Runs at least 500 frames and goes on until the deadline if those pass sooner, so neither a
    /// slow nor a fast machine gives up early. The condition is tested before each frame, and the
    /// sleep lets background work finish. Running out of time does not fail here; the assertions
    /// that follow do.
    /// </summary>
    void Settle(Func<bool> until)
    {
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var i = 0; (i < 500 || DateTime.UtcNow < deadline) && !until(); i++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_short_press_does_nothing()
    {
        Hold(0.15f);
        // Frames after the release show that the press was cancelled and not merely late.
        Step(30);

        Assert.Equal("", Device.GetClipboard());
        Assert.Empty(server.Seen);
        Assert.Equal(Original, label.Text);
    }

    [Fact]
    public void A_long_press_copies_pulses_and_shows_the_translation_once()
    {
        server.Reply(Answer("なんでもパステル。"));
        copy.OnPointerDown(new PointerEventData());
        StepSeconds(0.3f);
        Assert.Equal(Original, Device.GetClipboard());
        Assert.True(copy.Rect.LocalScale.X > 1.0f);
        // The press now lasts two seconds in all, yet the single request asserted below shows that
        // holding on does not trigger again.
        StepSeconds(1.7f);
        copy.OnPointerUp(new PointerEventData());
        Settle(() => copy.translated);

        Assert.Single(server.Seen);
        Assert.Equal("なんでもパステル。", label.Text);
        Assert.Equal(Original, copy.original);
        Assert.Equal(1f, copy.Rect.LocalScale.X, 3);

        // Held again: the translation is copied and the own wording comes back without asking.
        Hold(0.5f);
        Assert.Equal("なんでもパステル。", Device.GetClipboard());
        Assert.Equal(Original, label.Text);
        Assert.False(copy.translated);
        Assert.Single(server.Seen);
    }

    [Fact]
    public void The_request_sends_the_parts_in_order_with_the_key_in_the_query()
    {
        server.Reply(Answer("x"));
        Hold(0.3f);
        Settle(() => copy.translated);

        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("http://translate.test/language/translate/v2?key=test-key-1234567890-abcdefghijklmnopqrs", seen.Uri.ToString());
        // Collects each part name in body order, quoted or not: the name ends at a quote,
        // semicolon or line break.
        var names = System.Text.RegularExpressions.Regex.Matches(seen.Text, "name=\"?([^\";\\r\\n]+)\"?").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(["Content-Type", "target", "format", "q"], names);
        // A blank line ends the headers of a multipart part, so this matches a part whose whole
        // value is "ja".
        Assert.Contains("\r\n\r\nja\r\n", seen.Text);
        Assert.Contains(Original, seen.Text);
    }

    [Fact]
    public void The_variant_with_a_source_language_sends_it_before_the_target()
    {
        server.Reply(Answer("x"));
        (bool, string)? got = null;
        // The nullable tuple doubles as the signal: it stays null until the callback has run.
        GoogleTranslatorWithAuth.Get(Engine).TranslateText("en", "ko", "Casual days.", (ok, text) => got = (ok, text));
        Settle(() => got != null);

        var names = System.Text.RegularExpressions.Regex.Matches(server.Seen[0].Text, "name=\"?([^\";\\r\\n]+)\"?").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(["Content-Type", "source", "target", "format", "q"], names);
        Assert.Equal((true, "x"), got);
    }

    /// <summary>
    /// An equals sign loses its blanks only when it has one on both sides: "a = b" becomes "a=b",
    /// while "a =b" and "c= d" stay. The blank before a slash also stays.
    /// </summary>
    [Theory]
    [InlineData("# tag / path a = b", "#tag /path a=b")]
    [InlineData("a =b c= d", "a =b c= d")]
    [InlineData("## x", "##x")]
    [InlineData("no blanks to drop", "no blanks to drop")]
    public void Translations_lose_the_blanks_after_hash_and_slash_and_around_equals(string answer, string shown)
    {
        server.Reply(Answer(answer));
        Hold(0.3f);
        Settle(() => copy.translated);
        Assert.Equal(shown, label.Text);
    }

    // The translator's error: a worker's error line may be another test's.
    static bool Failed(LogEntry e) => e.Level == LogLevel.Error && e.Message.StartsWith("translation failed: ", StringComparison.Ordinal);

    [Theory]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":{\"code\":403}}")]
    [InlineData(HttpStatusCode.OK, "not json")]
    [InlineData(HttpStatusCode.OK, "{\"data\":{\"translations\":[]}}")]
    public void A_failed_answer_leaves_the_text_and_logs_no_address_or_key(HttpStatusCode status, string body)
    {
        // Two replies are queued: the first press takes the failure and the second the good
        // answer.
        server.Reply(body, status).Reply(Answer("なんでもパステル。"));
        using var log = new LogCapture();
        Hold(0.3f);
        // A failure never sets translated, so the error entry is what shows that the answer was
        // handled.
        Settle(() => log.Entries.Any(Failed));

        Assert.Equal(Original, label.Text);
        Assert.False(copy.translated);
        Assert.Equal(Original, Device.GetClipboard());
        Assert.All(log.Entries, e => Assert.DoesNotContain("translate.test", e.Message));
        Assert.All(log.Entries, e => Assert.DoesNotContain("test-key", e.Message));

        // The next long press asks again.
        Hold(0.3f);
        Settle(() => copy.translated);
        Assert.Equal("なんでもパステル。", label.Text);
    }

    /// <summary>
    /// Puts the host and the full request address, key included, into the exception message, so
    /// logging that message unchanged would fail the test.
    /// </summary>
    sealed class Unreachable : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            throw new HttpRequestException($"Connection refused ({request.RequestUri!.Authority}) {request.RequestUri}");
    }

    [Fact]
    public void Without_a_network_the_text_stays_and_the_error_names_neither_address_nor_key()
    {
        TranslatorSettings.Of(Engine).Http = new HttpService(new Unreachable());
        using var log = new LogCapture();
        Hold(0.3f);
        Settle(() => log.Entries.Any(Failed));

        // The reason must survive in the one error entry while the address and key are gone from
        // it.
        var error = Assert.Single(log.Entries, Failed);
        Assert.Contains("Connection refused", error.Message);
        Assert.DoesNotContain("translate.test", error.Message);
        Assert.DoesNotContain("test-key", error.Message);
        Assert.Equal(Original, label.Text);
    }
}
