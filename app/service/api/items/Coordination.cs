/*
 * Pairs a request class with a response class for one service call. The request names its address
 * in Url and writes its parameters in ToJson, uploads add bytes through GetFile, and a reply that
 * carries data first lets the base class read the node and then builds its own values from it.
 * Outfit pages and worn sets pass through the block list and then the report list before callers
 * see them; timeline pages do so before they are dealt into columns. Abstract bases hold shared
 * bodies, so many concrete classes add little more than an address.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

// The "coordination/", "timeline/" and "social/" segments: outfits and their lists, worn sets, statistics
// and likes; the three timelines of a room, dealt into two columns; the share pictures.

public abstract class ReqCodiId : RequestAfterLogin
{
    /// <summary>
    /// Set before sending; the derived requests share this one-key body and differ in their
    /// address, and ReqGetCodi also in the codes it accepts.
    /// </summary>
    public int codiId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("coordination_id", codiId);
}

public class ReqCancelLikeCodi : ReqCodiId
{
    public override string Url => ApiUrl("coordination/cancel_like");
}

public class ResCancelLikeCodi : Response { }

public class ReqDeleteCodi : ReqCodiId
{
    public override string Url => ApiUrl("coordination/delete");
}

public class ResDeleteCodi : Response { }

public class ReqLikeCodi : ReqCodiId
{
    public override string Url => ApiUrl("coordination/like");
}

public class ResLikeCodi : Response { }

/// <summary>406 is an answer too: the outfit has been deleted.</summary>
public class ReqGetCodi : ReqCodiId
{
    public const int Deleted = 406;
    public override string Url => ApiUrl("coordination/get");
    /// <summary>
    /// Widens the base rule instead of replacing it: 406 passes alongside the codes accepted there.
    /// An accepted reply therefore doesn't prove that an outfit came back, and the code has to be
    /// compared with Deleted first.
    /// </summary>
    protected override bool IsAcceptedCode(int code) => code == Deleted || base.IsAcceptedCode(code);
}

public class ResGetCodi : Response
{
    public CodiData codiData = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        codiData = new CodiData(node["coordination"]);
    }
}

public class ReqGetAllCodiList : ReqPage
{
    /// <summary>"new" or "hot".</summary>
    public string? type;
    public override string Url => ApiUrl("coordination/get_all_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        // ReqPage writes its own keys here; without this call the body would hold just the type.
        base.ToJson(node);
        node.Text("type", type);
    }
}

/// <summary>An outfit page without blocked owners and reported outfits; "count" stays the service's.</summary>
public class ResCodiPage : ResPage
{
    public List<CodiData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var read = node["coordination_list"].Items.Select(n => new CodiData(n)).ToList();
        read = BlockList.Of(State).FilterContent(read);
        // The report filter gets what the block filter left. With 20 entries read, 2 by blocked
        // owners and 1 other reported, 17 remain, so a short or empty list doesn't mean that the
        // last page was reached.
        list = ReportList.Of(State).codi.FilterContent(read);
    }
}

public class ResGetAllCodiList : ResCodiPage { }

public class ReqGetCodiItemsetList : RequestAfterLogin
{
    public int coordinationId;
    public override string Url => ApiUrl("coordination/get_itemset_list");
    public override void ToJson(JsonObjectBuilder node) => node.Set("coordination_id", coordinationId);
}

public class ResGetCodiItemsetList : Response
{
    public List<CodiItemData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var read = node["itemset_list"].Items.Select(n => new CodiItemData(n)).ToList();
        read = BlockList.Of(State).FilterContent(read);
        // Worn sets are checked against the item reports, not the outfit reports: contentId is an
        // itemset_id here and a coordination_id there, so the two report lists can't be swapped.
        list = ReportList.Of(State).item.FilterContent(read);
    }
}

public class ReqGetCodiList : ReqPage
{
    /// <summary>The user whose outfits are listed.</summary>
    public string? mid;
    public override string Url => ApiUrl("coordination/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("mid", mid);
    }
}

public class ResGetCodiList : ResCodiPage { }

public class ReqGetStudioCodiList : ReqPage
{
    /// <summary>The studio owner as the maker of the worn sets.</summary>
    public string? customizerMid;
    public override string Url => ApiUrl("coordination/get_list_by_customizer");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("customizer_mid", customizerMid);
    }
}

public class ResGetStudioCodiList : ResCodiPage { }

public class ReqGetItemsetCodiList : ReqPage
{
    public int itemsetId;
    public override string Url => ApiUrl("coordination/get_list_by_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Set("itemset_id", itemsetId);
    }
}

public class ResGetItemsetCodiList : ResCodiPage { }

public class ReqGetRecommendCodiList : ReqPage
{
    public override string Url => ApiUrl("coordination/get_list_by_recommendation");
}

public class ResGetRecommendCodiList : ResCodiPage { }

public class ReqGetCodiStat : RequestAfterLogin
{
    public string? hostMid;
    public override string Url => ApiUrl("coordination/get_statistics");
    public override void ToJson(JsonObjectBuilder node) => node.Text("host_mid", hostMid);
}

public class ResGetCodiStat : Response
{
    public int codiCount;
    public int likeCount;
    public int soldCount;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The three totals stand at the top level of the reply, not under a key of their own.
        codiCount = node["coordination_count"].AsInt;
        likeCount = node["like_count"].AsInt;
        soldCount = node["sold_count"].AsInt;
    }
}

public class ReqGetItemsetCodiCount : ReqItemsetId
{
    public override string Url => ApiUrl("coordination/get_statistics_by_itemset");
}

public class ResGetItemsetCodiCount : Response
{
    public int count;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        count = node["coordination_count"].AsInt;
    }
}

public class ReqModifyCodi : RequestAfterLogin
{
    public int contentId;
    /// <summary>The new outfit text.</summary>
    public string? content;
    public override string Url => ApiUrl("coordination/modify");

    public override void ToJson(JsonObjectBuilder node)
    {
        // The field has the general name contentId, but it must hold an outfit's id.
        node.Set("coordination_id", contentId);
        node.Text("content", content);
    }
}

public class ResModifyCodi : Response { }

/// <summary>Sent with <see cref="Request.PostByMultiPart{T}"/>: the snapshot of the photographed model.</summary>
public class ReqWriteCodi : RequestAfterLogin
{
    public const int BackgroundSubCategory = 501;

    public int modelId;
    /// <summary>
    /// ToJson sends this as it stands, so the caller has to fill it beforehand, for instance with
    /// BackgroundOf; left at 0 it means no background.
    /// </summary>
    public int backgroundItemSetId;
    public string? content;
    public byte[]? file;
    public override string Url => ApiUrl("coordination/write");

    /// <summary>The first worn set of the background sub-category; 0 when none is worn.</summary>
    public static int BackgroundOf(WearingList? wearing) =>
        wearing?.FindWithSubCategory(BackgroundSubCategory).FirstOrDefault()?.setId ?? 0;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("background_itemset_id", backgroundItemSetId);
        node.Text("content", content);
    }

    /// <summary>
    /// There is one file, so the index is ignored: 0 and 1 give the same bytes, and null comes back
    /// when no snapshot was set.
    /// </summary>
    public override byte[]? GetFile(int index) => file;
}

/// <summary>The new outfit's keys stand at the top level of the reply.</summary>
public class ResWriteCodi : Response
{
    public CodiData? codiData;
    /// <summary>
    /// Stays 0 until SetResponse has filled codiData, so read it after the reply.
    /// </summary>
    public int codiId => codiData?.contentId ?? 0;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The whole node goes to CodiData, which looks up coordination_id, user and the rest
        // directly in it; ResGetCodi passes a nested node instead.
        codiData = new CodiData(node);
    }
}

/// <summary>A share picture upload, sent with <see cref="Request.PostByMultiPart{T}"/>.</summary>
public abstract class ReqSocialImageUpload : RequestAfterLogin
{
    /// <summary>PNG bytes of the share picture.</summary>
    public byte[]? image;
    /// <summary>
    /// The picture travels beside the JSON, which holds just the id it belongs to; the index is
    /// ignored.
    /// </summary>
    public override byte[]? GetFile(int index) => image;
}

public class ReqSocialCodiImageUpload : ReqSocialImageUpload
{
    public int codiId;
    public override string Url => ApiUrl("social/coordination/image");
    public override void ToJson(JsonObjectBuilder node) => node.Set("coordination_id", codiId);
}

public class ResSocialCodiImageUpload : Response { }

public class ReqSocialItemImageUpload : ReqSocialImageUpload
{
    public int itemSetId;
    public override string Url => ApiUrl("social/itemset/image");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemSetId);
}

public class ResSocialItemImageUpload : Response { }

public class ReqSocialBuildingImageUpload : ReqSocialImageUpload
{
    public int studioId;
    /// <summary>
    /// Replaces the base rule, where ReqGetCodi widens it: 200 alone passes, whatever else the base
    /// class would accept.
    /// </summary>
    protected override bool IsAcceptedCode(int code) => code == 200;
    public override string Url => ApiUrl("social/studio/building/image");
    public override void ToJson(JsonObjectBuilder node) => node.Set("studio_id", studioId);
}

public class ResSocialBuildingImageUpload : Response { }

public class ReqSocialStudioImageUpload : ReqSocialImageUpload
{
    public int studioId;
    protected override bool IsAcceptedCode(int code) => code == 200;
    public override string Url => ApiUrl("social/studio/image");
    public override void ToJson(JsonObjectBuilder node) => node.Set("studio_id", studioId);
}

public class ResSocialStudioImageUpload : Response { }

/// <summary>A page of one of a room's timelines.</summary>
public abstract class ReqTimelinePage : ReqPage
{
    /// <summary>The room's owner.</summary>
    public string? hostMid;

    public override void ToJson(JsonObjectBuilder node)
    {
        // Base keys first, then the owner; the three timeline requests share this body and differ
        // in their address.
        base.ToJson(node);
        node.Text("host_mid", hostMid);
    }
}

public class ReqGetHostTimelineList : ReqTimelinePage
{
    public override string Url => ApiUrl("timeline/get_host_list");
}

public class ReqGetTimelineList : ReqTimelinePage
{
    public override string Url => ApiUrl("timeline/get_list");
}

public class ReqGetRandomTimelineList : ReqTimelinePage
{
    public override string Url => ApiUrl("timeline/get_random_list");
}

/// <summary>
/// A new page: every entry read, blocked authors and reported or unknown entries dropped, the rest dealt
/// into two columns whose sums start at 0.
/// </summary>
public class ResGetTimelineList : ResPage
{
    public TimelineManager manager = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // A fresh manager per reply, so that entries of an earlier call can't mix with the new
        // ones.
        manager = new TimelineManager();
        foreach (var n in node["timeline_list"].Items) manager.Add(new TimelineData(n));
        // The result has to be assigned back, as the next filter and SortList work on
        // manager.list.
        manager.list = BlockList.Of(State).FilterContent(manager.list);
        // Asks the report list as a whole, not a part of it such as codi or item, since timeline
        // entries may be of different kinds.
        manager.list = ReportList.Of(State).FilterContent(manager.list);
        // Must come last: columns dealt before the filters ran would still count the dropped
        // entries.
        manager.SortList();
    }
}

/// <summary>
/// Inherits the reading, filtering and dealing; a change to the base class reaches all three
/// timelines.
/// </summary>
public class ResGetHostTimelineList : ResGetTimelineList { }

public class ResGetRandomTimelineList : ResGetTimelineList { }
