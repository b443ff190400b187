/*
 * Walks the dialogs that make and change a studio through their panels, and checks the design, the
 * request sent and what the caller gets back. Tests set panel fields and call the click handlers
 * directly, then step frames on a StudioRig so that dialogs open, close and take in replies. A
 * reply is queued on the rig's server before OnClickMake sends the registration. xUnit builds a
 * new instance for each case, so the rig and the list of reported studios start fresh. A second
 * class checks the dialog for a touch reward on the same kind of rig.
 */
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Studios;

public class StudioWizardTests : IDisposable
{
    readonly StudioRig rig = new();
    readonly List<StudioData> reported = new();

    public void Dispose() => rig.Dispose();

    DialogMakeStudio Open()
    {
        var d = DialogMakeStudio.Show(reported.Add);
        rig.Step(2);
        return d;
    }

    /// <summary>
    /// Picks the panel by its type, so tests do not depend on the order of the list; First throws
    /// when the wizard has no such panel.
    /// </summary>
    static T Panel<T>(StudioWizard d) where T : PanelMakeStudio => (T)d.panels.First(p => p is T);

    /// <summary>Names the studio and walks to the interior panel.</summary>
    static void ToInterior(StudioWizard d, string name = "Petal Works")
    {
        // The name has to be set before the first click, since an empty one holds the wizard on
        // its first panel. The three clicks then leave the name, exterior and sign panels in turn,
        // and the assertion stops a test that did not get that far.
        Panel<PanelName>(d).input!.Text = name;
        d.OnClickNext();
        d.OnClickNext();
        d.OnClickNext();
        Assert.Equal(StudioWizard.InteriorPanel, d.currentContent);
    }

    /// <summary>
    /// Names are trimmed before they are judged and compared without regard to case: "  Lumvex " is
    /// still refused, while "  Petal Works " passes and is stored as "Petal Works".
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("admin", false)]
    [InlineData("ADMIN", false)]
    [InlineData("  Lumvex ", false)]
    [InlineData("  Petal Works ", true)]
    public void Empty_and_reserved_names_keep_the_wizard_on_the_name_panel(string name, bool moves)
    {
        var d = Open();
        Panel<PanelName>(d).input!.Text = name;
        d.OnClickNext();
        Assert.Equal(moves ? StudioWizard.ExteriorPanel : StudioWizard.NamePanel, d.currentContent);
        if (moves) Assert.Equal("Petal Works", d.data!.name);
    }

    /// <summary>
    /// Each number moves by one and is held within 1 to 3 on its own, so a pair that differs may
    /// close up at an end: body 1 and roof 3 become 2 and 3 on next, because the roof is already at
    /// its last number.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, 3, 3)]
    [InlineData(1, 1, false, 1, 1)]
    [InlineData(2, 2, true, 3, 3)]
    [InlineData(2, 2, false, 1, 1)]
    [InlineData(1, 2, true, 2, 3)]
    [InlineData(3, 1, false, 2, 1)]
    [InlineData(2, 1, false, 1, 1)]
    [InlineData(1, 3, true, 2, 3)]
    public void Body_and_roof_move_together_by_one_within_their_numbers(int body, int top, bool next, int expectedBody, int expectedTop)
    {
        var d = Open();
        Panel<PanelName>(d).input!.Text = "A";
        d.OnClickNext();
        var exterior = Panel<PanelExterior>(d);
        d.data!.bodyNo = body;
        d.data.topNo = top;
        // The numbers were written straight into the design, so the panel is given it again before
        // the click.
        exterior.SetData(d.data);
        if (next) exterior.OnClickNext();
        else exterior.OnClickPrev();
        Assert.Equal((expectedBody, expectedTop), (d.data.bodyNo, d.data.topNo));
        // The sprite name joins the body number and the colour, which is 1 for a new studio.
        Assert.Equal($"Studio/body_{expectedBody}_1", exterior.studio!.body!.Sprite!.Name);
        Assert.Equal($"Studio/top_{expectedTop}_1", exterior.studio.roof!.Sprite!.Name);
    }

    [Fact]
    public void Changing_a_studio_with_a_hanging_board_opens_the_sign_panel_on_the_board()
    {
        var owner = new StudioData { studioId = 5, name = "Petal Works", signKind = "S" };
        var d = DialogModifyStudio.Show(owner, _ => { });
        rig.Step(2);
        // No name is typed: the studio brings its own, so two clicks lead past the name and
        // exterior panels to the sign panel.
        d.OnClickNext();
        d.OnClickNext();
        var sign = Panel<PanelSign>(d);
        Assert.Equal((false, false, true), (sign.toggle!.isOn, sign.tAttached!.isOn, sign.tHanger!.isOn));
        Assert.True(sign.hanger!.GameObject.ActiveSelf);
        // Switching from "S" goes back to "L", and the toggle has to follow the design.
        sign.OnChangeSign();
        Assert.Equal(("L", true), (d.data!.signKind, sign.tAttached.isOn));
    }

    [Fact]
    public void A_colour_toggle_colours_body_and_roof_and_the_first_init_raises_nothing()
    {
        var d = Open();
        Panel<PanelName>(d).input!.Text = "A";
        d.OnClickNext();
        var exterior = Panel<PanelExterior>(d);
        Assert.Equal((1, 1), (d.data!.bodyColor, d.data.topColor));
        // The selector's list counts from 0 and colours from 1, so turning on entry 1 gives colour
        // 2 to both body and roof.
        exterior.colorSelector!.skins[1]!.IsOn = true;
        Assert.Equal((2, 2), (d.data.bodyColor, d.data.topColor));
        Assert.Equal("Studio/top_1_2", exterior.studio!.roof!.Sprite!.Name);

        // A selector outside any panel: its first Init sets a colour without raising
        // OnSkinChanged, so filling in a design is not taken for a choice by the player.
        var fresh = new GameObject("selector").AddComponent<ColorSelector>();
        var raised = new List<int>();
        fresh.OnSkinChanged += raised.Add;
        fresh.Init(2);
        Assert.Empty(raised);
    }

    [Fact]
    public void Switching_the_sign_twice_gives_a_hanging_board_then_a_plate_again()
    {
        var d = Open();
        Panel<PanelName>(d).input!.Text = "A";
        d.OnClickNext();
        d.OnClickNext();
        var sign = Panel<PanelSign>(d);
        // A new studio starts with the plate, kind "L", so the first switch gives the hanging
        // board. Just one of the two sign objects is active at a time.
        sign.OnChangeSign();
        Assert.Equal(("S", true, false), (d.data!.signKind, sign.hanger!.GameObject.ActiveSelf, sign.attached!.GameObject.ActiveSelf));
        Assert.Equal("Studio/sign_S_1_1", sign.hanger.image!.Sprite!.Name);
        Assert.False(sign.tAttached!.isOn);
        sign.OnChangeSign();
        Assert.Equal(("L", false, true), (d.data.signKind, sign.hanger.GameObject.ActiveSelf, sign.attached.GameObject.ActiveSelf));
        Assert.True(sign.tAttached.isOn);
    }

    [Theory]
    [InlineData("L", 0f)]
    [InlineData("S", -34f)]
    public void The_interior_preview_centres_a_plate_and_leaves_a_board_where_it_stands(string kind, float x)
    {
        var d = Open();
        Panel<PanelName>(d).input!.Text = "A";
        d.OnClickNext();
        d.OnClickNext();
        // The switch has to come before the next click, which leads from the sign panel to the
        // interior preview.
        if (kind == "S") Panel<PanelSign>(d).OnChangeSign();
        d.OnClickNext();
        Assert.Equal(x, Panel<PanelInterior>(d).studio!.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void Making_sends_the_design_with_an_empty_description_and_shows_the_returned_studio()
    {
        var d = Open();
        ToInterior(d, "  Petal Works ");
        // Every number of the design differs, so a value sent under another key shows.
        (d.data!.topNo, d.data.topColor, d.data.bodyNo, d.data.bodyColor, d.data.signNo, d.data.signColor, d.data.interiorNo) = (2, 3, 4, 5, 6, 7, 8);
        // The design has no id yet, so finding 41 in it later shows that the service's record was
        // taken over.
        rig.Server.Reply(StudioRig.StudioJson(41, "Petal Works"));
        d.OnClickMake();
        rig.StepUntil(() => d.currentContent == StudioWizard.ResultPanel);

        // Single also proves that one click sent one registration. The name goes out trimmed, and
        // the description is sent as an empty string, not left out.
        var body = Assert.Single(rig.Sent("studio/register"));
        Assert.Equal(("Petal Works", "", "L"), (body["studio_name"].AsString, body["studio_description"].AsString, body["sign_kind"].AsString));
        Assert.Equal([2, 3, 4, 5, 6, 7, 8], new[] { "top_no", "top_color", "body_no", "body_color", "sign_no", "sign_color", "interior_no" }.Select(k => body[k].AsInt));
        Assert.Equal(41, d.data!.studioId);
        Assert.Equal("Petal Works", Panel<PanelResult>(d).name!.Text);
        Assert.True(StudioStage.Of(rig.H.Host.Engine).IsBusy, "the stage renders the registered studio");
        // Registering does not call the caller back yet; that happens once, after OnClickComplete
        // has closed the dialog.
        Assert.Empty(reported);

        d.OnClickComplete();
        rig.Step(30);
        Assert.Equal(41, Assert.Single(reported).studioId);
    }

    [Fact]
    public void A_failed_registration_toasts_and_stays_on_its_panel()
    {
        var d = Open();
        ToInterior(d);
        rig.Server.Reply("""{"code":1000,"status":"The studio name is reserved"}""");
        d.OnClickMake();
        // Both conditions are needed: the loader is also off before the request starts, so the
        // count shows that it was sent and the loader that its answer was handled.
        rig.StepUntil(() => rig.Sent("studio/register").Count == 1 && !Loader.IsOn(rig.H.Host.Engine));
        // More frames go by so that a late change of panel or a late close would show in the
        // assertions below.
        rig.Step(70);
        Assert.Equal(StudioWizard.InteriorPanel, d.currentContent);
        Assert.Equal(0, d.data!.studioId);
        Assert.False(d.removed);
    }

    [Fact]
    public void Closing_reports_a_registered_studio_and_the_back_key_does_nothing()
    {
        var d = Open();
        // The back key leaves this dialog open, unlike the one for changing a studio, which it
        // closes.
        rig.PressBack();
        Assert.False(d.removed);
        ToInterior(d);
        rig.Server.Reply(StudioRig.StudioJson(9, "Petal Works"));
        d.OnClickMake();
        rig.StepUntil(() => d.currentContent == StudioWizard.ResultPanel);
        // Once the studio is registered, closing from the result panel has to report it just as
        // completing does, or the caller would not learn of it.
        d.OnClickClose();
        rig.Step(30);
        Assert.True(d.removed);
        Assert.Equal(9, Assert.Single(reported).studioId);

        // Closing before anything is registered reports nothing, so the list still holds the one
        // studio from above.
        var early = Open();
        early.OnClickClose();
        rig.Step(30);
        Assert.True(early.removed);
        Assert.Single(reported);
    }

    [Fact]
    public void The_result_panel_dates_the_opening_in_english_on_three_lines()
    {
        // The clock is fixed before the dialog opens. A minute before local midnight also catches
        // a wrong time zone: on a machine west of UTC, a conversion to UTC would show 06 in place
        // of 05.
        PanelResult.ClockOf(rig.H.Host.Engine).Now = () => new DateTime(2026, 3, 5, 23, 59, 0, DateTimeKind.Local);
        var d = Open();
        ToInterior(d);
        rig.Server.Reply(StudioRig.StudioJson(3, "Petal Works"));
        d.OnClickMake();
        rig.StepUntil(() => d.currentContent == StudioWizard.ResultPanel);
        Assert.Equal("05\nMar\n26", Panel<PanelResult>(d).date!.Text);
    }

    [Fact]
    public void Changing_a_studio_edits_a_copy_until_the_service_takes_it()
    {
        var owner = new StudioData { studioId = 5, name = "Petal Works", bodyNo = 1, topNo = 1 };
        var changed = new List<StudioData>();
        var d = DialogModifyStudio.Show(owner, changed.Add);
        rig.Step(2);
        Panel<PanelName>(d).input!.Text = "Petal Works";
        d.OnClickNext();
        // This raises body and roof to 2 in the dialog's copy; after the back key the caller's
        // studio must still have 1 and 1, and nothing may have been sent.
        Panel<PanelExterior>(d).OnClickNext();
        rig.PressBack();
        rig.Step(30);
        Assert.True(d.removed);
        Assert.Equal((1, 1), (owner.bodyNo, owner.topNo));
        Assert.Empty(rig.Sent("studio/register"));

        d = DialogModifyStudio.Show(owner, changed.Add);
        rig.Step(2);
        ToInterior(d);
        // The copy now asks for interior 2, and that is what the request carries, while the record
        // in the reply has interior 1.
        Panel<PanelInterior>(d).OnClickNext();
        rig.Server.Reply(StudioRig.StudioJson(5, "Petal Works", body: 1));
        d.OnClickMake();
        rig.StepUntil(() => d.currentContent == StudioWizard.ResultPanel);
        Assert.Equal(2, Assert.Single(rig.Sent("studio/register"))["interior_no"].AsInt);
        d.OnClickComplete();
        rig.Step(30);
        // The callback receives the very object passed to Show, updated in place, so other holders
        // of that studio see the change as well.
        Assert.Same(owner, Assert.Single(changed));
        Assert.Equal((5, 1), (owner.studioId, owner.interiorNo)); // the service's record wins
    }

    [Fact]
    public void No_studio_offers_making_or_reading_first_and_greets_by_nickname()
    {
        var made = new List<StudioData>();
        // With no studio the maker opens an offer instead of the wizard. The path runs from the
        // offer through the explanation to the wizard, with frames between presses so that the
        // next dialog is on top before it is looked up.
        new StudioMaker().Make(null, made.Add);
        rig.Step(2);
        var offer = Assert.IsType<DialogNoStudio>(DialogManager.Top(rig.H.Host.Engine));
        Assert.Contains("Mina", offer.message!.Text);
        offer.infoButton!.Press();
        rig.Step(2);
        var what = Assert.IsType<DialogWhatStudio>(DialogManager.Top(rig.H.Host.Engine));
        what.makeButton!.Press();
        rig.Step(2);
        Assert.IsType<DialogMakeStudio>(DialogManager.Top(rig.H.Host.Engine));
    }
}

/// <summary>
/// Checks the dialog that shows the acorns won by a touch: the reward comes from the argument of
/// Show, the day's counts from the World of the engine, which are set before the dialog opens.
/// </summary>
public class TouchResultTests : IDisposable
{
    readonly StudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Shows_the_reward_and_todays_touches_and_every_close_calls_back()
    {
        World.Of(rig.H.Host.Engine).dailyTouchCount = 4;
        World.Of(rig.H.Host.Engine).dailyTouchMax = 10;
        var calls = 0;
        var d = DialogTouchResult.Show(5, () => calls++);
        rig.Step(2);
        Assert.Equal(("You got 5 acorns!", "Touches today 4/10"), (d.title!.Text, d.result!.Text));
        // The second press comes before any frame has passed, so it meets a dialog already
        // closing; the callback must still run just once.
        rig.PressBack();
        rig.PressBack();
        rig.Step(30);
        Assert.True(d.removed);
        Assert.Equal(1, calls);
    }
}
