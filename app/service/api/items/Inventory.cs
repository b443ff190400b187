/*
 * Carries the inventory calls: a Req class gives the address and writes the body in ToJson, and
 * its Res partner parses the reply into its own fields in SetResponse. Four replies (category
 * tree, model body, layer table, model list) also override Apply, which moves the parsed fields
 * into tables reached through the app state, so Apply has to come after SetResponse. The other
 * replies here keep what they read in their fields for the sender to pick up. Item sets look up
 * their sub-category in the category tree while they are parsed, so the tree must be loaded before
 * a reply that holds sets.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

// The "inventory/" segment's item set messages: the category tree, the user's own sets by category and
// sub-category, the sets a user designed, new-model sets, played gachas, one set, sale details, rename, delete.

public class ReqDeleteItem : ReqItemsetId
{
    public override string Url => ApiUrl("inventory/delete_itemset");
}

/// <summary>
/// Adds no reading of its own and touches no loaded list, so a sender that shows the deleted set
/// has to take it out itself.
/// </summary>
public class ResDeleteItem : Response { }

public class ReqGetCategory : RequestAfterLogin
{
    public override string Url => ApiUrl("inventory/get_category");
}

/// <summary>Fills the category tree: every category first, then every sub-category.</summary>
public class ResGetCategory : Response
{
    public List<CategoryData> categories = new();
    public List<SubCategoryData> subCategories = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // ToList runs the conversion here and now. A bare Select would wait until Apply, and a
        // malformed element would then fail while the tree is being filled.
        categories = node["item_category_list"].Items.Select(n => new CategoryData(n)).ToList();
        subCategories = node["item_subcategory_list"].Items.Select(n => new SubCategoryData(n)).ToList();
    }

    /// <summary>
    /// Both lists go over in one call, after the whole reply has parsed, so a reply that fails to
    /// parse leaves the tree as it was.
    /// </summary>
    protected internal override void Apply(Shell.AppState state) => CategoryManager.Of(state).AddAll(categories, subCategories);
}

public class ReqGetMyCategoryItemset : RequestAfterLogin
{
    public string mid = "";
    public int modelId;
    public int category;
    public int page;
    public int count;
    /// <summary>"" from the inventory, "normal" from the item picker.</summary>
    public string filter = "";
    public override string Url => ApiUrl("inventory/get_my_category_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        // A null mid is sent as an empty string, the same body as the field's initial value gives.
        node.Text("host_mid", mid ?? "");
        node.Set("model_id", modelId);
        node.Set("category", category);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", filter ?? "");
    }
}

/// <summary>A page of item sets with the user's owned and worn counts.</summary>
public class ResItemSetPage : ResPage
{
    public List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Adds to the list rather than replacing it, so one response object should parse one
        // reply; a second pass would append to the first. WithCounts matters here: the plain
        // ItemSetData constructor leaves the owned and worn counts at 0.
        foreach (var n in node["itemset_list"].Items) list.Add(ItemSetData.WithCounts(n, CategoryManager.Of(State)));
    }
}

public class ResGetMyCategoryItemset : ResItemSetPage { }

public class ReqGetCustomizedItemset : RequestAfterLogin
{
    /// <summary>The user whose designs are listed.</summary>
    public string mid = "";
    public override string Url => ApiUrl("inventory/get_my_customize_itemset_list");
    public int page;
    public int count;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", mid ?? "");
        // Model and category go out as fixed zeros, as the class has no fields for them; the
        // filter word below is what marks this listing.
        node.Set("model_id", 0);
        node.Set("category", 0);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", "my_customize");
    }
}

/// <summary>Another user's designs: blocked makers and reported sets are dropped; "count" stays the service's.</summary>
public class ResGetCustomizedItemset : ResItemSetPage
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The base call has already filled the list, and both filters work on that result. A page
        // of 20 sets with one from a blocked maker and two reported ones ends with 17, so the
        // length of the list does not tell whether the service sent a full page.
        list = BlockList.Of(State).FilterContent(list);
        list = ReportList.Of(State).item.FilterContent(list);
    }
}

public class ReqGetOnSaleItemInfo : RequestAfterLogin
{
    public int itemSetId;
    public override string Url => ApiUrl("inventory/get_my_itemset_detail");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemSetId);
}

public class ResGetOnSaleItemInfo : Response
{
    public ItemSetDetailData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The detail is built from the reply's root, not from a nested object: "itemset_id",
        // "current_price" and "created_at" sit at the top level.
        data = new ItemSetDetailData(node);
    }
}

/// <summary>
/// Takes no host mid, unlike the category request, so a sender cannot name another user here.
/// </summary>
public class ReqGetMySubCategoryItemset : RequestAfterLogin
{
    public int modelId;
    public int subcategory;
    public int page;
    public int count;
    public string filter = "";
    public override string Url => ApiUrl("inventory/get_my_subcategory_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("subcategory", subcategory);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", filter ?? "");
    }
}

public class ResGetMySubCategoryItemset : ResItemSetPage { }

public class ReqGetNewItemsetList : RequestAfterLogin
{
    public int modelId;
    public override string Url => ApiUrl("inventory/get_new_model_itemset_list");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

public class ResGetNewItemsetList : Response
{
    public readonly List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Uses the plain constructor, so ownCount and wearingCount are 0 on these sets whatever
        // the user owns. Do not read them as real counts.
        foreach (var n in node["itemset_list"].Items) list.Add(new ItemSetData(n, CategoryManager.Of(State)));
    }
}

public class ReqGetMyGachaList : ReqPage
{
    /// <summary>The user whose played gachas are listed; sent as "host_id".</summary>
    public string hostMid = "";
    public int modelId;
    public override string Url => ApiUrl("inventory/get_play_gacha_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        // The base writes the paging fields; without this call the body would lack them.
        base.ToJson(node);
        node.Text("host_id", hostMid ?? "");
        node.Set("model_id", modelId);
    }
}

public class ResGetMyGachaList : ResPage
{
    public readonly List<MyGachaData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["gacha_list"].Items) list.Add(new MyGachaData(n));
    }
}

public class ReqGetItemSet : ReqItemsetId
{
    public override string Url => ApiUrl("inventory/get_timeline_itemset");
}

/// <summary>One set; its id is the reply's top-level "itemset_id".</summary>
public class ResGetItemSet : Response
{
    public ItemSetData itemset = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The initializer runs after the constructor, so the top-level id replaces whatever id the
        // nested object gave. It has to be right, because isBasic and isCustomized compare it with
        // 6000000: 5999999 is a catalogue set, 6000000 is in the users' range.
        itemset = new ItemSetData(node["timeline_itemset"], CategoryManager.Of(State)) { contentId = node["itemset_id"].AsInt };
    }
}

public class ReqRecvNewItemsetList : RequestAfterLogin
{
    public int modelId;
    public override string Url => ApiUrl("inventory/receive_new_model_itemset_list");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

/// <summary>
/// Parsed just like the plain new-set list, so these sets come without owned and worn counts too.
/// </summary>
public class ResRecvNewItemsetList : ResGetNewItemsetList { }

public class ReqRenameItem : RequestAfterLogin
{
    public int itemsetId;
    /// <summary>
    /// Starts as null and is handed on without a fallback, so the sender has to set it before
    /// posting.
    /// </summary>
    public string? newName;
    public override string Url => ApiUrl("inventory/rename_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("itemset_id", itemsetId);
        node.Text("name", newName);
    }
}

/// <summary>
/// Reads no name back. A set object already held in a list keeps its old name until the sender
/// changes it.
/// </summary>
public class ResRenameItem : Response { }

// The segment's model and wearing messages: ownership, bodies and layer tables (kept in their run-long
// tables), wearing lists, the model list, new models, the chosen model with its three pictures, colours.

/// <summary>The three rendered pictures the choice uploads carry, read from the cache folder.</summary>
public static class ProfilePictures
{
    /// <summary>
    /// The order is a contract: the position here becomes the index that GetFile is asked for, 0
    /// face, 1 upper body, 2 whole body.
    /// </summary>
    public static readonly string[] Files = [User.FaceFile, User.UpperBodyFile, User.WholeBodyFile];

    /// <summary>The pictures in part order; a missing one is empty, which the upload refuses before sending.</summary>
    public static byte[][] FromCache(string folder)
    {
        // A missing file keeps its place as an empty array, so the result has one entry per name.
        // With no upper body picture it is face, empty, whole body; skipping the gap would send
        // the whole body picture as the upper body.
        return [.. Files.Select(f => Path.Combine(folder, f)).Select(p => File.Exists(p) ? File.ReadAllBytes(p) : [])];
    }
}

public class ReqHaveModel : RequestAfterLogin
{
    /// <summary>
    /// Taken once, when the request object is created: the signed-in account's mid, or null without
    /// an account, which ToJson sends as an empty string. Set the field to ask about another user.
    /// </summary>
    public string? hostMid = Shell.AppState.Reading(nameof(ReqHaveModel)).account?.mid;
    public int modelId;
    public override string Url => ApiUrl("inventory/do_have_model");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", hostMid ?? "");
        node.Set("model_id", modelId);
    }
}

public class ResHaveModel : Response
{
    public bool result;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var v = node["do_have"];
        // Needs a JSON number equal to 1: both 1 and 1.0 give true, while 0, 2 or a value that is
        // not a number gives false rather than an error.
        result = v.IsNumber && v.AsDouble == 1.0;
    }
}

public class ReqGetModelBody : RequestAfterLogin
{
    /// <summary>
    /// Goes out as -1 unless the sender sets it.
    /// </summary>
    public int modelId = -1;
    public override string Url => ApiUrl("inventory/get_body_itemset");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

/// <summary>Stores the body under the reply's model id, replacing the one held before.</summary>
public class ResGetModelBody : Response
{
    public int modelId;
    public ModelBody body = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        modelId = node["model_id"].AsInt;
        // A fresh body is built before the loop, so parsing never adds to an older one, and Apply
        // hands over a complete object.
        body = new ModelBody();
        foreach (var n in node["body_itemset_list"].Items) body.Add(new ItemSetData(n, CategoryManager.Of(State)));
    }

    /// <summary>
    /// Keyed by the id in the reply, not the one in the request, so the body is filed under the
    /// model the service says it belongs to.
    /// </summary>
    protected internal override void Apply(Shell.AppState state) => BodyManager.Of(state).Add(modelId, body);
}

public class ReqGetChoiceModel : RequestAfterLogin
{
    public override string Url => ApiUrl("inventory/get_choice_model");
}

public class ResGetChoiceModel : Response
{
    public int modelId;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Kept in this field alone; the app state's idea of the chosen model is not changed here.
        modelId = node["choice_model_id"].AsInt;
    }
}

public class ReqGetDefaultWearing : RequestAfterLogin
{
    public int modelId = -1;
    public override string Url => ApiUrl("inventory/get_default_wearing_itemset");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

/// <summary>The wearing list of the reply; the default list always has colour 1.</summary>
public class ResGetDefaultWearing : Response
{
    public WearingList wearingList = new();

    /// <summary>
    /// Switch for subclasses: ResGetWearing turns it on to share the parsing below. While it is
    /// off, "model_color" is ignored and the list keeps its initial colour.
    /// </summary>
    protected virtual bool ReadsColor => false;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        wearingList = new WearingList { modelId = node["model_id"].AsInt };
        if (ReadsColor) wearingList.color = node["model_color"].AsInt;
        // Sets are added in reply order and without counts, since the plain constructor is used.
        foreach (var n in node["itemset_list"].Items) wearingList.Add(new ItemSetData(n, CategoryManager.Of(State)));
    }
}

public class ReqGetItemLayer : RequestAfterLogin
{
    public int modelId = -1;
    public override string Url => ApiUrl("inventory/get_item_layer");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

/// <summary>Stores the sorted layer table under the reply's model id, replacing the one held before.</summary>
public class ResGetItemLayer : Response
{
    public int modelId;
    public ModelLayer layer = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        modelId = node["model_id"].AsInt;
        layer = new ModelLayer();
        foreach (var n in node["item_layer_list"].Items) layer.Add(new LayerData(n));
        // Sorted once after the last entry is in, so the table Apply hands over is already in
        // order. Entries added later would need another sort.
        layer.Sort();
    }

    protected internal override void Apply(Shell.AppState state) => LayerManager.Of(state).Add(modelId, layer);
}

public class ReqGetModel : RequestAfterLogin
{
    public string? hostMid = Shell.AppState.Reading(nameof(ReqGetModel)).account?.mid;
    public int modelId;
    public override string Url => ApiUrl("inventory/get_model");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", hostMid ?? "");
        node.Set("model_id", modelId);
    }
}

public class ResGetModel : Response
{
    public string? mid;
    /// <summary>
    /// A placeholder without an owner, so the field is not null before the reply is parsed.
    /// </summary>
    public Model model = new(null, 0);

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        mid = node["host_mid"].AsString;
        // The owner is the mid the reply names, which need not be the signed-in user.
        model = new Model(mid, new ModelData(node["model"]));
    }
}

public class ReqGetMyModelList : ReqPage
{
    /// <summary>
    /// Fills in the page size at creation; a sender may still overwrite count, but page must be set
    /// by hand.
    /// </summary>
    public ReqGetMyModelList() => count = ModelList.CountPerPage;
    public override string Url => ApiUrl("inventory/get_my_model_list");
}

/// <summary>Appends the page to the one model list as it is applied; the sender of the first page clears it first.</summary>
public class ResGetMyModelList : Response
{
    public int page;
    public readonly List<ModelData> models = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        page = node["page"].AsInt;
        foreach (var n in node["model_list"].Items) models.Add(new ModelData(n));
    }

    protected internal override void Apply(Shell.AppState state)
    {
        // One list is shared by all pages and nothing here looks for duplicates, so applying the
        // same page twice lists its models twice.
        var list = ModelList.Of(state);
        list.page = page;
        var owner = state.World.user.mid;
        // The reply's models carry no owner as parsed, so the signed-in user's mid is attached
        // here. This suits the user's own list and no one else's.
        foreach (var m in models) list.models.Add(new Model(owner, m));
        // The size of this page, not a running total: after pages of 20 and 5 models the list has
        // grown by 25 and pageCount is 5.
        list.pageCount = models.Count;
    }
}

public class ReqGetNewModelList : ReqPage
{
    public ReqGetNewModelList() => count = 10;
    public override string Url => ApiUrl("inventory/get_new_model_list");
}

/// <summary>At most "count" models, and never more than the array holds.</summary>
public class ResGetNewModelList : Response
{
    public int count;
    public List<NewModelData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        count = node["count"].AsInt;
        // With count 10 and three elements the list gets three; with count 2 and five elements it
        // gets two.
        list.AddRange(node["model_list"].Capped(count, n => new NewModelData(n)));
    }
}

public class ReqGetWearing : RequestAfterLogin
{
    /// <summary>The model's owner.</summary>
    public string? hostMid;
    public int modelId = -1;
    public override string Url => ApiUrl("inventory/get_wearing");

    public override void ToJson(JsonObjectBuilder node)
    {
        // Passed on as it stands. Unlike ReqHaveModel, this request has no default owner, so the
        // sender must set one.
        node.Text("host_mid", hostMid);
        node.Set("model_id", modelId);
    }
}

public class ResGetWearing : ResGetDefaultWearing
{
    /// <summary>
    /// The only difference from the default wearing reply: the colour is read from "model_color" as
    /// well.
    /// </summary>
    protected override bool ReadsColor => true;
}

public class ReqRecvNewModel : RequestAfterLogin
{
    public int modelId;
    public override string Url => ApiUrl("inventory/receive_new_model");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

public class ResRecvNewModel : Response { }

/// <summary>Sent with <see cref="Request.PostWithProfile{T}"/>: the face, upper body and whole body pictures.</summary>
public class ReqSetChoiceModel : RequestAfterLogin
{
    public int modelId;
    /// <summary>
    /// Starts as three empty pictures, which the upload refuses, so the sender must fill it, in the
    /// order ProfilePictures.FromCache returns.
    /// </summary>
    public byte[][] files = [[], [], []];
    public override string Url => ApiUrl("inventory/set_choice_model");
    public override void ToJson(JsonObjectBuilder node) => node.Set("choice_model_id", modelId);
    /// <summary>
    /// Valid for 0 to 2 with the usual three pictures; an index past the end of the array throws.
    /// </summary>
    public override byte[]? GetFile(int index) => files[index];
}

public class ResSetChoiceModel : Response { }

/// <summary>Sent with <see cref="Request.PostWithProfile{T}"/>; the pictures only.</summary>
public class ReqSetChoiceProfile : RequestAfterLogin
{
    public byte[][] files = [[], [], []];
    public override string Url => ApiUrl("inventory/set_choice_profile");
    /// <summary>
    /// No ToJson here, so the class adds no model id of its own; use ReqSetChoiceModel when the
    /// model changes as well.
    /// </summary>
    public override byte[]? GetFile(int index) => files[index];
}

public class ResSetChoiceProfile : Response { }

public class ReqSetModelColor : RequestAfterLogin
{
    public int modelId;
    /// <summary>The skin colour number.</summary>
    public int color;
    public override string Url => ApiUrl("inventory/set_model_color");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("model_color", color);
    }
}

public class ResSetModelColor : Response { }

public class ReqSetWearing : RequestAfterLogin
{
    /// <summary>The worn set ids in list order.</summary>
    public int[] ids = [];
    public override string Url => ApiUrl("inventory/set_wearing");

    public override void ToJson(JsonObjectBuilder node)
    {
        // The array is created before the loop, so null or empty ids still send "itemset_id_list"
        // as an empty array instead of leaving the key out.
        var list = node.AddArray("itemset_id_list");
        foreach (var id in ids ?? []) list.Add(id);
    }
}

public class ResSetWearing : Response { }
