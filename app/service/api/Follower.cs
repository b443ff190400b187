/*
 * Pairs each service call with a request, which names its address and writes its JSON body, and a
 * reply, which reads the answer into fields. Replies that carry acorn figures put them in "change"
 * and leave the app state alone, while the follow and unfollow replies override Apply to raise a
 * counter kept in that state. Paged user lists share one reader, ResUserPage: a subclass names the
 * array and builds a row, and the base cuts and filters the rows. SetResponse overrides call their
 * base first, and later steps rely on what it read.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "follower/", "friend/" and "room/" segments: follows and their lists and searches, recommended users,
// the daily acorn exchange, visits, touches and the touch acorns. User lists drop blocked users.

public class ReqFollow : RequestAfterLogin
{
    public string? mid;
    public override string Url => ApiUrl("follower/follow");
    public override void ToJson(JsonObjectBuilder node) => node.Text("mid", mid);
}

public class ResFollow : Response
{
    /// <summary>
    /// Follow and unfollow raise the same counter, since either one makes a loaded following list
    /// out of date.
    /// </summary>
    protected internal override void Apply(Shell.AppState state) => FollowChanges.Changed(state);
}

public class ReqUnfollow : RequestAfterLogin
{
    public string? mid;
    public override string Url => ApiUrl("follower/unfollow");
    public override void ToJson(JsonObjectBuilder node) => node.Text("mid", mid);
}

public class ResUnfollow : Response
{
    protected internal override void Apply(Shell.AppState state) => FollowChanges.Changed(state);
}

/// <summary>Counts the follows and unfollows the service accepted, so a following list loaded before one knows it is stale.</summary>
public static class FollowChanges
{
    /// <summary>
    /// Only a difference matters: keep the number when a list is loaded and compare it later.
    /// Loaded at 3, a follow and then an unfollow give 5, so the list counts as stale even though
    /// the same users are followed again.
    /// </summary>
    public static int CountOf(Shell.AppState state) => state.Part<Counter>().count;

    internal static void Changed(Shell.AppState state) => state.Part<Counter>().count++;

    /// <summary>
    /// The count lives in a part of the given AppState, not in a static field, so it belongs to
    /// that state. The type is private, so other code can reach the count only through the two
    /// methods above.
    /// </summary>
    sealed class Counter
    {
        public int count;
    }
}

/// <summary>A page of a user's following or followers; no host (JSON null) means the signed-in user.</summary>
public abstract class ReqFollowPage : RequestAfterLogin
{
    public string? hostMid;
    public int page;
    public int count;
    public int sort;

    public override void ToJson(JsonObjectBuilder node)
    {
        // Only null selects the signed-in user. An empty string takes the other branch and is sent
        // as text.
        if (hostMid == null) node.SetNull("host_mid");
        else node.Text("host_mid", hostMid);
        node.Set("page", page);
        node.Set("count", count);
        node.Set("sort", sort);
    }
}

public class ReqGetFollowerList : ReqFollowPage
{
    public override string Url => ApiUrl("follower/get_follower_list");
}

public class ReqGetFollowList : ReqFollowPage
{
    public override string Url => ApiUrl("follower/get_following_list");
}

/// <summary>
/// A paged user list read up to "count" entries, and never past the end of its array; then blocked users
/// are dropped while "count" keeps the service's number.
/// </summary>
public abstract class ResUserPage<T> : ResPage where T : IData<string?>
{
    /// <summary>
    /// Replaced, not extended, by SetResponse. It can be shorter than "count": with a count of 20
    /// and two blocked users among 20 rows it holds 18, so its length does not show whether the
    /// page was full.
    /// </summary>
    public List<T> list = new();

    protected abstract string ArrayKey { get; }
    protected abstract T Build(JsonValue node);
    /// <summary>
    /// Runs after the page's own fields are read and before any row is built; it gets the whole
    /// reply, not an array item.
    /// </summary>
    protected virtual void ReadExtra(JsonValue node) { }

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        ReadExtra(node);
        // Nothing in this class sets "count", so the base call has to come before this cut; with
        // "count" still 0 no row would be read. A count of 20 over 12 items gives 12 rows.
        var read = node[ArrayKey].Capped(count, Build).ToList();
        list = BlockList.Of(State).FilterUser(read);
    }
}

public class ResGetFollowList : ResUserPage<FollowData>
{
    /// <summary>
    /// The service's own number, which the blocked-user filter does not lower, so it need not match
    /// the rows in the list.
    /// </summary>
    public int followingCount;
    protected override string ArrayKey => "following_list";
    protected override FollowData Build(JsonValue node) => new(node);
    protected override void ReadExtra(JsonValue node) => followingCount = node["following_count"].AsInt;
}

public class ResGetFollowerList : ResUserPage<FollowerData>
{
    public int followerCount;
    protected override string ArrayKey => "follower_list";
    protected override FollowerData Build(JsonValue node) => new(node);
    protected override void ReadExtra(JsonValue node) => followerCount = node["follower_count"].AsInt;
}

public class ReqRecvAcorn : RequestAfterLogin
{
    /// <summary>The followed user whose acorns are collected.</summary>
    public string? mid;
    public override string Url => ApiUrl("follower/receive_money");
    public override void ToJson(JsonObjectBuilder node) => node.Text("mid", mid);
}

public class ResRecvAcorn : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.acorn = Balances.Read(node, "money");
    }
}

public class ReqGetRecommendUser : RequestAfterLogin
{
    public override string Url => ApiUrl("follower/recommend_user_list");
}

/// <summary>Every entry of the array; no filter.</summary>
public class ResGetRecommendUser : Response
{
    public List<UserData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The reply has no page or count to cut by, so this builds on Response directly and walks
        // the whole array.
        foreach (var n in node["user_list"].Items) list.Add(new UserData(n));
    }
}

/// <summary>A nickname search page.</summary>
public abstract class ReqUserSearch : ReqPage
{
    public string? nickname = "";

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        // The key is sent even without a search text: null goes out as an empty string.
        node.Text("nickname", nickname ?? "");
    }
}

public class ReqSearchFollower : ReqUserSearch
{
    public override string Url => ApiUrl("follower/search_follower_list");
}

public class ReqSearchFollow : ReqUserSearch
{
    public override string Url => ApiUrl("follower/search_following_list");
}

public class ReqSearchUser : ReqUserSearch
{
    public override string Url => ApiUrl("follower/search_user_list");
}

public class ResSearchFollower : ResUserPage<UserData>
{
    /// <summary>
    /// Same array key as ResGetFollowerList, but the rows here are plain UserData, without the
    /// acorn field of FollowerData.
    /// </summary>
    protected override string ArrayKey => "follower_list";
    protected override UserData Build(JsonValue node) => new(node);
}

public class ResSearchFollow : ResUserPage<UserData>
{
    protected override string ArrayKey => "following_list";
    protected override UserData Build(JsonValue node) => new(node);
}

public class ResSearchUser : ResUserPage<UserData>
{
    protected override string ArrayKey => "user_list";
    protected override UserData Build(JsonValue node) => new(node);
}

public class ReqSendAcorn : RequestAfterLogin
{
    /// <summary>The follower who is sent an acorn.</summary>
    public string? mid;
    public override string Url => ApiUrl("follower/send_money");
    public override void ToJson(JsonObjectBuilder node) => node.Text("mid", mid);
}

public class ResSendAcorn : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.giftAcorn = Balances.Read(node, "gift_money");
    }
}

public class ReqDeleteFriend : RequestAfterLogin
{
    public string? friendMid;
    public override string Url => ApiUrl("friend/delete_friend");
    public override void ToJson(JsonObjectBuilder node) => node.Text("friend_mid", friendMid);
}

public class ResDeleteFriend : Response { }

public class ReqEnterRoom : RequestAfterLogin
{
    public int worldId;
    public override string Url => ApiUrl("room/enter");
    public override void ToJson(JsonObjectBuilder node) => node.Set("world_id", worldId);
}

public class ResEnterRoom : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The room reply uses its own key names, yet fills the same two fields of "change" that
        // "money" and "gift_money" fill in other replies.
        change.acorn = Balances.Read(node, "world_point");
        change.giftAcorn = Balances.Read(node, "world_gift_point");
    }
}

public class ReqGetVisitorList : ReqPage
{
    public override string Url => ApiUrl("room/get_touched_list");
}

public class ResGetVisitorList : ResUserPage<VisitorData>
{
    protected override string ArrayKey => "touched_list";
    /// <summary>
    /// A row's id is the visitor's mid alone, so two touches by one user on different days share an
    /// id; the date tells them apart.
    /// </summary>
    protected override VisitorData Build(JsonValue node) => new(node);
}

public class ReqRecvTouchAcorn : RequestAfterLogin
{
    /// <summary>The visitor entry's touch date, as the service sent it.</summary>
    public int date;
    /// <summary>The visitor entry's mid.</summary>
    public string? mid;
    public override string Url => ApiUrl("room/receive_touched_money");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("touched_date", date);
        // Goes out under "host_mid", the key VisitorData read it from. Take the date and mid from
        // the same row, as together they name the touch to collect.
        node.Text("host_mid", mid);
    }
}

public class ResRecvTouchAcorn : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.acorn = Balances.Read(node, "money");
    }
}

public class ReqTouchRoom : RequestAfterLogin
{
    public string? hostMid;
    public override string Url => ApiUrl("room/touch");
    public override void ToJson(JsonObjectBuilder node) => node.Text("host_mid", hostMid);
}

public class ResTouchRoom : Response
{
    /// <summary>Acorns won by this touch.</summary>
    public int rewardAcorn;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Kept apart from "change": nothing here adds the reward to the acorn figure, which is
        // read from its own key below.
        rewardAcorn = node["reward_money"].AsInt;
        change.acorn = Balances.Read(node, "money");
        change.dailyTouchMax = Balances.Read(node, "daily_touch_max");
        change.dailyTouchCount = Balances.Read(node, "daily_touch_count");
    }
}

public class ReqVisitFriend : RequestAfterLogin
{
    /// <summary>The user whose room is opened.</summary>
    public string? hostMid;
    public override string Url => ApiUrl("room/visit");
    public override void ToJson(JsonObjectBuilder node) => node.Text("host_mid", hostMid);
}

/// <summary>The visited user with studio, follower count, sale count and whether the viewer touched today.</summary>
public class ResVisitFriend : Response
{
    /// <summary>
    /// Starts as an empty user, so it is not null before the reply is read; SetResponse then puts a
    /// new object in its place.
    /// </summary>
    public User user = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var studio = new StudioData(node["studio"]);
        user = new User(new UserData(node["user"]), studio) { followerCount = node["follower_count"].AsInt };
        // The sale count stands beside the "studio" object in the reply, not inside it, so it is
        // set separately from the StudioData constructor.
        studio.saleCount = node["sale_count"].AsInt;
        // Only exactly 1 means touched; 0 or any other number gives false.
        user.didTouch = node["did_touch"].AsInt == 1;
    }
}
