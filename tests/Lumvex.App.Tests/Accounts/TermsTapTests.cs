/*
 * Plays a scripted finger against the terms dialog of a booted app and checks that the agree
 * button only acts once the box is ticked. The gateway values are set before the rig boots, the
 * rig's input source is replaced, and the taps then go through the input system rather than
 * straight to a widget's handler.
 */
using System.Numerics;
using Lumvex.App.Accounts;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Accounts;

/// <summary>Taps through the pointer routing, as a finger would, on the real terms dialog.</summary>
public sealed class TermsTapTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    [Fact]
    public void Agree_takes_taps_only_while_the_box_is_ticked()
    {
        service.Host.UpdateGateway(g => { g.MaintenanceAndroid = 0; g.MinVersionAndroid = 1; g.ReviewVersionAndroid = 0; g.TermsVersion = 1; });
        using var h = new AccountRig(service);
        ScreenStandIns.Scenes(h.Host.Engine);
        var finger = new ScriptedInputSource();
        h.Host.Engine.GetSystem<InputSystem>().Source = finger;
        h.Boot();
        var terms = h.Dialog<DialogTerms>();
        var agreed = false;
        terms.agree += () => agreed = true;

        // Aims at the centre of the widget's world rectangle and steps frames after the move, the
        // press and the release, so each change is seen in a frame of its own.
        void Tap(GameObject go)
        {
            var b = go.Rect.WorldBounds;
            finger.MoveTo(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
            h.Host.Step(2);
            finger.Press();
            h.Host.Step(2);
            finger.Release();
            h.Host.Step(30);
        }

        Tap(terms.agreeButton!.GameObject);
        Assert.False(agreed);
        Assert.Same(terms, h.Top<DialogTerms>());

        Tap(terms.check!.GameObject);
        Assert.True(terms.check.IsOn);
        Tap(terms.agreeButton.GameObject);
        Assert.True(agreed);
        Assert.Equal(1, h.Store.GetInt(AccountTerms.TermsKey));
    }
}
