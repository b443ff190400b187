using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Shell.Screens;

/// <summary>The arguments of the screen below: one typed property per bundle key.</summary>
public sealed class CoasterArgs : ScreenArgs
{
    public string? Caption { get => Get<string>("caption"); set => Set("caption", value); }
}

/// <summary>A new screen made the way docs/architecture.md ("Adding a screen") tells a feature to make one.</summary>
public sealed class CoasterActivity : Activity
{
    public static readonly ScreenKey<CoasterArgs> Key = new("Coaster View");

    [Wired] public Label caption = null!;
    /// <summary>What the screen has shown: its own, so a clone starts with none.</summary>
    [NonCloned] readonly List<string> shown = new();

    public IReadOnlyList<string> Shown => shown;

    public override void OnSetBundle()
    {
        var text = Key.Args(this).Caption ?? "no caption";
        caption.Text = text;
        shown.Add(text);
    }

    internal static GameObject BuildTemplate() => Build(wire: true);

    internal static GameObject Build(bool wire)
    {
        var root = ScreenRoot(Key.Name);
        var label = Look.Label(Look.Node(root, "Caption", Anchor.Top, new Vector2(0, -200), new Vector2(600, 80)), "", Look.BodySize, Look.Text);
        root.AddComponent<CoasterActivity>(a => { if (wire) a.caption = label; });
        return root;
    }
}

public sealed class NewScreenTests : ShellTest
{
    public NewScreenTests() => ShellHooks.Of(host.Engine).CanvasSize = () => new Vector2(750, 1334);

    [Fact]
    public void A_screen_made_by_the_recipe_opens_with_its_arguments_logs_the_line_a_story_waits_for_and_clones_clean()
    {
        // The test's own registration, as the feature's templates class does at boot.
        Engine.Templates.Register(CoasterActivity.Key.TemplatePath, CoasterActivity.BuildTemplate);
        var logged = new List<string>();
        void Listen(LogEntry e) { if (e.From(Engine)) logged.Add(e.Message); }
        Log.Logged += Listen;
        Activity? pushed, bare;
        try
        {
            pushed = CoasterActivity.Key.Push(new() { Caption = "Blue glass" });
            StepSeconds(0.35f);
            bare = CoasterActivity.Key.Push();
        }
        finally { Log.Logged -= Listen; }

        var coaster = Assert.IsType<CoasterActivity>(pushed);
        Assert.Equal("Blue glass", coaster.caption.Text);
        Assert.Equal("no caption", Assert.IsType<CoasterActivity>(bare).caption.Text);
        Assert.Same(bare, ActivityManager.GetActivity());
        Assert.Equal(2, logged.Count(l => l == "screen shown: Coaster View"));

        var original = Engine.Templates.Instantiate(CoasterActivity.Key.TemplatePath);
        Assert.Empty(CloneAudit.Unwired(original));
        var copy = GameObject.Instantiate(original);
        Assert.Empty(CloneAudit.Faults(original, copy));
        Assert.Equal(["Blue glass"], coaster.Shown);
        Assert.Empty(copy.GetComponent<CoasterActivity>()!.Shown);
    }

    [Fact]
    public void The_checks_the_recipe_leans_on_catch_a_screen_that_strays_from_it()
    {
        // A builder that forgets its wire.
        Assert.Equal(["Coaster View/CoasterActivity.caption: its builder left it unset"], CloneAudit.Unwired(CoasterActivity.Build(wire: false)));
        // A second registration under a taken name.
        Engine.Templates.Register(CoasterActivity.Key.TemplatePath, CoasterActivity.BuildTemplate);
        Assert.ThrowsAny<InvalidOperationException>(() => Engine.Templates.Register(CoasterActivity.Key.TemplatePath, CoasterActivity.BuildTemplate));
        // A push of a name nothing registered opens nothing.
        Assert.Null(new ScreenKey("Saucer View").Push());
    }
}
