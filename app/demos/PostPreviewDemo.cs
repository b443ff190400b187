using Lumvex.App.Social;
using Lumvex.App.Worlds;
using Lumvex.App.Worlds.Rooms;


namespace Lumvex.App.Demos;

/// <summary>
/// Option --demo-post-preview, until the board's write screen leads to it: once the home room shows, "Post Preview"
/// opens with a text as the write screen hands it over.
/// </summary>
public sealed class PostPreviewDemo : Component
{
    public const string Option = "--demo-post-preview";
    public const string Text = "Spring look, pastel all the way!";
    [NonCloned] bool opened;
    [NonCloned] float quiet;

    public static void Install()
    {
        new GameObject("Post Preview Demo").AddComponent<PostPreviewDemo>().GameObject.DontDestroyOnLoad();
        Log.Info("post preview demo: waiting for the world");
    }

    protected override void Update()
    {
        if (opened) return;
        var calm = Engine.Scenes.ActiveScene.Name == SceneEnum.World && ActivityManager.GetActivity() is MyRoomActivity { IsRefreshing: false }
            && DialogManager.Count(Engine) == 0 && !Loader.IsOn(Engine);
        quiet = calm ? quiet + Time.UnscaledDeltaTime : 0;
        if (quiet < 1f) return;
        opened = true;
        PostPreviewActivity.Key.Push(new() { Text = Text, Category = 1, Scope = 0 });
        Log.Info("post preview demo: preview open");
    }
}
