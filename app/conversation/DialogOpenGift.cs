using Lumvex.App.Shell.Links;

namespace Lumvex.App.Conversation;

/// <summary>An item set offered as a gift: its picture and name; open takes it on "Gift View".</summary>
public sealed class DialogOpenGift : ItemSetPreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenGift";

    /// <summary>Nothing opens for the id 0.</summary>
    public static DialogOpenGift? Show(int itemsetId) => Show<DialogOpenGift>(TemplatePath, itemsetId);

    /// <summary>Registers the pop-up and opens it for the shared links "gift/itemset/{id}".</summary>
    public static void RegisterLink(Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        LinkDoors.Of(engine).Gift = id => Show(id);
    }

    protected override void Open()
    {
        var data = itemset;
        // "Gift View" uncovers the screen itself once it has taken the gift.
        Close(() => FadeAndPush(GiftActivity.Key.With(new() { ItemSet = data }), fadeIn: false));
    }

    internal static GameObject BuildTemplate() =>
        BuildTemplate<DialogOpenGift>("DialogOpenGift", Icon.Redeem, "DialogOpenGift.001");
}
