/*
 * Lets the signed-in user edit the introduction and the gender, with the nickname shown read-only.
 * BuildTemplate makes the nodes and wires the chips and the OK button to the component, and
 * OnEnable copies the user record into the controls. Edits stay in the controls and in the gender
 * field until OK starts Apply. Apply posts only what differs from the record, writes each reply
 * back into it and then closes the screen.
 */
using System.Collections;
using Lumvex.App.Social.Board;

namespace Lumvex.App.Social.Profiles;

/// <summary>"ProfileSetting View": the signed-in user's introduction and gender; OK sends what changed, one after the other.</summary>
public sealed class ProfileSettingActivity : Activity
{
    public static readonly ScreenKey Key = new("ProfileSetting View");
    public const int IntroduceLimit = 200;
    /// <summary>
    /// The index ties a code to its toggle: Toggles, the four gender handlers and the chips of
    /// BuildTemplate count in this order, so 1 is "M", gender002 and the node "GenderM". Reorder
    /// them together.
    /// </summary>
    public static readonly string[] Genders = ["W", "M", "O", "N"];

    [Wired] public InputField nickname = null!;
    [Wired] public InputField introduce = null!;
    /// <summary>
    /// The choice not yet sent; it stays null while the user has no gender and has tapped no chip.
    /// </summary>
    [NonCloned] public string? gender;
    [Wired] public Toggle gender001 = null!, gender002 = null!, gender003 = null!, gender004 = null!;
    [NonCloned] public bool applying;

    /// <summary>
    /// Built at each read, so it holds whatever the four fields are wired to at that moment.
    /// </summary>
    Toggle?[] Toggles => [gender001, gender002, gender003, gender004];

    protected override void OnEnable()
    {
        var me = World.Of(Engine).user;
        // The WithoutNotify setters fill the controls without running the change handlers.
        nickname.SetTextWithoutNotify(me.nickname ?? "");
        introduce.SetTextWithoutNotify(me.description ?? "");
        gender = me.gender;
        // Gives -1 for null or an unlisted code: no chip is lit, and since gender still equals the
        // record, Apply sends nothing for it.
        var i = Array.IndexOf(Genders, me.gender);
        if (i >= 0) Toggles[i]?.SetIsOnWithoutNotify(true);
    }

    public void OnChangeGender001(bool isOn) => Choose(isOn, 0);
    public void OnChangeGender002(bool isOn) => Choose(isOn, 1);
    public void OnChangeGender003(bool isOn) => Choose(isOn, 2);
    public void OnChangeGender004(bool isOn) => Choose(isOn, 3);

    /// <summary>
    /// Only a chip turning on counts. The event of the chip that goes off is ignored, so the order
    /// of the two events does not matter.
    /// </summary>
    void Choose(bool isOn, int i)
    {
        if (isOn) gender = Genders[i];
    }

    public void OnChangeDescription(string _) { }

    public void OnClickOK()
    {
        // A second tap would start another Apply and post the same changes again.
        if (applying) return;
        applying = true;
        StartTask(Apply());
    }

    /// <summary>The introduction first, then the gender, each waited for; a failure is toasted and the next still goes.</summary>
    IEnumerator Apply()
    {
        // Stays on across both posts until Loader.Off; an early exit added in between would have
        // to turn it off too.
        Loader.On(Engine);
        var me = World.Of(Engine).user;
        var text = introduce.Text ?? "";
        // Null and "" count as equal, so an empty field on a user without a description sends
        // nothing.
        if (text != (me.description ?? ""))
            yield return StartTask(new ReqModifyDescription { description = text }.Post<ResModifyDescription>(
                res => me.description = res.descrption, Toast));
        // Read after the introduction's post has ended, so a chip tapped during that wait still
        // counts.
        var chosen = gender;
        if (chosen != null && chosen != me.gender)
            yield return StartTask(new ReqModifyGender { gender = chosen }.Post<ResModifyGender>(res => me.gender = res.gender, Toast));
        Loader.Off(Engine);
        // The user may have closed the screen during the posts; without this test Pop could close
        // a different one.
        if (IsAlive && ActivityManager.GetActivity(Engine) == this) ActivityManager.Pop(Engine);
    }

    static void Toast(string? error) => ToastManager.MakeToast(error ?? "");

    public void OnClickClose() => ActivityManager.Pop(Engine);

    /// <summary>The nickname (shown, not edited), the introduction, four gender chips and the save button.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // Declared early because the OK button's lambda captures it; it is assigned once the
        // component exists.
        ProfileSettingActivity? screen = null;
        const float inner = Look.ContentWidth;
        // Running offset from the top: Caption adds 48 and Field its height plus 28, so the order
        // of the calls is the order on screen.
        var top = Look.TitleBarHeight + Look.Gap;
        Label Caption(string key)
        {
            var l = Look.Label(Look.Node(root, key, Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, 40)),
                Look.T(root, key), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            l.GameObject.AddComponent<TextSetter>(t => t.key = key);
            top += 48;
            return l;
        }
        InputField Field(string name, bool multi, float height)
        {
            var f = Controls.InputField(root, "", multi, inner, height, name);
            Look.Place(f.GameObject, Anchor.Top, new Vector2(0, -top), f.GameObject.Rect.SizeDelta);
            top += height + 28;
            return f;
        }
        Caption("ProfileSettingView.002");
        var nick = Field("Nickname", false, Look.InputHeight);
        nick.ReadOnly = true;
        Caption("ProfileSettingView.003");
        var intro = Field("Introduce", true, 260);
        intro.CharacterLimit = IntroduceLimit;
        Caption("ProfileSettingView.004");

        var chips = Look.Node(root, "Genders", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Margin, 72));
        var group = chips.AddComponent<ToggleGroup>();
        // Four chips share the width with three gaps of 12: an inner width of 600 would give 141
        // each, starting at 0, 153, 306 and 459.
        var w = (inner - 3 * 12) / 4f;
        var toggles = new Toggle[4];
        for (var i = 0; i < 4; i++)
        {
            // Runs from 005 to 008, between the last caption's 004 and the button's 009.
            var key = $"ProfileSettingView.{5 + i:000}";
            var chip = BoardLook.Chip(chips, "Gender" + Genders[i], Look.T(chips, key), w, 72, group, key, new Vector2(i * (w + 12), 0));
            toggles[i] = chip;
        }

        var ok = Look.PillButton(root, "OK", Look.T(root, "ProfileSettingView.009"), true, () => screen?.OnClickOK(), "ProfileSettingView.009");
        Look.Place(ok.GameObject, Anchor.Bottom, new Vector2(0, Look.Margin + 24), new Vector2(inner, Look.ButtonHeight));

        screen = root.AddComponent<ProfileSettingActivity>(s =>
        {
            s.name = Look.T(s, "ProfileSettingView.001");
            s.nickname = nick;
            s.introduce = intro;
            s.gender001 = toggles[0];
            s.gender002 = toggles[1];
            s.gender003 = toggles[2];
            s.gender004 = toggles[3];
        });
        toggles[0].ValueChanged += screen.OnChangeGender001;
        toggles[1].ValueChanged += screen.OnChangeGender002;
        toggles[2].ValueChanged += screen.OnChangeGender003;
        toggles[3].ValueChanged += screen.OnChangeGender004;
        intro.ValueChanged += screen.OnChangeDescription;
        return root;
    }
}
