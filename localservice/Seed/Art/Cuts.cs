// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>
/// Lengths run down the arm: Cap ends 30% of the way from shoulder to elbow, Short 62%, Elbow at
/// the joint, Long 2% past the wrist. SleevePath and SleeveEnd each hold these fractions and the
/// end widths, so change both together or cuff lines drift off the sleeves.
/// </summary>
public enum Sleeve { None, Cap, Short, Elbow, Long }

/// <summary>Garment outlines cut from a figure's measures, with an ease so the cloth stands off the skin.</summary>
internal static class Cuts
{
    /// <summary>
    /// The fraction is not clamped, and long sleeves rely on that: on Slim, 1.02 from elbow (535)
    /// to wrist (405) gives y = 402.4, just beyond the joint.
    /// </summary>
    public static SKPoint Along(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Builds the sleeve on the same joints as Figure.Arm, so it follows the arm with ease added to
    /// each half width. The caller owns the returned path.
    /// </summary>
    public static SKPath SleevePath(Figure f, int side, Sleeve sleeve, float ease, float puff = 0)
    {
        var s = f.Shoulder(side);
        var e = f.Elbow(side);
        var w = f.Wrist(side);
        SKPath arm = sleeve switch
        {
            Sleeve.Cap => Ink.Limb([s, Along(s, e, 0.3f)], [f.UpperArmW + ease, f.UpperArmW + ease]),
            Sleeve.Short => Ink.Limb([s, Along(s, e, 0.62f)], [f.UpperArmW + ease, f.UpperArmW + ease * 0.8f]),
            Sleeve.Elbow => Ink.Limb([s, e], [f.UpperArmW + ease, f.ForearmW + ease]),
            Sleeve.Long => Ink.Limb([s, e, Along(e, w, 1.02f)], [f.UpperArmW + ease, f.ForearmW * 1.05f + ease, f.ForearmW + ease * 0.8f]),
            _ => new SKPath(),
        };
        if (puff > 0 && sleeve != Sleeve.None)
        {
            // The puff is an oval a little below and outside the shoulder joint. Its size comes
            // from the arm width plus puff, not from ease.
            using var p = Ink.Oval(s.X + side * 4, s.Y - 18, f.UpperArmW + puff, f.UpperArmW + puff * 1.1f);
            var both = Ink.Union(arm, p);
            // Union returns a new path, so the plain arm is released here instead of being handed
            // to the caller.
            arm.Dispose();
            return both;
        }
        return arm;
    }

    /// <summary>A sleeve's open end, for a cuff line.</summary>
    public static (SKPoint End, SKPoint Dir, float Half) SleeveEnd(Figure f, int side, Sleeve sleeve, float ease)
    {
        var s = f.Shoulder(side);
        var e = f.Elbow(side);
        var w = f.Wrist(side);
        return sleeve switch
        {
            Sleeve.Cap => (Along(s, e, 0.3f), Dir(s, e), f.UpperArmW + ease),
            Sleeve.Short => (Along(s, e, 0.62f), Dir(s, e), f.UpperArmW + ease * 0.8f),
            Sleeve.Elbow => (e, Dir(s, e), f.ForearmW + ease),
            _ => (Along(e, w, 1.02f), Dir(e, w), f.ForearmW + ease * 0.8f),
        };
    }

    /// <summary>
    /// Unit vector from a to b. The points must differ, as a zero length would give NaN
    /// coordinates.
    /// </summary>
    private static SKPoint Dir(SKPoint a, SKPoint b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var l = MathF.Sqrt(dx * dx + dy * dy);
        return new SKPoint(dx / l, dy / l);
    }

    /// <summary>
    /// Returns an open two-point line across the sleeve, meant for stroking and not for filling. A
    /// larger inset moves it up the arm, away from the opening.
    /// </summary>
    public static SKPath CuffLine(Figure f, int side, Sleeve sleeve, float ease, float inset = 10)
    {
        var (end, dir, half) = SleeveEnd(f, side, sleeve, ease);
        var c = new SKPoint(end.X - dir.X * inset, end.Y - dir.Y * inset);
        // The sleeve direction turned by a quarter: an arm hanging straight down, (0, -1), gives
        // (1, 0), a level cuff.
        var n = new SKPoint(-dir.Y, dir.X);
        // Pulls both ends in by 3 so that the stroke stays within the sleeve's outline.
        half -= 3;
        var p = new SKPath();
        p.MoveTo(c.X + n.X * half, c.Y + n.Y * half);
        p.LineTo(c.X - n.X * half, c.Y - n.Y * half);
        return p;
    }

    /// <summary>Neck to hem, with sleeves; the neck hole is cut out.</summary>
    public static SKPath Top(Figure f, float hem, Sleeve sleeve, float ease, float neckDrop = 14, bool vNeck = false, float flare = 0,
        float puff = 0)
    {
        // The torso is followed no lower than 20 below the hips; a skirt supplies the rest. On
        // Slim with hem 300, the torso ends at 430 and the skirt runs from 450 to 300, the 20
        // pixels of overlap joining them without a gap.
        using var torsoBody = f.TorsoShape(Math.Max(hem, f.HipY - 20));
        using var grown = Ink.Grow(torsoBody, ease);
        SKPath body = hem < f.HipY - 20 ? Skirt(f, f.HipY, hem, flare + ease, ease) : new SKPath();
        using var withSkirt = Ink.Union(grown, body);
        body.Dispose();
        using var cut = Ink.Band(withSkirt, hem, 2000);
        using var sl = SleevePath(f, -1, sleeve, ease, puff);
        using var sr = SleevePath(f, 1, sleeve, ease, puff);
        using var all = Ink.Union(cut, sl, sr);
        // For the round neck, the centre is 16 above the shoulder line and the radius 16 +
        // neckDrop, so the lowest point is exactly neckDrop below the line: 676 on Slim by
        // default. The V goes 40 deeper, to 636.
        using var hole = vNeck
            ? Ink.Poly(new SKPoint(-f.NeckW - 6, f.ShoulderY + 30), new SKPoint(f.NeckW + 6, f.ShoulderY + 30), new SKPoint(0, f.ShoulderY - neckDrop - 40))
            : Ink.Oval(0, f.ShoulderY + 16, f.NeckW + 9, 16 + neckDrop);
        using var noNeck = Ink.Minus(all, hole);
        return Ink.Band(noNeck, hem, f.ShoulderY + 40);
    }

    /// <summary>A strap top or bodice: chest to hem, no sleeves.</summary>
    public static SKPath Bodice(Figure f, float top, float hem, float ease)
    {
        // Uses the same lower limit as Top but adds no skirt, so a hem far below the hips doesn't
        // lengthen the bodice.
        using var torso = f.TorsoShape(Math.Max(hem, f.HipY - 20));
        using var grown = Ink.Grow(torso, ease);
        return Ink.Band(grown, hem, top);
    }

    public static SKPath Straps(Figure f, float top, float width = 7)
    {
        var p = new SKPath();
        foreach (var s in new[] { -1, 1 })
        {
            var x0 = s * (f.NeckW + 14);
            var x1 = s * (f.ChestW * 0.55f);
            // Each strap ends 4 below the bodice's top edge, so the two overlap and no skin shows
            // between them.
            p.AddPath(Ink.Poly(new SKPoint(x0 - width / 2, f.ShoulderY + 2), new SKPoint(x0 + width / 2, f.ShoulderY + 2),
                new SKPoint(x1 + width / 2, top - 4), new SKPoint(x1 - width / 2, top - 4)));
        }
        return p;
    }

    /// <summary>Waist (or the given top) down to the hem, flaring out.</summary>
    public static SKPath Skirt(Figure f, float top, float hem, float flare, float ease = 5, int scallops = 0)
    {
        var wTop = f.TorsoHalf(top) + ease;
        var wHip = f.HipW + ease + 2;
        // Keeps the hem at least as wide as the hips. On Slim with ease 5, wHip is 83: flare 0
        // gives max(83, 79.7) = 83, and flare 40 gives 119.7.
        var wHem = Math.Max(wHip, wHip * 0.96f + flare);
        if (scallops > 0)
        {
            var loop = new List<SKPoint>();
            loop.Add(new SKPoint(-wHem, hem + 4));
            // The hip point is added only when the hem is well below it (under 420 on Slim). On a
            // shorter skirt it would crowd the hem points and kink the curve.
            if (hem < f.HipY - 30) loop.Add(new SKPoint(-wHip, f.HipY - 10));
            loop.Add(new SKPoint(-wTop, top));
            loop.Add(new SKPoint(0, top + 2));
            loop.Add(new SKPoint(wTop, top));
            if (hem < f.HipY - 30) loop.Add(new SKPoint(wHip, f.HipY - 10));
            loop.Add(new SKPoint(wHem, hem + 4));
            // Walks the hem from right to left, dipping on odd steps. Three scallops give steps 1
            // to 5, with low points at 1, 3 and 5 and high ones at 2 and 4.
            for (var i = 1; i < scallops * 2; i++)
                loop.Add(new SKPoint(wHem - 2 * wHem * i / (scallops * 2), hem + (i % 2 == 1 ? -6 : 4)));
            return Ink.Smooth(loop, 0.7f);
        }
        // Only the right half is listed, top to bottom; Mirrored adds the left and doesn't repeat
        // the points on x = 0.
        var pts = new List<SKPoint> { new(0, top + 2), new(wTop, top) };
        if (hem < f.HipY - 30) pts.Add(new SKPoint(wHip, f.HipY - 10));
        pts.Add(new SKPoint(wHem, hem + 4));
        pts.Add(new SKPoint(wHem * 0.5f, hem - 2));
        pts.Add(new SKPoint(0, hem - 4));
        return Ink.Mirrored(pts, 0.7f);
    }

    /// <summary>Trousers from the waist band to the hem, following the legs.</summary>
    public static SKPath Trousers(Figure f, float top, float hem, float ease, float wide = 0)
    {
        using var hips = f.Hips();
        using var legL = Leg(f, -1, hem, ease, wide);
        using var legR = Leg(f, 1, hem, ease, wide);
        using var hipsGrown = Ink.Grow(hips, ease);
        using var all = Ink.Union(hipsGrown, legL, legR);
        // The legs are built past the hem where needed, and this cut gives a straight hem and
        // waist edge.
        return Ink.Band(all, hem, top);
    }

    private static SKPath Leg(Figure f, int side, float hem, float ease, float wide)
    {
        if (wide <= 0)
        {
            // Reaches 10 below the ankle, or below a hem that is lower still, so that the rounded
            // end of the leg falls outside the cut in Trousers.
            using var leg = f.Leg(side, Math.Min(hem, f.AnkleY) - 10);
            return Ink.Grow(leg, ease);
        }
        var s = (float)side;
        var cx = f.LegCentre(hem) * s;
        // Starts 40 above the crotch, inside the hips, so that the union closes over the join.
        var top = f.CrotchY + 40;
        return Ink.Smooth(new List<SKPoint>
        {
            new(s * 2, top), new(s * (f.LegX + f.ThighW + ease), top + 20), new(cx + s * (f.ThighW * 0.8f + wide), hem),
            new(cx - s * (f.ThighW * 0.6f + wide * 0.6f), hem), new(s * 3, f.CrotchY - 10),
        }, 0.5f);
    }

    /// <summary>Socks or boot legs: the legs (and feet) from the floor up to the top.</summary>
    public static SKPath LegWear(Figure f, float top, float ease)
    {
        using var legL = f.Leg(-1, f.AnkleY - 6);
        using var legR = f.Leg(1, f.AnkleY - 6);
        using var feet = f.Feet();
        // Wear that rises above the crotch, such as tights, needs the hips too; otherwise the gap
        // between the legs would stay open up to the waist.
        using var all = top > f.CrotchY ? Ink.Union(legL, legR, feet, f.Hips()) : Ink.Union(legL, legR, feet);
        using var grown = Ink.Grow(all, ease);
        // The lower limit is -10 and not 0, because the toes reach -1 before the ease is added.
        return Ink.Band(grown, -10, top);
    }

    /// <summary>The head outline grown by the hair's volume.</summary>
    public static SKPath HairMass(Figure f, float volume)
    {
        using var head = f.HeadShape();
        // The oval sits 8 above the head's centre, which piles more hair on the crown than under
        // the jaw.
        using var top = Ink.Oval(0, f.HeadY + 8, f.HeadRx + volume, f.HeadRy + volume * 0.9f);
        using var grown = Ink.Grow(head, volume * 0.8f);
        return Ink.Union(top, grown);
    }

    /// <summary>
    /// Front hair: the hair mass minus the face below the fringe line (y over x from -1 to 1). Beside the face the
    /// locks fall to the side length and end in slanted tips.
    /// </summary>
    public static SKPath Fringe(Figure f, float volume, Func<float, float> fringeY, float sideBottom)
    {
        using var mass = HairMass(f, volume);
        var half = f.HeadRx * 0.8f;
        var pts = new List<SKPoint>();
        for (var i = 0; i <= 40; i++)
        {
            // Samples the fringe line at 41 points, u going from -1 to 1 in steps of 0.05, so
            // fringeY must give a value at both ends.
            var u = -1 + 2 * i / 40f;
            pts.Add(new SKPoint(u * half, fringeY(u)));
        }
        // Down the right cheek, out under the lock's tip, round under the chin and back up the left.
        var wide = f.HeadRx + volume * 2 + 20;
        pts.Add(new SKPoint(f.HeadRx * 0.86f, Math.Min(fringeY(1) - 20, f.EyeY + 10)));
        // With the next point this cuts the slanted tip: 14 above sideBottom at the cheek, 16
        // below it on the outside.
        pts.Add(new SKPoint(f.HeadRx * 0.9f, sideBottom + 14));
        pts.Add(new SKPoint(wide, sideBottom - 16));
        // Far below the chin and wider than the hair mass, so the window clears all the hair under
        // the tips.
        pts.Add(new SKPoint(wide, f.ChinY - 200));
        pts.Add(new SKPoint(-wide, f.ChinY - 200));
        pts.Add(new SKPoint(-wide, sideBottom - 16));
        pts.Add(new SKPoint(-f.HeadRx * 0.9f, sideBottom + 14));
        pts.Add(new SKPoint(-f.HeadRx * 0.86f, Math.Min(fringeY(-1) - 20, f.EyeY + 10)));
        using var window = Ink.Poly(pts.ToArray());
        return Ink.Minus(mass, window);
    }
}
