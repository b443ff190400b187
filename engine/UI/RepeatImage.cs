using Lumvex.Engine.Media;

namespace Lumvex.Engine.UI;

/// <summary>A named drawing program with float parameters, as a graphic's material.</summary>
public sealed class Material
{
    /// <summary>Repeats the picture across the rect, shifted horizontally by "_Scroll" picture widths.</summary>
    public const string DefaultScroll = "UI/Default-Scroll";
    public const string ScrollProperty = "_Scroll";

    readonly Dictionary<string, float> floats = new();

    public Material(string shader) => Shader = shader;

    public string Shader { get; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
}

/// <summary>
/// Draws a texture side by side across its rect, <see cref="Repeats"/> copies wide, starting at
/// <see cref="Offset"/> picture widths (the "_Scroll" float of a <see cref="Material.DefaultScroll"/> material
/// when one is set). Textures clamp on the GPU, so each visible copy is its own quad and the seams fall exactly
/// on picture edges.
/// </summary>
public sealed class RepeatImage : Graphic, IResourceUser
{
    Texture? texture;
    Material? material;
    float offset;
    float repeats = 1f;

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>How many picture widths the rect spans; the height always shows the whole picture.</summary>
    public float Repeats
    {
        get => repeats;
        set => repeats = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The horizontal shift in picture widths; 1 moves by one whole picture.</summary>
    public float Offset
    {
        get => material?.Shader == Material.DefaultScroll ? material.GetFloat(Material.ScrollProperty) : offset;
        set => offset = value;
    }

    public Material? Material
    {
        get => material;
        set => material = value;
    }

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (texture != null) into.Add(texture);
    }

    /// <summary>The pieces drawn: where each starts across the rect (0..1) and which part of the picture it shows (u0..u1).</summary>
    public static List<(float From, float To, float U0, float U1)> Pieces(float offset, float repeats)
    {
        var pieces = new List<(float, float, float, float)>();
        FillPieces(pieces, offset, repeats);
        return pieces;
    }

    // The frame's draw refills one list rather than making one a frame.
    [NonCloned] readonly List<(float From, float To, float U0, float U1)> drawn = new();

    static void FillPieces(List<(float From, float To, float U0, float U1)> pieces, float offset, float repeats)
    {
        pieces.Clear();
        if (!float.IsFinite(offset) || !(repeats > 0)) return;
        var u = offset - MathF.Floor(offset);
        var at = 0f;
        // At most one piece per picture crossed, plus the two cut ends.
        for (var guard = 0; at < repeats - 1e-6f && guard < 4096; guard++)
        {
            var width = MathF.Min(1f - u, repeats - at);
            pieces.Add((at / repeats, (at + width) / repeats, u, u + width));
            at += width;
            u = 0f;
        }
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var tint = ctx.Tint(Color);
        if (texture == null || texture.IsReleased) return;
        var local = Rect.LocalRect;
        FillPieces(drawn, Offset, repeats);
        foreach (var (from, to, u0, u1) in drawn)
        {
            var dest = new RectF(local.X + local.Width * from, local.Y, local.Width * (to - from), local.Height);
            var src = new RectF(u0 * texture.Width, 0, (u1 - u0) * texture.Width, texture.Height);
            ctx.Renderer.DrawQuad(texture, src, WorldQuad(dest), tint);
        }
    }
}
