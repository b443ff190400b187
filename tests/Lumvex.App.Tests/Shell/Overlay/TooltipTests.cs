/*
 * Checks the hint bubbles that stay hidden once their key is stored as seen. Each test makes its
 * bubbles switched off, then enables them, because enabling is the moment a bubble reads the
 * store. A plain bubble stores its key through SetClose, and an auto bubble does so on any finger
 * down. The keys live in an in-memory store, and the touches come from the base rig.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Storage;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Tests.Kit.Widgets;

namespace Lumvex.App.Tests.Shell.Overlay;

public sealed class TooltipTests : TouchRig
{
    const string Key = "tooltip.touch";
    readonly MemoryPrefs store = new();

    /// <summary>
    /// The store is put in place before any bubble exists, so the bubbles and the assertions share
    /// one set of keys.
    /// </summary>
    public TooltipTests() => Lumvex.App.Shell.AppState.Of(host.Engine).Settings = store;

    /// <summary>A bubble made switched off, as a screen's template holds it until the screen shows it.</summary>
    T Bubble<T>(string key = Key, string name = "Bubble") where T : Tooltip, new()
    {
        var go = Box(name, root, Vector2.Zero, new Vector2(10, 10));
        // Switched off before the component is added, so the bubble cannot run its enable check
        // before its key is set.
        go.SetActive(false);
        var t = go.AddComponent<T>(b => b.key = key);
        return t;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_bubble_hides_itself_in_the_frame_it_is_enabled_once_its_key_is_stored(bool seen, bool shows)
    {
        if (seen) store.SetBool(Key, true);
        var plain = Bubble<Tooltip>();
        var auto = Bubble<AutoTooltip>(name: "Auto");
        plain.GameObject.SetActive(true);
        auto.GameObject.SetActive(true);
        Assert.Equal(shows, plain.GameObject.ActiveSelf);
        Assert.Equal(shows, auto.GameObject.ActiveSelf);

        // A hidden auto bubble has let go of the finger-down event: a touch now stores nothing.
        store.DeleteKey(Key);
        // The key was just deleted, so whatever is stored now comes from this touch: the showing
        // auto bubble writes true, the hidden one leaves the key missing, which reads as false.
        Press(new Vector2(100, 100));
        Release();
        Assert.Equal(shows, store.GetBool(Key));
    }

    [Fact]
    public void Bubbles_sharing_a_key_share_their_state_and_the_close_button_hides_until_the_next_enable()
    {
        var a = Bubble<Tooltip>(name: "A");
        var b = Bubble<Tooltip>(name: "B");
        var other = Bubble<Tooltip>("tooltip.gift", "Other");
        foreach (var t in new[] { a, b, other }) t.GameObject.SetActive(true);

        // The close button only hides. Its key stays unset, so the bubble returns at the next
        // enable, unlike after SetClose.
        other.OnClickClose();
        Assert.False(other.GameObject.ActiveSelf);
        Assert.False(store.HasKey("tooltip.gift"));
        other.GameObject.SetActive(true);
        Assert.True(other.GameObject.ActiveSelf);

        a.SetClose();
        Assert.True(store.GetBool(Key));
        Assert.True(store.IsDirty);               // left to the settings saver: written after this frame, off the frame thread
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);     // already showing: it stays until it is enabled again
        // The stored key is read on enabling, so B has to go off and on again before it notices
        // what A stored.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(other.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_auto_bubble_is_closed_for_good_by_a_finger_down_anywhere()
    {
        var auto = Bubble<AutoTooltip>();
        auto.GameObject.SetActive(true);
        Step(3);
        Assert.True(auto.GameObject.ActiveSelf);
        // The point is far from the small bubble at the origin, which shows that the touch need
        // not hit it.
        Press(new Vector2(700, 1300));
        Assert.False(auto.GameObject.ActiveSelf);
        Assert.True(store.GetBool(Key));
        Release();
        auto.GameObject.SetActive(true);
        Assert.False(auto.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bubble_takes_the_size_of_its_content_and_none_without_it()
    {
        var bubble = Bubble<Tooltip>();
        bubble.GameObject.SetActive(true);
        var content = Box("Text", bubble.GameObject, Vector2.Zero, new Vector2(200, 60));
        content.AddComponent<TooltipItem>();
        // No update call follows: the change of the content's size alone must reach the bubble.
        content.Rect.SizeDelta = new Vector2(240, 72);   // the content grew: the bubble follows
        Assert.Equal(new Vector2(240, 72), bubble.Rect.Size);

        GameObject.Destroy(content);
        Step();
        // With the content gone the size is worked out again on request, and it falls to zero
        // instead of keeping 240 x 72.
        bubble.UpdateTooltip();
        Assert.Equal(Vector2.Zero, bubble.Rect.Size);
    }
}
