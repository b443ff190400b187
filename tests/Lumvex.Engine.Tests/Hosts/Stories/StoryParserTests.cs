/*
 * Checks how story text becomes steps and header values, and how a story's header mixes with the
 * command line. The first two tests call Story.Parse directly, one for lines it must refuse and
 * one for a long story whose fields are compared one by one. The last goes through
 * HostOptions.Parse with a story file on disk, since that is where the two sources of options
 * meet.
 */
using Lumvex.Engine.Hosts.Stories;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Hosts.Stories;

public class StoryParserTests
{
    [Theory]
    [InlineData("wait 1\ntapp 10 20", 2, "tapp 10 20: unknown step \"tapp\"")]
    [InlineData("tap 10 x", 1, "\"x\" is not a number")]
    [InlineData("# comment\n\ntap 10", 3, "tap wants X Y")]
    [InlineData("drag 1 2 3 4", 1, "drag wants X1 Y1 X2 Y2 SECONDS")]
    [InlineData("long-press 1 2 -1", 1, "seconds cannot be below 0")]
    [InlineData("frames 1.5", 1, "whole number")]
    [InlineData("timeout 0", 1, "above 0")]
    [InlineData("wait NaN", 1, "is not a number")]
    [InlineData("wait-text \"Agree", 1, "missing closing quote")]
    [InlineData("tap-text \"Agree\" now", 1, "text after the closing quote")]
    [InlineData("wait-scene", 1, "wait-scene wants a text")]
    [InlineData("key space", 1, "unknown key \"space\"")]
    [InlineData("shot picture.jpg", 1, "shot wants a .png path")]
    [InlineData("shot x-server picture.jpg", 1, "shot wants a .png path")]
    [InlineData("quit now", 1, "quit takes nothing")]
    [InlineData("wait-still 1", 1, "wait-still takes nothing")]
    [InlineData("tap-name-near Heart", 1, "tap-name-near wants NAME TEXT")]
    [InlineData("tap-name-near Heart Pink tee", 1, "tap-name-near wants NAME TEXT")]
    [InlineData("tap-name-near Heart \"\"", 1, "tap-name-near wants NAME TEXT")]
    [InlineData("drag-until-text Pink tee 1 2 3 4 0.5", 1, "drag-until-text wants TEXT X1 Y1 X2 Y2 SECONDS [DRAGS] (quote a text or name with spaces)")]
    [InlineData("drag-until-name Heart 1 2 3 4", 1, "drag-until-name wants NAME X1 Y1 X2 Y2 SECONDS [DRAGS]")]
    [InlineData("drag-until-name Heart 1 2 3 4 5 0", 1, "drag-until-name wants DRAGS as a whole number of 1 or more, not \"0\"")]
    [InlineData("drag-until-name Heart 1 2 3 4 5 2.5", 1, "wants DRAGS as a whole number")]
    [InlineData("drag-until-name Heart 1 2 3 4 5 6 7", 1, "drag-until-name wants NAME")]
    [InlineData("drag-until-name \"\" 1 2 3 4 1", 1, "drag-until-name wants NAME")]
    [InlineData("drag-until-name-near Heart 1 2 3 4 0.5", 1, "drag-until-name-near wants NAME TEXT X1 Y1 X2 Y2 SECONDS")]
    [InlineData("drag-until-text Go 1 2 3 four 1", 1, "\"four\" is not a number")]
    [InlineData("drag-until-text Go 1 2 3 4 -1", 1, "seconds cannot be below 0")]
    [InlineData("#! window 450", 1, "window wants WIDTHxHEIGHT")]
    [InlineData("#! size 450x800", 1, "unknown header \"size\"")]
    [InlineData("#! device", 1, "device wants \"new\" or a story file")]
    [InlineData("#! device old", 1, "device wants \"new\" or a story file, not \"old\"")]
    [InlineData("same-picture", 1, "same-picture wants a text")]
    [InlineData("watch Stage", 1, "watch wants NAME FRAMES")]
    [InlineData("watch Stage 0", 1, "watch wants NAME FRAMES (a whole number of 1 or more")]
    [InlineData("watch Stage 2.5", 1, "watch wants NAME FRAMES")]
    [InlineData("watch Stage Area 5", 1, "quote a name with spaces")]
    [InlineData("#! args --x \"open", 1, "missing closing quote")]
    public void A_bad_line_is_refused_with_its_number(string text, int line, string why)
    {
        // The line is checked both as a property and in the prefix of the message, as callers may
        // use either.
        var e = Assert.Throws<StoryException>(() => Story.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"story failed at line {line}: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Steps_texts_and_header_lines_are_read_as_written()
    {
        var story = Story.Parse("""
            #! device new
            #! args --gallery --terms "http://x/a b"
            #! after first-start.story
            #! window 1280x720
            wait-text I have read and agree to the terms.
            type "  say \"hi\" \\ 😀"
            tap-text   Agree
            drag 1 2.5 -3 4 0.25
            key back
            shot out/terms.png
            shot x-server  "on screen.png"
            tap-name-near Heart "Pink tee"
            drag-until-text "Pink tee" 375 450 375 950 0.6
            drag-until-name-near Item Kiki 375 450 375 950 1
            drag-until-name Coordi 375 450 375 950 2.5 60
            wait-still
            """);
        Assert.Equal(new[] { "--gallery", "--terms", "http://x/a b" }, story.Args);
        Assert.Equal(("first-start.story", "new"), (story.After, story.Device));
        Assert.True(story.NewDevice);
        Assert.False(Story.Parse("quit").NewDevice);
        Assert.Equal((1280, 720), story.Window);
        // Unquoted text runs to the end of its line, quoted text keeps its leading spaces, and the
        // blanks between a step's word and its text are dropped, as with Agree. A drag has only
        // numbers, so its text is empty.
        Assert.Equal(
            new[] { (5, StoryStepKind.WaitText, "I have read and agree to the terms."), (6, StoryStepKind.Type, "  say \"hi\" \\ 😀"),
                (7, StoryStepKind.TapText, "Agree"), (8, StoryStepKind.Drag, ""), (9, StoryStepKind.Key, "back"), (10, StoryStepKind.Shot, "out/terms.png"),
                (11, StoryStepKind.Shot, "on screen.png"), (12, StoryStepKind.TapNameNear, "Heart"),
                (13, StoryStepKind.DragUntilText, "Pink tee"), (14, StoryStepKind.DragUntilNameNear, "Item"),
                (15, StoryStepKind.DragUntilName, "Coordi"), (16, StoryStepKind.WaitStill, "") },
            story.Steps.Select(s => (s.Line, s.Kind, s.Text)));
        // The word x-server sets the flag and is left out of the path, which stays "on
        // screen.png".
        Assert.Equal(new[] { false, true }, story.Steps.Where(s => s.Kind == StoryStepKind.Shot).Select(s => s.FromXServer));
        Assert.Equal(new[] { 1f, 2.5f, -3f, 4f, 0.25f }, story.Steps[3].Numbers);
        // Steps 7 to 10, counted from 0, are the tap and the three drags with a target. Only the
        // two -near forms carry a second text; the others have an empty one, not null.
        Assert.Equal(new[] { "Pink tee", "", "Kiki", "" }, story.Steps.Skip(7).Take(4).Select(s => s.Near));
        // The optional count of drags, 60, comes as a sixth number after the four coordinates and
        // the seconds.
        Assert.Equal(new[] { 375f, 450f, 375f, 950f, 2.5f, 60f }, story.Steps[^2].Numbers);
        // With no count written there are just five numbers, so whoever reads the step must look
        // at the length before taking a sixth.
        Assert.Equal(5, story.Steps[^3].Numbers.Length);
    }

    [Fact]
    public void A_story_header_adds_arguments_and_the_window_size_and_the_command_line_wins()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumvex-story-{Guid.NewGuid():N}.story");
        File.WriteAllText(path, "#! args --gallery --frames 5\n#! window 1280x720\nquit\n");
        try
        {
            // Both the header and the command line set --frames, 5 and 9, and 9 must win, while
            // --gallery, set by the header alone, is kept.
            var o = HostOptions.Parse(new[] { "--input-script", path, "--frames", "9" });
            Assert.NotNull(o.Story);
            Assert.Equal((1280, 720, 9), (o.WindowWidth, o.WindowHeight, o.Frames));
            Assert.Contains("--gallery", o.Extra);
            // Here the window size stands before the script, so the command line wins whatever the
            // order of its options.
            Assert.Equal(450, HostOptions.Parse(new[] { "--window-size", "450x800", "--input-script", path }).WindowWidth);
        }
        finally { File.Delete(path); }
        // The file is gone by now: a story that cannot be read is reported as a StoryException
        // too.
        Assert.Throws<StoryException>(() => HostOptions.Parse(new[] { "--input-script", path }));
    }
}
