/*
 * Times two jobs on one headless host and folds them into an exit code, 0 when both reports pass.
 * Run builds the canvas, avatar and editor first, then drives a scripted pointer through engine
 * frames, timing the ones between press and release. After that it encodes synthetic pictures that
 * do not come from the scene. Both jobs share one stopwatch, and each sample list loses its first
 * entries before Report judges it.
 */
using System.Numerics;
using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Shared.Previews;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;

namespace Lumvex.Benchmarks;

/// <summary>
/// The stamp editor and the preview picture, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --stamps
/// A frame while a finger drags the stamp in emoji mode (2 ms), and the picture of a 1080 × 1296 or 720 × 864
/// read scaled to 750 × 900 and encoded as PNG (30 ms).
/// </summary>
public static class StampsBench
{
    public static int Run()
    {
        using var host = Scenes.Host();
        // The pointer moves only when the loop below moves it, so each run drags along the same
        // path.
        var input = new ScriptedInputSource();
        host.Engine.GetSystem<InputSystem>().Source = input;
        var canvas = Ui.Canvas();
        var stage = new GameObject("Stage", canvas.GameObject);
        var avatar = new AvatarUI(new GameObject("AvatarRoot", stage));
        var editor = StampEditor.Build(canvas.GameObject, stage, false);
        host.Engine.Step(1 / 60f);
        editor.Open(avatar);
        var stamp = new GameObject(AvatarUI.EmojiName, avatar.root);
        stamp.Rect.SizeDelta = new Vector2(128, 128);
        stamp.AddComponent<Image>(i => i.RaycastTarget = false);
        avatar.emoji = stamp;
        editor.AttachGestures(stamp);
        editor.SetEmojiMode();
        host.Engine.Step(1 / 60f);

        var sw = new Stopwatch();
        var frames = new List<double>();
        var at = new Vector2(225, 400);
        input.MoveTo(at);
        input.Press();
        // The press gets an untimed frame of its own, so the samples hold dragging only.
        host.Engine.Step(1 / 60f);
        var start = stamp.Rect.Position;
        for (var i = 0; i < 600; i++)
        {
            // One unit on each axis every frame, so no timed frame has a still finger. x runs from
            // 225 to 525 and back, while y swings between 400 and 430 every 60 frames.
            at += new Vector2(i < 300 ? 1 : -1, i % 60 < 30 ? 1 : -1);
            input.MoveTo(at);
            sw.Restart();
            host.Engine.Step(1 / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        var midway = stamp.Rect.Position;
        input.Release();
        host.Engine.Step(1 / 60f);

        var encodes = new List<double>();
        foreach (var (w, h) in new[] { (1080, 1296), (720, 864) })
        {
            var frame = new Texture(w, h);
            var px = new Color32[w * h];
            // Like a preview: a soft backdrop, a floor, and an avatar of flat shapes with a stamp on its face.
            for (var i = 0; i < px.Length; i++)
            {
                int x = i % w, y = i / w;
                float dx = x - w / 2f, dy = y - h * 0.55f;
                // The first matching shape wins, so the order is the stacking order. At w = 1080
                // and h = 1296 the disc has radius 180 around y = 712.8 and covers the top of the
                // body, which ends at y = 648. The backdrop's red runs from 240 to 246 by row, so
                // it is not one flat colour.
                px[i] = dx * dx + dy * dy < w * w / 36f ? new Color32(150, 200, 240, 255)
                    : Math.Abs(dx) < w / 5f && y < h * 0.5f ? new Color32(255, 190, 210, 255)
                    : y < h * 0.3f ? new Color32(234, 221, 230, 255)
                    : new Color32((byte)(240 + y % 7), 235, 244, 255);
            }
            frame.SetPixels32(px);
            for (var run = 0; run < 30; run++)
            {
                sw.Restart();
                var png = PreviewPicture.Encode(frame);
                encodes.Add(sw.Elapsed.TotalMilliseconds);
                // An empty result ends the run with 1 before anything is reported.
                if (png.Length == 0) return 1;
            }
        }

        if (midway == start) Console.WriteLine("  the stamp did not follow the finger");
        var ok = true;
        // &= does not short-circuit, so the second report prints even when the first is over.
        // Skipping 60 of the 600 frames leaves 540.
        ok &= Report("frame while a finger drags the stamp in emoji mode", frames.Skip(60).ToList(), 2.0);
        // Both sizes share one list of 60 runs. The two dropped are the first encodes of the
        // larger size.
        ok &= Report("preview picture: scale to 750 x 900, RGB PNG (1080 x 1296 and 720 x 864 reads)", encodes.Skip(2).ToList(), 30.0);
        return ok ? 0 : 1;
    }
}
