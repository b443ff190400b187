namespace Lumvex.App.Avatar;

/// <summary>
/// What a user's avatar model wears. Partial: the wardrobe adds its item sets beside these fields.
/// </summary>
public partial class WearingList
{
    public int modelId;
    public int color = 1;
}
