namespace Lumvex.App.Service;

/// <summary>
/// Base record of everything a user can like, comment on, block or report. Screens change the like and
/// comment fields in place so the list behind them shows the change without reloading.
/// </summary>
public abstract class Content : IData<int>
{
    /// <summary>The kind as the service names it: "coordination", "post", "itemset", "gacha", "market".</summary>
    public string? contentType;
    public int contentId;
    /// <summary>1 when the signed-in user likes it.</summary>
    public int didLike;
    public int likeCount;
    public int commentCount;
    public bool deleted;

    public virtual bool reported { get; set; }
    public virtual bool blocked { get; set; }

    public virtual int id => contentId;

    /// <summary>The owner's mid.</summary>
    public abstract string? userId { get; }
}

/// <summary>
/// A bare reference to a piece of content whose kind and id alone are known, handed to a screen under the
/// bundle key "content".
/// </summary>
public sealed class FakeContent : Content
{
    public FakeContent() { }

    public FakeContent(string contentType, int contentId)
    {
        this.contentType = contentType;
        this.contentId = contentId;
    }

    /// <summary>A bare reference knows no owner; no filter blocks it.</summary>
    public override string? userId => null;
}
