/*
 * Checks, without a host or a service, the decisions behind the people lists: when the first page
 * gets an extra cell, which search words are accepted, and which visitors are still to be visited.
 */
using Lumvex.App.Social;
using Xunit;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Social;

/// <summary>The rules the follow lists and the user search decide by, as tables.</summary>
public class FollowRuleTests
{
    /// <summary>
    /// The extra cell needs a list that allows it and fewer than 29 records: 28 become 29 rows,
    /// while 29 stay 29. Outside the follow screen it appears just for the following list of one's
    /// own profile.
    /// </summary>
    public static TheoryData<int, FollowListKind, bool, bool, bool> ExtraCells => new()
    {
        // records after the block filter, list, follow screen, own profile, extra cell expected
        { 28, FollowListKind.Following, true, true, true },
        { 29, FollowListKind.Following, true, true, false },
        { 30, FollowListKind.Following, true, true, false },
        { 0, FollowListKind.Following, true, true, true },
        { 0, FollowListKind.Follower, true, true, true },
        { 28, FollowListKind.Follower, true, true, true },
        { 0, FollowListKind.Visitor, true, true, false },
        { 5, FollowListKind.Following, false, true, true },
        { 5, FollowListKind.Following, false, false, false },
        { 5, FollowListKind.Follower, false, true, false },
        { 5, FollowListKind.Follower, false, false, false },
    };

    [Theory, MemberData(nameof(ExtraCells))]
    public void The_extra_cell_follows_the_first_page_and_the_list(int records, FollowListKind kind, bool followScreen, bool ownProfile, bool expected)
    {
        var page = Enumerable.Range(0, records).Select(i => new FollowData { mid = "m" + i }).ToList();
        var rows = FollowRules.FirstPage(page, FollowRules.ExtraCellAllowed(kind, followScreen, ownProfile));
        Assert.Equal(records + (expected ? 1 : 0), rows.Count);
        // The extra cell is a null at the end. The count is tested first because an empty list has
        // no last element.
        Assert.Equal(expected, rows.Count > 0 && rows[^1] == null);
        Assert.All(rows.Take(records), r => Assert.NotNull(r));
    }

    /// <summary>
    /// Length is counted in UTF-16 units, not in visible characters: U+3042 is one unit and is
    /// refused, while the single emoji U+1F600 is a surrogate pair of two and passes.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("a", false)]
    [InlineData("\u3042", false)]
    [InlineData("ab", true)]
    [InlineData("\U0001F600", true)]
    public void Words_of_one_unit_are_not_searched(string? word, bool searched) => Assert.Equal(searched, SearchUserActivity.Searchable(word));

    /// <summary>
    /// An unset isTouched counts as 0, so "b" stays in; the null entry is skipped rather than
    /// passed on.
    /// </summary>
    [Fact]
    public void Only_visitors_not_touched_back_travel_on_in_list_order()
    {
        var rows = new List<VisitorData?>
        {
            new() { mid = "a", isTouched = 1 }, new() { mid = "b" }, null, new() { mid = "c", isTouched = 0 }, new() { mid = "d", isTouched = 1 },
        };
        Assert.Equal(["b", "c"], FollowRules.Unvisited(rows).Select(v => v.mid));
    }
}
