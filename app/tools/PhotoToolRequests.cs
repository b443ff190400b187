/*
 * Fetches the pages of outfits, item sets and studios that the photo tools work through. A
 * ListGetter stands for one page: Call starts Send on the given component, and Send posts the
 * matching request under the running tool's account. The reply's entries, page and count go to the
 * callback, while an error goes to a toast and then to the optional failure handler.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Worlds;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tools;

/// <summary>A request of the photo tools: signed with the running tool's own account, never the app's.</summary>
public abstract class ToolRequest : Request
{
    protected override void SetParameters()
    {
        // The base adds its parameters first, then the account is read from the current Tool;
        // without one, null is passed for both values.
        base.SetParameters();
        AddKeyValue("mid", Tool.Instance?.mid);
        AddKeyValue("token", Tool.Instance?.token);
    }
}

/// <summary>A page of every outfit, newest first by default.</summary>
public class ReqToolCodiList : ToolRequest
{
    public int page;
    public int count;
    /// <summary>
    /// PhotoCodiListGetter overwrites this with its own type, so through the getter that default is
    /// the one that counts.
    /// </summary>
    public string type = "new";
    public override string Url => ApiUrl("coordination/get_all_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("page", page);
        node.Set("count", count);
        node.Text("type", type);
    }
}

/// <summary>Drops the outfits of blocked users, then those reported; "count" stays the service's.</summary>
public class ResToolCodiList : ResCodiPage { }

/// <summary>A page of every item set.</summary>
public class ReqGetAllItemsetList : ToolRequest
{
    public int page;
    public int count;
    public override string Url => ApiUrl("itemset/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("page", page);
        node.Set("count", count);
    }
}

public class ResGetAllItemsetList : ResPage
{
    public List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        // Comes first because the count that caps the list below is inherited from the base.
        base.SetResponse(node);
        // Appends, so each reply object should be filled only once.
        list.AddRange(node["itemset_list"].Capped(count, ItemSetData.WithCounts));
    }
}

/// <summary>A page of every studio, oldest by default.</summary>
public class ReqToolStudioList : ToolRequest
{
    public int page;
    public int count;
    public string type = "old";
    public override string Url => ApiUrl("studio/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("page", page);
        node.Set("count", count);
        node.Text("type", type);
    }
}

public class ResToolStudioList : ResPage
{
    public List<StudioWithUserData> list = new();

    public override void SetResponse(JsonValue node)
    {
        // As for the item sets, the base runs before its count is used.
        base.SetResponse(node);
        list.AddRange(node["studio_list"].Capped(count, n => new StudioWithUserData(n)));
    }
}

/// <summary>One list request of a photo tool: the callback hears (entries, reply page, reply count); a failure is a toast.</summary>
public abstract class ListGetter<TEntry>(Component component, int page, int count)
{
    public readonly Component component = component;
    public readonly int page = page;
    public readonly int count = count;

    /// <summary>
    /// Returns without waiting for the reply. A null error is toasted as empty text, but the
    /// failure handler gets it unchanged.
    /// </summary>
    public void Call(Action<List<TEntry>, int, int> callback, Action<string?>? failed = null) => component.StartTask(Send(callback, error =>
    {
        ToastManager.MakeToast(error ?? "");
        failed?.Invoke(error);
    }));

    /// <summary>
    /// Must end in one of the two callbacks: PhotoTool.UpdateList waits in a loop until either has
    /// run, and would otherwise never go on.
    /// </summary>
    protected abstract System.Collections.IEnumerator Send(Action<List<TEntry>, int, int> callback, Action<string?> failed);
}

public sealed class PhotoCodiListGetter(Component component, int page, int count, string type = "new") : ListGetter<CodiData>(component, page, count)
{
    public readonly string type = type;

    /// <summary>
    /// Passes the reply's count, not the length of the list: a page can lose its entries to
    /// filtering, and PhotoTool takes only a count of 0 or a failure as the end.
    /// </summary>
    protected override System.Collections.IEnumerator Send(Action<List<CodiData>, int, int> callback, Action<string?> failed) =>
        new ReqToolCodiList { page = page, count = count, type = type }.Post<ResToolCodiList>(r => callback(r.list, r.page, r.count), failed);
}

public sealed class AllItemsetListGetter(Component component, int page, int count) : ListGetter<ItemSetData>(component, page, count)
{
    protected override System.Collections.IEnumerator Send(Action<List<ItemSetData>, int, int> callback, Action<string?> failed) =>
        new ReqGetAllItemsetList { page = page, count = count }.Post<ResGetAllItemsetList>(r => callback(r.list, r.page, r.count), failed);
}

/// <summary>
/// StudioPhotoTool gives no type, so its run asks for "old".
/// </summary>
public sealed class AllStudioListGetter(Component component, int page, int count, string type = "old") : ListGetter<StudioWithUserData>(component, page, count)
{
    public readonly string type = type;

    protected override System.Collections.IEnumerator Send(Action<List<StudioWithUserData>, int, int> callback, Action<string?> failed) =>
        new ReqToolStudioList { page = page, count = count, type = type }.Post<ResToolStudioList>(r => callback(r.list, r.page, r.count), failed);
}
