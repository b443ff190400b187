/*
 * Makes parts marked with OnlyStudio under users with and without a studio and checks whether each
 * part is left active. The user's studio is set on the World before the part is made, since that
 * is the moment the marker's answer is tied to. One test builds a part directly and steps frames,
 * the other reads copies of a registered template straight after instantiating them.
 */
using Lumvex.Engine.Core;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Worlds.Studios;

public class OnlyStudioTests : ShellTest
{
    /// <summary>
    /// An id of 0 hides the part even when the record has a name; only the row with id 42 shows it.
    /// </summary>
    public static TheoryData<string?, bool> Studios => new()
    {
        { null, false },
        { "{}", false },
        { """{"studio_id":0,"studio_name":"Closed"}""", false },
        { """{"studio_id":42,"studio_name":"Petal Works"}""", true },
    };

    [Theory]
    [MemberData(nameof(Studios))]
    public void A_marked_part_shows_exactly_for_a_signed_in_user_with_a_studio_and_is_tested_once(string? studio, bool shown)
    {
        World.Of(Engine).user.studio = studio == null ? null : new StudioData(JsonValue.Parse(studio));
        var part = new GameObject("Orders");
        var marker = part.AddComponent<OnlyStudio>();
        Step(2);
        Assert.Equal(shown, part.ActiveSelf);
        Assert.False(marker.Enabled);

        // The test is made when the part is made: a studio gained or lost later changes nothing.
        World.Of(Engine).user.studio = new StudioData(JsonValue.Parse(shown ? """{"studio_id":0}""" : """{"studio_id":7}"""));
        // The studio now says the opposite, so a marker that tested again would undo one of these
        // two hand-made switches.
        part.SetActive(true);
        Step(2);
        Assert.True(part.ActiveSelf);
        part.SetActive(false);
        Step(2);
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void A_marker_in_a_template_tests_each_copy_as_it_is_made()
    {
        Engine.Templates.Register("Test/Owner Row", () =>
        {
            var row = new GameObject("Owner Row");
            new GameObject("Orders", row).AddComponent<OnlyStudio>();
            return row;
        });
        World.Of(Engine).user.studio = null;
        var first = Engine.Templates.Instantiate("Test/Owner Row");
        // The studio arrives between the two copies, and both are read only at the end, so the
        // first must have kept its own answer.
        World.Of(Engine).user.studio = new StudioData(JsonValue.Parse("""{"studio_id":42}"""));
        var second = Engine.Templates.Instantiate("Test/Owner Row");
        Assert.False(first.Find("Orders")!.ActiveSelf);
        Assert.True(second.Find("Orders")!.ActiveSelf);
    }
}
