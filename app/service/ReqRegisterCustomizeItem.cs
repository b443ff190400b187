using System.Collections;
using Lumvex.Engine.Json;

namespace Lumvex.App.Service;

/// <summary>
/// The item creator's registration upload: the set's body plus the first two layers' pictures at both
/// resolutions and the thumbnails. Further layers' positions are listed but their pictures are not sent.
/// </summary>
public class ReqRegisterCustomizeItem : RequestAfterLogin
{
    public const string Path = "inventory/register_customize_itemset";

    /// <summary>The template item set the creation is based on.</summary>
    public int itemSetId;
    public string? name;
    public bool ignoreFace;
    public bool ignoreUpper;
    public bool ignoreLower;
    public readonly List<ReformItemData> list = new();
    /// <summary>PNG bytes per layer, in the order of <see cref="list"/>.</summary>
    public byte[]?[] image_1x = [];
    public byte[]?[] image_2x = [];
    public byte[]? thumbnail_1x;
    public byte[]? thumbnail_2x;

    public override string Url => ApiUrl(Path);

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("material_itemset_id", itemSetId);
        node.Text("name", name);
        node.Flag("ignore_face", ignoreFace);
        node.Flag("ignore_upper", ignoreUpper);
        node.Flag("ignore_lower", ignoreLower);
        var items = node.AddArray("customize_item_list");
        foreach (var item in list) item.ToJson(items);
    }

    public byte[]? GetFile1x(int index) => index >= 0 && index < image_1x.Length ? image_1x[index] : null;
    public byte[]? GetFile2x(int index) => index >= 0 && index < image_2x.Length ? image_2x[index] : null;
    public byte[]? GetThumbnail_1x() => thumbnail_1x;
    public byte[]? GetThumbnail_2x() => thumbnail_2x;

    /// <summary>The multipart upload, also when sent through the base type; only reply code 200 is a success.</summary>
    public override IEnumerator Post<T>(Action<T>? onSuccess = null, Action<string?>? onError = null) =>
        Send(UploadSteps(onSuccess, onError));

    IEnumerator UploadSteps<T>(Action<T>? onSuccess, Action<string?>? onError) where T : Response, new()
    {
        var address = Address();
        var form = DataPart();
        form.AddFile("image_1_1x", GetFile1x(0)!);
        form.AddFile("image_1_2x", GetFile2x(0)!);
        var second = GetFile1x(1);
        if (second is { Length: > 0 })
        {
            form.AddFile("image_2_1x", second);
            form.AddFile("image_2_2x", GetFile2x(1)!);
        }
        form.AddFile("thumbnail_1x", GetThumbnail_1x()!);
        form.AddFile("thumbnail_2x", GetThumbnail_2x()!);
        yield return Exchange(Multipart(address, form), OnlyOk, onSuccess, onError);
    }
}

/// <summary>The registered set, with the counts its object carries.</summary>
public class ResRegisterCustomizeItem : Response
{
    public ItemSetData? newItem;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        newItem = ItemSetData.WithCounts(node["customize_itemset"], CategoryManager.Of(State));
    }
}
