/*
 * Opens the three result dialogs, one for each rarity, and steps the engine frame by frame through
 * their opening animation. Open passes callbacks that count into refreshed and nexts, and Seconds
 * moves time on, so a test can look just before and just after an animation step. The tests check
 * what is visible, which taps act, and what happens to the music volume on the way out.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Platform;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The result dialogs driven as the gacha play screen drives them, on the null audio backend.</summary>
public sealed class GachaResultTests : IDisposable
{
    readonly ServiceRig h = new();
    /// <summary>
    /// Raised by the callbacks given in Open: refreshed by the dialog's refresh callback, nexts by
    /// its request for another play.
    /// </summary>
    int refreshed, nexts;

    public GachaResultTests()
    {
        ShellTemplates.Register(h.Host.Engine);
        WalletTemplates.Register(h.Host.Engine);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Runs whole frames of 1/60 second, so 4.9 seconds is 294 steps. The checks keep at least 0.05
    /// seconds, three frames, away from an animation's end.
    /// </summary>
    void Seconds(float s) => h.Host.Step((int)MathF.Round(s * 60), 1f / 60);

    /// <summary>
    /// "SR" reaches DialogSRGet through the default arm. The play count of 2 and the price of 72
    /// come back in the discount badge and the price text.
    /// </summary>
    GachaResultDialog Open(string rarity, bool complete = false)
    {
        var gacha = new GachaData { name = "Spring Picnic", discountPrice = 72, playCount = 2 };
        var won = new ItemSetData { name = "Ribbon Hat" };
        return rarity switch
        {
            "N" => DialogNGet.Show(gacha, won, complete, () => refreshed++, () => nexts++),
            "R" => DialogRGet.Show(gacha, won, complete, () => refreshed++, () => nexts++),
            _ => DialogSRGet.Show(gacha, won, complete, () => refreshed++, () => nexts++),
        };
    }

    [Theory]
    [InlineData("N", 5)]
    [InlineData("R", 7)]
    [InlineData("SR", 10)]
    public void The_animation_silences_the_music_plays_for_its_length_and_leaves_the_buttons_inert_until_then(string rarity, float length)
    {
        SoundManager.SetBGMVolume(h.Host.Engine, 0.8f);
        var d = Open(rarity, complete: rarity == "SR");
        Assert.Equal(0, SoundManager.GetBGMVolume(h.Host.Engine));
        Assert.Equal(("Ribbon Hat", "From \"Spring Picnic\"", "72"), (d.itemsetName.Text, d.gachaName.Text, d.price.Text));
        Assert.Equal((rarity == "SR", 2), (d.completeTag.ActiveSelf, d.discount.count));

        // Stops 0.1 seconds before the end, tries both buttons and the back key, then runs 0.05
        // seconds more. The taps must be dropped, not kept for later: both counters are still 0
        // and the dialog is still open.
        Seconds(length - 0.1f);
        Assert.True(d.playing);
        Assert.False(d.open.ActiveSelf);
        d.OnClickClose();
        d.OnClick1More();
        DialogManager.OnBackPressed(h.Host.Engine);
        Seconds(0.05f);
        Assert.Equal((0, 0, 1), (refreshed, nexts, DialogManager.Count(h.Host.Engine)));

        Seconds(0.2f);
        Assert.False(d.playing);
        Assert.True(d.open.ActiveSelf);
        // The refresh comes from the end of the animation itself, once, with no accepted tap
        // before it.
        Assert.Equal(1, refreshed);
        Assert.True(d.thumbnail.GameObject.ActiveSelf);
        Assert.False(d.ball.ActiveSelf);
        Assert.DoesNotContain(d.soundSources, s => s == null);
        // The back key and the cover leave it open.
        DialogManager.OnBackPressed(h.Host.Engine);
        DialogManager.OnClickCover();
        Seconds(0.5f);
        Assert.Same(d, DialogManager.Top(h.Host.Engine));
    }

    /// <summary>
    /// With nothing stored the music returns to 0.6, otherwise to the stored setting. The 5.2
    /// seconds waited pass the 5 second animation of "N", before which a close does nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0.6f)]
    [InlineData(0.25f, 0.25f)]
    public void Close_brings_the_music_back_to_the_stored_volume(float? stored, float expected)
    {
        if (stored is { } v) h.Store.SetFloat("setting.sound.bgm", v);
        var d = Open("N");
        Seconds(5.2f);
        d.OnClickClose();
        Seconds(0.5f);
        Assert.Equal((expected, 0, 0), (SoundManager.GetBGMVolume(h.Host.Engine), DialogManager.Count(h.Host.Engine), d.soundSources.Count));
    }

    [Fact]
    public void One_more_runs_the_next_play_first_and_keeps_the_music_silent()
    {
        var d = Open("R");
        var countAtNext = -1;
        // Replaces the callback to note how many dialogs are open when it runs. A count of 1 shows
        // that the next play starts before this dialog is gone.
        d.next = () => { nexts++; countAtNext = DialogManager.Count(h.Host.Engine); };
        Seconds(7.2f);
        d.OnClick1More();
        Seconds(0.5f);
        Assert.Equal((1, 1, 0, 0f), (nexts, countAtNext, DialogManager.Count(h.Host.Engine), SoundManager.GetBGMVolume(h.Host.Engine)));
    }

    [Fact]
    public void The_rare_steps_switch_capsules_and_restart_the_clouds()
    {
        var d = (DialogSRGet)Open("SR");
        // The checks fall at 4.1, 6.1 and 9.1 seconds, all within the 10 second animation: first
        // the rare capsule replaces the normal one, then the super rare replaces the rare, and
        // last the confetti runs with the lightning off.
        Seconds(4.1f);
        Assert.True(d.flareR!.ActiveSelf);
        Assert.False(d.ballN.ActiveSelf);
        Assert.True(d.ballR!.ActiveSelf);
        Seconds(2f);
        Assert.True(d.flareSR!.ActiveSelf);
        Assert.False(d.ballR.ActiveSelf);
        Assert.True(d.ballSR!.ActiveSelf);
        Assert.True(d.cloudEffect.IsPlaying);
        Seconds(3f);
        Assert.True(d.confettiEffect!.GameObject.ActiveSelf);
        Assert.True(d.confettiEffect.ParticleCount > 0);
        Assert.False(d.lightningEffect.ActiveSelf);
    }
}
