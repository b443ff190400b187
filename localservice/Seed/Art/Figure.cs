// Skia 4 marks in-place path edits obsolete; they still work, and the builder form would double the drawing code.
#pragma warning disable CS0618
using SkiaSharp;

namespace Lumvex.LocalService.Seed.Art;

/// <summary>
/// The measures of one avatar model, in 1x figure pixels (y up, feet at 0). Every garment is cut from these,
/// so a set made for a model fits that model's body and no other.
/// </summary>
internal sealed class Figure
{
    /// <summary>
    /// Key used by Of. Two figures with the same id would leave the later one in All out of reach.
    /// </summary>
    public required int ModelId { get; init; }
    public required bool Boy { get; init; }
    /// <summary>
    /// Centre of the head, not its top; chin, eyes, nose and mouth are offsets from it in shares of
    /// HeadRy. The defaults here are Slim's measures, and the other figures override only what
    /// differs.
    /// </summary>
    public float HeadY { get; init; } = 850;
    public float HeadRx { get; init; } = 100;
    public float HeadRy { get; init; } = 112;
    /// <summary>
    /// Half width, like the other W measures of the body: 22 makes a neck from x = -22 to 22.
    /// </summary>
    public float NeckW { get; init; } = 22;
    /// <summary>
    /// The heights must fall strictly in the order shoulder, chest, waist, hip, crotch, knee,
    /// ankle. TorsoHalf and LegCentre interpolate between neighbours, and two equal ones would
    /// divide by zero.
    /// </summary>
    public float ShoulderY { get; init; } = 690;
    public float ShoulderW { get; init; } = 84;
    public float ChestY { get; init; } = 610;
    public float ChestW { get; init; } = 70;
    public float WaistY { get; init; } = 530;
    public float WaistW { get; init; } = 54;
    public float HipY { get; init; } = 450;
    public float HipW { get; init; } = 76;
    public float CrotchY { get; init; } = 395;
    public float KneeY { get; init; } = 215;
    public float ThighW { get; init; } = 36;
    public float KneeW { get; init; } = 24;
    public float CalfW { get; init; } = 25;
    public float AnkleY { get; init; } = 36;
    public float AnkleW { get; init; } = 14;
    public float UpperArmW { get; init; } = 17;
    public float ForearmW { get; init; } = 14;
    public float ElbowY { get; init; } = 535;
    public float WristY { get; init; } = 405;
    /// <summary>
    /// How far the wrist hangs outside the shoulder width; the elbow takes 55% of it.
    /// </summary>
    public float ArmSpread { get; init; } = 28;

    public static readonly Figure Slim = new() { ModelId = 10001, Boy = false };

    public static readonly Figure Curvy = new()
    {
        ModelId = 10002, Boy = false, HeadRx = 98, HeadRy = 108, ShoulderW = 88, ChestW = 84, WaistW = 57,
        HipW = 94, ThighW = 45, CalfW = 29, KneeW = 27, UpperArmW = 19, ForearmW = 15, ArmSpread = 34,
        ShoulderY = 685, ChestY = 605, WaistY = 528, HipY = 448,
    };

    public static readonly Figure Lad = new()
    {
        ModelId = 10003, Boy = true, HeadRx = 98, HeadRy = 110, NeckW = 26, ShoulderW = 100, ShoulderY = 688, ChestW = 84,
        WaistW = 68, WaistY = 520, HipW = 72, HipY = 445, CrotchY = 392, ThighW = 38, KneeW = 27, CalfW = 27, AnkleW = 16,
        UpperArmW = 20, ForearmW = 17, ElbowY = 530, WristY = 400, ArmSpread = 24,
    };

    /// <summary>
    /// Must stay below the three figures, because static fields are set in textual order and an
    /// earlier array would hold nulls.
    /// </summary>
    public static readonly Figure[] All = [Slim, Curvy, Lad];

    /// <summary>
    /// Throws when no figure has the id, so there is no fallback body.
    /// </summary>
    public static Figure Of(int modelId) => All.First(f => f.ModelId == modelId);

    // ---- derived points ----------------------------------------------------------------------------------

    public float ChinY => HeadY - HeadRy;
    public float HeadTop => HeadY + HeadRy;
    /// <summary>
    /// The face heights descend from brow to mouth. On Slim the brow is at 870.2, the eyes at
    /// 836.6, the nose at 809.7 and the mouth at 787.3.
    /// </summary>
    public float EyeY => HeadY - HeadRy * 0.12f;
    public float EyeX => HeadRx * 0.42f;
    public SKPoint EyeL => new(-EyeX, EyeY);
    public SKPoint EyeR => new(EyeX, EyeY);
    public float BrowY => EyeY + HeadRy * 0.3f;
    public float NoseY => HeadY - HeadRy * 0.36f;
    public float MouthY => HeadY - HeadRy * 0.56f;
    /// <summary>
    /// Centre of the leg at the crotch and above it. LegCentre draws it inwards to 86% at the knee
    /// and 78% at the ankle.
    /// </summary>
    public float LegX => HipW * 0.47f;
    public float FootLen => AnkleW * 2.3f;

    /// <summary>Leg centre line x (positive = right leg) at a height.</summary>
    public float LegCentre(float y) => Lerp(KneeY, LegX * 0.86f, AnkleY, LegX * 0.78f, y, CrotchY, LegX);

    /// <summary>Half width of the torso at a height, for garments that follow it.</summary>
    public float TorsoHalf(float y)
    {
        // Each test covers one stretch between two measures. On Slim, y = 570 lies halfway from
        // chest (70) to waist (54) and gives 62. Above the shoulder the value stays at ShoulderW -
        // 6.
        if (y >= ChestY) return Lerp(ShoulderY, ShoulderW - 6, ChestY, ChestW, y);
        if (y >= WaistY) return Lerp(ChestY, ChestW, WaistY, WaistW, y);
        if (y >= HipY) return Lerp(WaistY, WaistW, HipY, HipW, y);
        // Below the hips the width stays constant; skirts and legs shape themselves from there.
        return HipW;
    }

    /// <summary>
    /// The side is -1 for negative x and 1 for positive x, here and in the other limb methods. The
    /// joint lies inside the shoulder edge so that the arm's round end forms the shoulder: 72.1,
    /// 679.8 on Slim.
    /// </summary>
    public SKPoint Shoulder(int side) => new(side * (ShoulderW - UpperArmW * 0.7f), ShoulderY - UpperArmW * 0.6f);
    public SKPoint Elbow(int side) => new(side * (ShoulderW + ArmSpread * 0.55f), ElbowY);
    public SKPoint Wrist(int side) => new(side * (ShoulderW + ArmSpread), WristY);
    public SKPoint Hand(int side) => new(side * (ShoulderW + ArmSpread + 2), WristY - ForearmW * 1.35f);

    private static float Lerp(float y0, float v0, float y1, float v1, float y)
    {
        // Clamping holds the end values outside the range. The heights may be given in either
        // direction, since the sign cancels in the division.
        var t = Math.Clamp((y - y0) / (y1 - y0), 0, 1);
        return v0 + (v1 - v0) * t;
    }

    /// <summary>
    /// Two stretches meeting at y0, with yTop above it. For LegCentre on Slim, y = 305 is halfway
    /// from crotch to knee, so the result lies midway between 35.7 and 30.7, at 33.2.
    /// </summary>
    private static float Lerp(float y0, float v0, float y1, float v1, float y, float yTop, float vTop) =>
        y >= y0 ? Lerp(yTop, vTop, y0, v0, y) : Lerp(y0, v0, y1, v1, y);

    // ---- body shapes ---------------------------------------------------------------------------------------

    public SKPath HeadShape()
    {
        var rx = HeadRx;
        var ry = HeadRy;
        var cy = HeadY;
        // Share of the head's half width kept near the chin: 70.6 on Lad, 62 on Slim.
        var jaw = Boy ? 0.72f : 0.62f;
        return Ink.Smooth(new List<SKPoint>
        {
            new(0, cy + ry), new(rx * 0.74f, cy + ry * 0.72f), new(rx, cy + ry * 0.05f), new(rx * 0.93f, cy - ry * 0.42f),
            new(rx * jaw, cy - ry * 0.8f), new(0, cy - ry), new(-rx * jaw, cy - ry * 0.8f), new(-rx * 0.93f, cy - ry * 0.42f),
            new(-rx, cy + ry * 0.05f), new(-rx * 0.74f, cy + ry * 0.72f),
        });
    }

    /// <summary>
    /// Centred almost on the head's edge, so about half of each ear stands out once the head is
    /// painted over it.
    /// </summary>
    public SKPath Ears() => Ink.Union(Ink.Oval(-HeadRx * 0.98f, EyeY - 6, 17, 25), Ink.Oval(HeadRx * 0.98f, EyeY - 6, 17, 25));

    /// <summary>
    /// Runs 30 past the shoulder line and 30 past the chin, so that it overlaps torso and head
    /// without a gap.
    /// </summary>
    public SKPath NeckShape() => Ink.Rect(-NeckW, ShoulderY - 30, NeckW, ChinY + 30, 6);

    /// <summary>Neck to hips, shaped by the torso measures.</summary>
    public SKPath TorsoShape(float bottom)
    {
        var pts = new List<SKPoint>
        {
            // The shoulder's outer round comes from the arm's joint; a sharper corner here would make the outline loop.
            new(NeckW * 0.9f, ShoulderY + 8), new(ShoulderW - 16, ShoulderY + 1), new((ShoulderW - 10 + ChestW) / 2, (ShoulderY + ChestY) / 2),
            new(ChestW + 2, ChestY), new(WaistW, WaistY), new(TorsoHalf(bottom) - 2, bottom + 6), new(TorsoHalf(bottom) * 0.5f, bottom),
            new(0, bottom - 2),
        };
        // The points above are the right half from neck to hem, in the order Mirrored needs to
        // close the loop.
        return Ink.Mirrored(pts, 0.9f);
    }

    public SKPath Arm(int side) => Ink.Limb([Shoulder(side), Elbow(side), Wrist(side)], [UpperArmW, ForearmW * 1.05f, ForearmW * 0.9f]);

    public SKPath HandShape(int side)
    {
        var h = Hand(side);
        var hand = Ink.Oval(h.X, h.Y, ForearmW * 1.05f, ForearmW * 1.45f);
        // Subtracting along side puts the thumb towards the body on both hands.
        var thumb = Ink.Oval(h.X - side * ForearmW * 0.9f, h.Y + ForearmW * 0.3f, ForearmW * 0.45f, ForearmW * 0.7f);
        return Ink.Union(hand, thumb);
    }

    /// <summary>
    /// The bottom moves only the two ankle points; their x still comes from AnkleY, so a longer leg
    /// doesn't narrow further.
    /// </summary>
    public SKPath Leg(int side, float bottom)
    {
        var s = (float)side;
        // The outer edge runs down and the inner edge back up, so that joined they form one loop.
        // The heights 330, 300 and 140 are fixed, not measures: a figure whose crotch or knee lies
        // beyond them would get a folded outline.
        var outer = new List<SKPoint>
        {
            new(s * (LegCentre(HipY) + ThighW * 0.95f), HipY + 20), new(s * (LegCentre(330) + ThighW * 0.96f), 330),
            new(s * (LegCentre(KneeY) + KneeW), KneeY), new(s * (LegCentre(140) + CalfW), 140),
            new(s * (LegCentre(AnkleY) + AnkleW), bottom),
        };
        var inner = new List<SKPoint>
        {
            new(s * (LegCentre(AnkleY) - AnkleW), bottom), new(s * (LegCentre(140) - CalfW * 0.85f), 140),
            new(s * (LegCentre(KneeY) - KneeW), KneeY), new(s * (LegCentre(300) - ThighW * 0.9f), 300),
            new(s * 4, CrotchY), new(s * 4, HipY + 20),
        };
        outer.AddRange(inner);
        return Ink.Smooth(outer, 0.8f);
    }

    /// <summary>
    /// Overlaps the torso at the waist and the legs below the crotch. The centre ends higher than
    /// the sides, which leaves the notch between the legs.
    /// </summary>
    public SKPath Hips() => Ink.Mirrored(new List<SKPoint>
    {
        new(0, WaistY + 12), new(WaistW - 3, WaistY + 12), new(HipW, HipY), new(HipW * 0.96f, CrotchY + 10), new(LegX, CrotchY - 20),
        new(0, CrotchY - 4),
    }, 0.8f);

    /// <summary>
    /// Growing widens the foot and also lowers the sole: the toe's lowest point is -1 at grow 0 and
    /// -8 at grow 10.
    /// </summary>
    public SKPath Foot(int side, float grow = 0)
    {
        var x = side * LegCentre(AnkleY);
        var w = AnkleW + grow;
        var toe = Ink.Oval(x + side * 6, 15 + grow * 0.3f, w * 1.25f, 16 + grow);
        var heel = Ink.Rect(x - w, 8, x + w, AnkleY + 8 + grow, w * 0.8f);
        return Ink.Union(toe, heel);
    }

    public SKPath Feet(float grow = 0) => Ink.Union(Foot(-1, grow), Foot(1, grow));
}
