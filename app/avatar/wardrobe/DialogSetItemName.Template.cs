/*
 * Builds the set-name dialog in code: title, hint, name field and save pill on a popup card, then
 * hands the parts to the dialog component, which binds their events and lights the pill as the
 * name is typed.
 */
namespace Lumvex.App.Avatar.Wardrobe;

public sealed partial class DialogSetItemName
{
    internal static GameObject BuildTemplate()
    {
        const float height = 520;
        var (root, card) = AccountLook.Popup("DialogSetItemName", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        var close = AccountLook.CloseButton(c);
        AccountLook.Text(c, "DialogSetItemName.001", TextStyle.Title, 56, 56);
        AccountLook.Text(c, "DialogSetItemName.002", TextStyle.Caption, 120, 64, Look.TextSecondary);
        var input = AccountLook.Field(c, "Input", "DialogSetItemName.003", 212, icon: Icon.Edit, limit: 30);

        // Lit: the accent pill with white text; unlit: the same pill at the look's disabled opacity.
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var button = AccountLook.PillButton(c, "Submit", "common.save", main: true, size);
        AccountLook.AtTop(button.GameObject, 372, size);
        var off = button.GetComponent<Image>()!;
        var litGo = new GameObject("Lit", button.GameObject);
        Look.Stretch(litGo);
        // The overlay is clear, so the lit state shows the pill as it is; its part is to give the
        // toggle an on image of its own. It takes no raycasts, so taps reach the button under it.
        var lit = litGo.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        var toggle = button.GameObject.AddComponent<ToggleImage>(t =>
        {
            t.off = off;
            t.on = lit;
        });

        root.AddComponent<DialogSetItemName>(d =>
        {
            d.popper = popper;
            d.input = input;
            d.submit = toggle;
            d.submitButton = button;
            d.closeButton = close;
        });
        return root;
    }
}
