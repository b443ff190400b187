/*
 * Pins the bundle keys that screens and their openers share, using a table with one row per
 * accessor and key. A row's value goes through the typed accessor into a new bundle, and
 * separately from a handwritten bundle back through the accessor, so a key misspelt the same way
 * on both sides still fails against the table. The remaining tests cover missing keys, stored
 * values of the wrong type, and how a screen key is paired with its bundle for a later push.
 */
using Lumvex.App.Shared;
using System.Collections;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Avatar.Editor;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Accounts.Settings;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Social.Board;
using Lumvex.App.Worlds;
using Lumvex.App.Worlds.Portal;
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Tests.Shell.Screens;

/// <summary>
/// Each screen argument reads and writes the bundle key its opener and its screen have always used, as one type: an
/// opener's bundle written by hand is read back by the screen's accessor, and an accessor writes that bundle.
/// </summary>
public sealed class ScreenArgsTests
{
    /// <summary>
    /// These records are shared by several rows. The write and the read-back are compared with the
    /// same instance that went in, so their contents matter little.
    /// </summary>
    static readonly Content Post = new FakeContent("post", 9);
    static readonly User Someone = new() { mid = "u-1" };
    static readonly MstItemSet Set = new() { contentId = 6000001 };
    static readonly ItemSetData Made = new() { contentId = 6000002 };
    static readonly Model Doll = new("me", 10001);

    /// <summary>
    /// Wraps an existing bundle in typed arguments. The second argument is the screen name that a
    /// refused read puts in its message; only the test that checks this message needs a real one.
    /// </summary>
    static T Over<T>(Dictionary<string, object?> bundle) where T : ScreenArgs, new() => ScreenArgs.Over<T>(bundle, "test");

    // key, value, the accessor writing it, the accessor reading it back
    public static TheoryData<string, object, Func<object, ScreenArgs>, Func<Dictionary<string, object?>, object?>> Arguments => new()
    {
        { "content", Post, v => new ContentArgs { Content = (Content)v }, b => Over<ContentArgs>(b).Content },
        { "content_list", new List<Content> { Post }, v => new CodiArgs { ContentList = (IList)v }, b => Over<CodiArgs>(b).ContentList },
        { "comment", true, v => new CodiArgs { Comment = (bool)v }, b => Over<CodiArgs>(b).Comment },
        { "codi_id", 77, v => new ItemPageArgs { CodiId = (int)v }, b => Over<ItemPageArgs>(b).CodiId },
        { "user", Someone, v => new UserArgs { User = (User)v }, b => Over<UserArgs>(b).User },
        { "mode", "showcase", v => new StudioArgs { Mode = (string)v }, b => Over<StudioArgs>(b).Mode },
        { "visitors", new List<VisitorData> { new() { mid = "v-1" } }, v => new OtherRoomArgs { Visitors = (List<VisitorData>)v }, b => Over<OtherRoomArgs>(b).Visitors },
        { "itemset", Set, v => new ItemSetArgs { ItemSet = (MstItemSet)v }, b => Over<ItemSetArgs>(b).ItemSet },
        { "filter", "recommendation", v => new MarketArgs { Filter = (string)v }, b => Over<MarketArgs>(b).Filter },
        { "gacha", true, v => new MarketArgs { Gacha = (bool)v }, b => Over<MarketArgs>(b).Gacha },
        { "points", 1200, v => new PointArgs { Points = (int)v }, b => Over<PointArgs>(b).Points },
        { "model", 3, v => new ModelArgs { Model = (int)v }, b => Over<ModelArgs>(b).Model },
        { "category", 4, v => new BoardArgs { Category = (int)v }, b => Over<BoardArgs>(b).Category },
        { "category", "visitor", v => new FollowArgs { Category = (string)v }, b => Over<FollowArgs>(b).Category },
        { "type", "hot", v => new OutfitFeedArgs { Type = (string)v }, b => Over<OutfitFeedArgs>(b).Type },
        { "include_all", true, v => new CategorySelectorArgs { IncludeAll = (bool)v }, b => Over<CategorySelectorArgs>(b).IncludeAll },
        { "scope", PostScope.Following, v => new ScopeArgs { Scope = (PostScope)v }, b => Over<ScopeArgs>(b).Scope },
        { "post", new PostData(), v => new PostModifyArgs { Post = (PostData)v }, b => Over<PostModifyArgs>(b).Post },
        { "content", "Hello", v => new PostPreviewArgs { Text = (string)v }, b => Over<PostPreviewArgs>(b).Text },
        { "scope", 1, v => new PostPreviewArgs { Scope = (int)v }, b => Over<PostPreviewArgs>(b).Scope },
        { "type", 2, v => new SearchUserArgs { Type = (int)v }, b => Over<SearchUserArgs>(b).Type },
        { "age", 3, v => new BillingArgs { Age = (int)v }, b => Over<BillingArgs>(b).Age },
        { "data", new FAQ(), v => new FAQArgs { Data = (FAQ)v }, b => Over<FAQArgs>(b).Data },
        { "data", new Guide(), v => new GuideArgs { Data = (Guide)v }, b => Over<GuideArgs>(b).Data },
        { "studio", new StudioData(), v => new StudioShareArgs { Studio = (StudioData)v }, b => Over<StudioShareArgs>(b).Studio },
        { "data", new WorldData(), v => new WorldArgs { Data = (WorldData)v }, b => Over<WorldArgs>(b).Data },
        { "model", Doll, v => new EditorArgs { Model = (Model)v }, b => Over<EditorArgs>(b).Model },
        { "face", Set, v => new EditorArgs { Face = (MstItemSet)v }, b => Over<EditorArgs>(b).Face },
        { "upper", Set, v => new EditorArgs { Upper = (MstItemSet)v }, b => Over<EditorArgs>(b).Upper },
        { "lower", Set, v => new EditorArgs { Lower = (MstItemSet)v }, b => Over<EditorArgs>(b).Lower },
        { "item", Made, v => new EditorArgs { Item = (ItemSetData)v }, b => Over<EditorArgs>(b).Item },
        { "model", Doll, v => new InventoryArgs { Model = (Model)v }, b => Over<InventoryArgs>(b).Model },
        { "sub_category", new SubCategoryData(), v => new InventoryArgs { SubCategory = (SubCategoryData)v }, b => Over<InventoryArgs>(b).SubCategory },
        { "codi", new CodiData(), v => new CodiShareArgs { Codi = (CodiData)v }, b => Over<CodiShareArgs>(b).Codi },
        { "size", new System.Numerics.Vector2(600, 1067), v => new PhotoArgs { Size = (System.Numerics.Vector2)v }, b => Over<PhotoArgs>(b).Size },
        { "itemset", Made, v => new GiftArgs { ItemSet = (ItemSetData)v }, b => Over<GiftArgs>(b).ItemSet },
        { "mention_mid", "u-2", v => new CommentWriteArgs { MentionMid = (string)v }, b => Over<CommentWriteArgs>(b).MentionMid },
        { "content_type", "post", v => new CommentModifyArgs { ContentType = (string)v }, b => Over<CommentModifyArgs>(b).ContentType },
        { "comment", new CommentData(), v => new CommentModifyArgs { Comment = (CommentData)v }, b => Over<CommentModifyArgs>(b).Comment },
        { "is_private", 1, v => new CommentModifyArgs { IsPrivate = (int)v }, b => Over<CommentModifyArgs>(b).IsPrivate },
        { "comment", "Lovely!", v => new CommentPreviewArgs { Comment = (string)v }, b => Over<CommentPreviewArgs>(b).Comment },
        { "is_private", 1, v => new CommentPreviewArgs { IsPrivate = (int)v }, b => Over<CommentPreviewArgs>(b).IsPrivate },
    };

    /// <summary>
    /// For the row "codi_id" with 77, the writer must produce a bundle holding just codi_id = 77,
    /// and a handwritten bundle with that entry must read back as 77. The same key may carry
    /// different types on different screens: "content" is a record for ContentArgs but text for
    /// PostPreviewArgs, and "model" is a number or a Model. The lambdas unbox with a plain cast, so
    /// a row's value must have exactly the property's type: an int row cannot feed a long property.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arguments))]
    public void An_argument_writes_only_its_own_key_and_reads_back_what_an_opener_wrote_under_it(
        string key, object value, Func<object, ScreenArgs> write, Func<Dictionary<string, object?>, object?> read)
    {
        var written = write(value).Bundle;
        // Comparing the whole key list also catches an accessor that writes an extra entry or sets
        // a default for another key.
        Assert.Equal([key], written.Keys);
        Assert.Equal(value, written[key]);
        // The bundle is built here by hand and not taken from the writer, so a reader and writer
        // that agree on a wrong key cannot hide the mistake.
        Assert.Equal(value, read(new() { [key] = value }));
    }

    [Fact]
    public void A_missing_key_reads_as_nothing_without_being_added_and_a_stored_number_converts_only_exactly()
    {
        // All the reads below use this one dictionary, so the check at the end covers each of
        // them.
        var empty = new Dictionary<string, object?>();
        Assert.Null(Over<CodiArgs>(empty).Content);
        Assert.False(Over<CodiArgs>(empty).Comment);
        // A missing number reads as 0 and a missing flag as false, so a screen cannot tell a
        // missing entry from a stored 0 or false through these accessors.
        Assert.Equal(0, Over<ItemPageArgs>(empty).CodiId);
        // Reading must leave the bundle as it was. An entry added by a read would make a missing
        // key look as if the opener had set it.
        Assert.Empty(empty);

        // An id the service sent as a long still opens the model; a text where a number belongs is refused by name.
        Assert.Equal(3, Over<ModelArgs>(new() { ["model"] = 3L }).Model);
        // The text "1200" looks like a number but is not parsed. The real screen name is passed
        // here so that the message can be checked for both the screen and the key, which is what
        // leads a maintainer to the faulty opener.
        var refused = Assert.Throws<InvalidCastException>(() => ScreenArgs.Over<PointArgs>(new() { ["points"] = "1200" }, "PointActivity").Points);
        Assert.Contains("PointActivity", refused.Message);
        Assert.Contains("\"points\"", refused.Message);
        // A record of another kind under a typed key is refused too, not read as nothing.
        Assert.Throws<InvalidCastException>(() => Over<UserArgs>(new() { ["user"] = Post }).User);
    }

    [Fact]
    public void A_later_push_carries_the_key_and_the_bundle_its_arguments_made()
    {
        // Content and CodiId are set on one object, so both entries must travel together in the
        // one bundle that the push carries.
        var args = new ItemPageArgs { Content = Post, CodiId = 77 };
        // With pairs the key with the arguments and opens nothing yet, so the pair can be kept and
        // pushed later.
        var (key, bundle) = RecordScreens.SalesItem.With(args);
        Assert.Equal("SalesItem View", key.Name);
        // The template path is the screen's name behind "Activity/". A template must be registered
        // under this exact path to be found, so renaming a screen moves its path too.
        Assert.Equal("Activity/SalesItem View", key.TemplatePath);
        // The pair holds the arguments' own dictionary and not a copy, so a value set on args
        // before the push would still reach the screen.
        Assert.Same(args.Bundle, bundle);
        var (plain, none) = ScreenKeys.Setting.Call();
        Assert.Equal("Setting View", plain.Name);
        // A call without arguments gives a null bundle, not an empty one, so code that takes the
        // pair apart has to accept null.
        Assert.Null(none);
    }
}
