/*
 * Checks the records that describe a user and a studio: how UserData and StudioData read them from
 * JSON, how User is built from a UserData summary, and what each gives for absent, null or zero
 * values. JSON text goes through JsonValue.Parse into a constructor, and the assertions read the
 * resulting properties. The User cases also cover values worked out on reading, such as the flags,
 * the picture paths and the wearing list. Nothing is shared between the cases but the constant
 * JSON, so they can run in any order.
 */
using Lumvex.App.Shell.Users;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Shell.Users;

public class UserDataTests
{
    /// <summary>
    /// Every value here differs from what an absent key reads as, so a key that was skipped or
    /// misspelled shows up as a wrong value. The gender is W and not N for that reason, since N is
    /// the fallback.
    /// </summary>
    const string Full = """
        {"mid":"u1","nickname":"Mina","description":"hi","is_following":1,"is_guest":1,
         "follower_count":12,"profile_folder_path":"users/u1","choice_model_id":7,"gender":"W"}
        """;

    [Fact]
    public void UserData_reads_every_key()
    {
        var d = new UserData(JsonValue.Parse(Full));
        Assert.Equal(("u1", "Mina", "hi", 1, 1, 12, "users/u1", 7, "W"),
            (d.mid, d.nickname, d.description, d.isFollow, d.isGuest, d.followerCount, d.profilePath, d.modelId, d.gender));
        // The mid is also served under two other names, so all three have to give the same u1.
        Assert.Equal("u1", d.id);
        Assert.Equal("u1", d.userId);
        Assert.False(d.reported);
        Assert.False(d.blocked);
    }

    /// <summary>
    /// W, M, O and N pass through as they are. An empty string, a null and a missing key all end as
    /// N, so callers never have to handle a null gender for these inputs.
    /// </summary>
    [Theory]
    [InlineData("""{"gender":"W"}""", "W")]
    [InlineData("""{"gender":"M"}""", "M")]
    [InlineData("""{"gender":"O"}""", "O")]
    [InlineData("""{"gender":"N"}""", "N")]
    [InlineData("""{"gender":""}""", "N")]
    [InlineData("""{"gender":null}""", "N")]
    [InlineData("""{}""", "N")]
    public void UserData_gender(string json, string expected) =>
        Assert.Equal(expected, new UserData(JsonValue.Parse(json)).gender);

    /// <summary>
    /// A JSON array has no keys at all, and it has to read like an empty object: null for the texts
    /// and 0 for the numbers, with no exception.
    /// </summary>
    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"mid":null,"nickname":null,"is_following":null,"follower_count":null}""")]
    [InlineData("""[1,2]""")]
    public void UserData_absent_or_null_keys_read_none_and_zero(string json)
    {
        var d = new UserData(JsonValue.Parse(json));
        Assert.Null(d.mid);
        Assert.Null(d.nickname);
        Assert.Null(d.description);
        Assert.Null(d.profilePath);
        Assert.Equal((0, 0, 0, 0), (d.isFollow, d.isGuest, d.followerCount, d.modelId));
    }

    [Fact]
    public void Clone_copies_all_but_gender_and_list_flags()
    {
        // Both list flags are raised on the source so that the false values on the clone prove
        // they were left behind, not merely unset to begin with.
        var d = new UserData(JsonValue.Parse(Full)) { reported = true, blocked = true };
        var c = d.Clone();
        Assert.NotSame(d, c);
        Assert.Equal(("u1", "Mina", "hi", 1, 1, 12, "users/u1", 7),
            (c.mid, c.nickname, c.description, c.isFollow, c.isGuest, c.followerCount, c.profilePath, c.modelId));
        // The source has W, but the clone falls back to N. Code that needs the gender after a
        // Clone must take it from the source.
        Assert.Equal("N", c.gender);
        Assert.False(c.reported);
        Assert.False(c.blocked);
    }

    [Fact]
    public void User_from_summary_copies_fields_and_starts_without_followers_or_wearing()
    {
        var studio = new StudioData(JsonValue.Parse("""{"studio_id":4}"""));
        var u = new User(new UserData(JsonValue.Parse(Full)), studio);
        Assert.Equal(("u1", "Mina", "hi", "W", "users/u1", 7), (u.mid, u.nickname, u.description, u.gender, u.folder, u.modelId));
        Assert.True(u.isFollow);
        Assert.True(u.isGuest);
        Assert.False(u.didTouch);
        // The summary says 12 followers, yet the new User starts at 0: the count is not taken over
        // from the summary.
        Assert.Equal(0, u.followerCount);
        // Null here, unlike a User made without a summary, whose wearing list reads as an empty
        // one.
        Assert.Null(u.wearingList);
        Assert.Same(studio, u.studio);
        Assert.True(u.hasStudio);
    }

    [Fact]
    public void Empty_user_has_nothing_but_an_empty_wearing_list()
    {
        var u = new AppUser();
        Assert.Null(u.mid);
        Assert.False(u.hasStudio);
        var worn = u.wearingList;
        Assert.NotNull(worn);
        // An empty wearing list still has color 1, while its model id is 0.
        Assert.Equal((0, 1), (worn.modelId, worn.color));
    }

    [Fact]
    public void Wearing_list_is_the_one_kept_until_replaced_and_a_cleared_one_stays_cleared()
    {
        var fresh = new User();
        var first = fresh.wearingList!;
        // The change is made through the returned list and read back through the property. A
        // getter that built a new list on each read would lose the 5.
        first.modelId = 5;
        Assert.Same(first, fresh.wearingList);
        Assert.Equal(5, fresh.wearingList!.modelId);

        var given = new WearingList { modelId = 9 };
        fresh.wearingList = given;
        Assert.Same(given, fresh.wearingList);

        // Assigning null counts as a value of its own and must not bring the empty list back. It
        // is read twice because a getter that fills in a list on the first read would pass a
        // single check made too late or too early.
        var cleared = new User { wearingList = null };
        Assert.Null(cleared.wearingList);
        Assert.Null(cleared.wearingList);

        var fromSummary = new User(new UserData(JsonValue.Parse(Full)), null);
        Assert.Null(fromSummary.wearingList);
        fromSummary.wearingList = given;
        Assert.Same(given, fromSummary.wearingList);
        // Two users must not share one default list, or dressing one would dress the other.
        Assert.NotSame(new User().wearingList, new User().wearingList);
    }

    /// <summary>
    /// The flags are numbers underneath, and 1 alone counts as true among these values; 2 reads as
    /// false, so a test for non-zero would break the last case.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Flags_count_only_one(int flag, bool expected)
    {
        var u = new User { guestFlag = flag, followFlag = flag, touchFlag = flag };
        Assert.Equal((expected, expected, expected), (u.isGuest, u.isFollow, u.didTouch));
        // The setter writes 1 or 0 whatever stood there before, so for the case that starts at 2
        // the flag goes 2, 1, 0.
        u.isGuest = true;
        Assert.Equal(1, u.guestFlag);
        u.isGuest = false;
        Assert.Equal(0, u.guestFlag);
    }

    /// <summary>
    /// The folder and file name are joined with exactly one slash, whether or not the folder ends
    /// in one. An empty or null folder gives the bare file name with no leading slash.
    /// </summary>
    [Theory]
    [InlineData("users/u1", "users/u1/face.png", "users/u1/upper_body.png", "users/u1/whole_body.png")]
    [InlineData("users/u1/", "users/u1/face.png", "users/u1/upper_body.png", "users/u1/whole_body.png")]
    [InlineData("", "face.png", "upper_body.png", "whole_body.png")]
    [InlineData(null, "face.png", "upper_body.png", "whole_body.png")]
    public void Picture_paths(string? folder, string face, string ubody, string body)
    {
        var u = new User { folder = folder };
        Assert.Equal((face, ubody, body), (u.face, u.ubody, u.body));
    }

    [Fact]
    public void HasStudio_is_false_without_a_record_or_with_id_zero()
    {
        Assert.False(new User(new UserData(), null).hasStudio);
        // A studio record read from an empty object has id 0, which counts as having no studio
        // even though the record itself is there.
        Assert.False(new User(new UserData(), new StudioData(JsonValue.Parse("{}"))).hasStudio);
    }

    [Fact]
    public void StudioData_reads_every_key()
    {
        var s = new StudioData(JsonValue.Parse("""
            {"studio_id":9,"studio_name":"Pop","studio_description":"d","top_no":2,"top_color":3,"body_no":1,
             "body_color":2,"sign_kind":"S","sign_no":3,"sign_color":1,"interior_no":2,"sale_count":40}
            """));
        Assert.Equal((9, "Pop", "d", 2, 3, 1, 2, "S", 3, 1, 2, 40),
            (s.studioId, s.name, s.desc, s.topNo, s.topColor, s.bodyNo, s.bodyColor, s.signKind, s.signNo, s.signColor, s.interiorNo, s.saleCount));
        // Each path puts the number before the color: body_no 1 and body_color 2 give body_1_2.
        // The sign puts its kind first, and the interior has no color.
        Assert.Equal(("Studio/body_1_2", "Studio/top_2_3", "Studio/sign_S_3_1", "Studio/interior_2"), (s.body, s.top, s.sign, s.interior));
    }

    [Fact]
    public void StudioData_absent_keys_replace_the_defaults_except_interior()
    {
        // Reading JSON overwrites the defaults of 1 with 0 for absent keys. The interior is the
        // exception: even an explicit 0 ends as 1.
        var s = new StudioData(JsonValue.Parse("""{"interior_no":0}"""));
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 1), (s.studioId, s.topNo, s.topColor, s.bodyNo, s.bodyColor, s.signNo, s.signColor, s.interiorNo));
        Assert.Null(s.signKind);
        Assert.Null(s.name);

        var fresh = new StudioData();
        Assert.Equal((1, 1, 1, 1, "L", 1, 1, 1), (fresh.topNo, fresh.topColor, fresh.bodyNo, fresh.bodyColor, fresh.signKind, fresh.signNo, fresh.signColor, fresh.interiorNo));
    }
}
