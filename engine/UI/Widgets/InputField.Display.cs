/*
 * Sends the field's text to its label and shifts the label inside its parent so the caret stays
 * visible. On a live field, Changed runs ShowText, which fills the label, ensures a caret graphic
 * and updates the shared scroll offset. CaretBox turns an index into a rectangle and
 * IndexAtBoxPoint turns a point into an index, both from the label's current layout. Pointer
 * input, Up and Down, and InputCaret's drawing rely on that pair.
 */
using Lumvex.Engine.Text;

namespace Lumvex.Engine.UI.Widgets;

// Showing the text, the caret and the selection, and mapping between points and caret indices.
public partial class InputField
{
    void ShowText()
    {
        var label = TextComponent;
        if (Placeholder != null && Placeholder.IsAlive) Placeholder.Enabled = text.Length == 0;
        if (label == null || !label.IsAlive) return;
        label.Wrap = MultiLine;
        if (MultiLine) label.Overflow = TextOverflow.Overflow;
        // One mask character stands for each UTF-16 unit, so indices in the label's layout also
        // hold in text.
        label.Text = ContentType == InputContentType.Password ? new string(MaskCharacter, text.Length) : text;
        EnsureCaretGraphic(label);
        KeepCaretInView(label);
    }

    void EnsureCaretGraphic(Label label)
    {
        if (CaretGraphic != null && CaretGraphic.IsAlive) { CaretGraphic.Field = this; return; }
        // Being a child of the label, the caret graphic scrolls with it. Stretched anchors and the
        // same pivot give it the label's local rect, which OnDraw needs to place boxes measured in
        // the label.
        var go = new GameObject("Caret", label.GameObject);
        go.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        go.Rect.SizeDelta = Vector2.Zero;
        go.Rect.Pivot = label.Rect.Pivot;
        CaretGraphic = go.AddComponent<InputCaret>(c => c.Field = this);
        CaretGraphic.RaycastTarget = false;
    }

    void KeepCaretInView(Label label)
    {
        var area = label.Rect.Parent;
        if (area == null) return;
        var areaSize = area.Size;
        var box = CaretBox(caret);
        if (!MultiLine)
        {
            var textW = label.CurrentLayout?.Size.X ?? 0;
            if (box.X - scroll.X > areaSize.X - CaretWidth) scroll.X = box.X - areaSize.X + CaretWidth;
            if (box.X < scroll.X) scroll.X = box.X;
            // Also pulls the scroll back when the text shrinks. Text 150 wide in an area of 100
            // with a caret of 3 allows 53, leaving room for the caret at the end.
            scroll.X = Math.Clamp(scroll.X, 0, MathF.Max(0, textW - areaSize.X + CaretWidth));
            scroll.Y = 0;
        }
        else
        {
            scroll.X = 0;
            // Y grows upward and a positive scroll lifts the label: a caret bottom at -40 needs a
            // scroll of 40.
            if (box.Y + scroll.Y < 0) scroll.Y = -box.Y;
            if (box.Y + box.Height + scroll.Y > areaSize.Y) scroll.Y = areaSize.Y - box.Y - box.Height;
            scroll.Y = MathF.Max(0, scroll.Y);
        }
        label.Rect.AnchoredPosition = new Vector2(-scroll.X, scroll.Y);
    }

    /// <summary>The caret's box before the character at <paramref name="index"/>, in the label's box space (lower-left at 0,0).</summary>
    internal RectF CaretBox(int index)
    {
        var label = TextComponent;
        if (label == null) return default;
        var size = label.Rect.Size;
        var l = label.CurrentLayout;
        var lineH = label.FontSize * 1.3f;
        if (l == null || l.Lines.Count == 0)
        {
            // With no laid-out lines the alignment value places the caret. Value 4 is column 1,
            // row 1, the centre: in a label 40 high with font size 20, the caret is 26 high at y
            // 7.
            var a = label.Alignment;
            var col = (int)a % 3;
            var row = (int)a / 3;
            var x = col == 0 ? 0 : col == 1 ? size.X / 2 : size.X;
            var y = row == 0 ? size.Y - lineH : row == 1 ? (size.Y - lineH) / 2 : 0;
            return new RectF(x, y, CaretWidth, lineH);
        }
        var line = l.Lines[0];
        var lineNo = 0;
        // Relies on lines sorted by start. An index equal to a line's start belongs to that line,
        // not to the end of the one before.
        for (var i = 0; i < l.Lines.Count; i++)
        {
            if (l.Lines[i].Start <= index) { line = l.Lines[i]; lineNo = i; }
            else break;
        }
        var cx = line.Rect.XMin;
        var found = false;
        TextCharacter? last = null;
        foreach (var c in l.Characters)
        {
            if (c.Line != lineNo) continue;
            if (c.Index == index) { cx = c.X; found = true; break; }
            if (c.Index < index) last = c;
        }
        // Past the line's last character, the caret takes that character's right edge.
        if (!found && last is { } lc) cx = lc.X + lc.Advance;
        return new RectF(cx, line.Rect.YMin, CaretWidth, line.Rect.Height);
    }

    /// <summary>The caret index nearest to a point of the label's box space.</summary>
    internal int IndexAtBoxPoint(Vector2 p)
    {
        var label = TextComponent;
        var l = label?.CurrentLayout;
        if (l == null || l.Lines.Count == 0) return 0;
        var lineNo = 0;
        var best = float.MaxValue;
        for (var i = 0; i < l.Lines.Count; i++)
        {
            var r = l.Lines[i].Rect;
            var d = p.Y < r.YMin ? r.YMin - p.Y : p.Y > r.YMax ? p.Y - r.YMax : 0;
            if (d < best) { best = d; lineNo = i; }
        }
        var line = l.Lines[lineNo];
        foreach (var c in l.Characters)
        {
            if (c.Line != lineNo) continue;
            // A character's middle divides before from after: with X 10 and advance 8, 13 gives
            // this index and 14 moves on. SnapIndex avoids landing inside a surrogate pair.
            if (p.X < c.X + c.Advance / 2) return SnapIndex(Math.Min(c.Index, text.Length));
        }
        return Math.Min(line.Start + line.Length, text.Length);
    }

    /// <summary>The caret index under a screen point, or -1 when the label's plane cannot be hit.</summary>
    public int IndexAtScreenPoint(Vector2 screen)
    {
        var label = TextComponent;
        if (label == null || !label.Rect.ScreenPointToLocalPoint(screen, out var p)) return -1;
        var r = label.Rect.LocalRect;
        // Local points are relative to the pivot; subtracting the minimum moves the origin to the
        // lower-left corner.
        return IndexAtBoxPoint(new Vector2(p.X - r.XMin, p.Y - r.YMin));
    }

    int LineEdge(int index, bool end)
    {
        var l = TextComponent?.CurrentLayout;
        if (l == null || l.Lines.Count == 0) return end ? text.Length : 0;
        var line = l.Lines[0];
        foreach (var ln in l.Lines)
        {
            if (ln.Start <= index) line = ln;
            else break;
        }
        return Math.Min(end ? line.Start + line.Length : line.Start, text.Length);
    }

    int VerticalNeighbour(int dir)
    {
        var box = CaretBox(caret);
        // Up is -1 and down is 1. From a box at y 40, 20 high, this probes y 70 or 30 at the same
        // x.
        var p = new Vector2(box.X, box.Y + box.Height / 2 - dir * box.Height);
        var l = TextComponent?.CurrentLayout;
        if (l == null || l.Lines.Count == 0) return caret;
        if (dir < 0 && p.Y > l.Lines[0].Rect.YMax) return 0;
        if (dir > 0 && p.Y < l.Lines[^1].Rect.YMin) return text.Length;
        return IndexAtBoxPoint(p);
    }
}

/// <summary>Draws an input field's caret and selection over its text.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? Field { get; set; }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var f = Field;
        if (f == null || !f.IsAlive || !f.IsFocused || f.TextComponent == null) return;
        var local = Rect.LocalRect;
        if (f.HasSelection)
        {
            var layout = f.TextComponent.CurrentLayout;
            if (layout == null) return;
            var s = f.SelectionStart;
            var e = f.SelectionEnd;
            foreach (var line in layout.Lines)
            {
                var a = Math.Max(s, line.Start);
                var b = Math.Min(e, line.Start + line.Length);
                // An empty overlap is drawn only when the selection runs on past the line's end,
                // which marks a selected blank line or line break. For an empty line at 5,
                // selection 2 to 9 gives a = b = 5 and an 8-wide mark; selection 2 to 5 gives
                // none.
                if (a > b || (a == b && !(s <= line.Start + line.Length && e > line.Start + line.Length))) continue;
                var x0 = f.CaretBox(a).X;
                var x1 = a == b ? x0 + 8 : f.CaretBox(b).X;
                var box = new RectF(local.XMin + x0, local.YMin + line.Rect.YMin, MathF.Max(1, x1 - x0), line.Rect.Height);
                ctx.Renderer.DrawQuad(null, default, WorldQuad(box), ctx.Tint(f.SelectionColor));
            }
            return;
        }
        if (!f.CaretLit) return;
        var c = f.CaretBox(f.CaretPosition);
        // Trims a tenth off the top and bottom: a 20-high box draws a 16-high caret.
        var caretBox = new RectF(local.XMin + c.X, local.YMin + c.Y + c.Height * 0.1f, f.CaretWidth, c.Height * 0.8f);
        ctx.Renderer.DrawQuad(null, default, WorldQuad(caretBox), ctx.Tint(f.CaretColor));
    }
}
