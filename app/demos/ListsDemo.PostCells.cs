using Lumvex.App.Economy;
using Lumvex.App.Social;

namespace Lumvex.App.Demos;

// The demo's fourth tab: the board's posts in the app's own post cells, one written by the guest first so the
// post menu shows both the writer's and another user's choices; every event of the list is logged.
internal sealed partial class ListsDemoDirector
{
    [NonCloned] GameObject? cellsPage;
    [NonCloned] PostScrollerController? postCells;
    [NonCloned] bool cellsLoaded;

    void AddPostCells(GameObject page)
    {
        var list = Controls.RecycledList(page, ListDirection.Vertical, name: "Post Cells");
        Look.Stretch(list.GameObject, top: Look.TitleBarHeight + TabHeight);
        list.PaddingStart = Look.Gap;
        list.PaddingEnd = Look.Gap;
        var templates = new GameObject("Post Cell Templates", page);
        templates.SetActive(false);
        var holder = new GameObject("Post Cells List", page);
        postCells = holder.AddComponent<PostScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = PostCellView.BuildTemplate(templates);
        });
        void Logged(string name, PostData p) =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, "lists demo: post {0} {1}", name, p.contentId));
        postCells.OnLike += p => Logged("like", p);
        postCells.OnComment += p => Logged("comment", p);
        postCells.OnReport += p => Logged("report", p);
        postCells.OnModify += p => Logged("modify", p);
        postCells.OnDelete += p => Logged("delete", p);
        postCells.OnBookmark += p => Logged("bookmark", p);
        postCells.OnBlock += p => Logged("block", p);
        cellsPage = list.GameObject;
        cellsPage.SetActive(false);
    }

    void LoadPostCells()
    {
        cellsLoaded = true;
        // The demo signs in after the world user was made: the cells tell own posts by its mid.
        Shell.Users.World.app.user.mid = App.account.mid;
        // The categories first, as the loading scene asks them, so the cells can name them.
        StartTask(new ReqGetPostCategory().Post<ResGetPostCategory>(_ => WriteOwnPost(), _ => WriteOwnPost()));
    }

    void WriteOwnPost()
    {
        var own = new ReqWritePost { content = "My capsule look of the day!", category = 2, file = OwnPicture() };
        StartTask(own.PostByMultiPart<ResWritePost>(_ => LoadPostCellsPage(), _ => LoadPostCellsPage()));
    }

    void LoadPostCellsPage()
    {
        var list = postCells!;
        list.Init(null);
        new PostListGetter { runner = this, manager = list }.Call(posts =>
        {
            list.AddRange(posts);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "lists demo: post cells {0}", posts.Count));
        });
    }

    /// <summary>The guest's post picture: a capsule on the board's tint.</summary>
    static byte[] OwnPicture()
    {
        var texture = new Engine.Media.Texture(336, 336);
        var raw = texture.RawPixels;
        var tint = new Color32(0xF6, 0xEE, 0xF4, 0xFF);
        for (var i = 0; i < raw.Length; i++) raw[i] = tint;
        if (GachaArt.Capsules[0]?.Texture is { } capsule)
        {
            var cr = capsule.RawPixels;
            var (x0, y0) = ((336 - capsule.Width) / 2, (336 - capsule.Height) / 2);
            for (var y = 0; y < capsule.Height; y++)
                for (var x = 0; x < capsule.Width; x++)
                {
                    var c = cr[y * capsule.Width + x];
                    if (c.A > 0) raw[(y0 + y) * 336 + x0 + x] = Blend(raw[(y0 + y) * 336 + x0 + x], c);
                }
        }
        return texture.EncodeToPng();
    }

    static Color32 Blend(Color32 under, Color32 over)
    {
        var a = over.A / 255f;
        byte Mix(byte u, byte o) => (byte)MathF.Round(o * a + u * (1 - a));
        return new Color32(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), 255);
    }
}
