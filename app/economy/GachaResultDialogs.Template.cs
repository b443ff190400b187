/*
 * Builds the node trees of the play result dialogs, with one generic method serving every rarity.
 * Build<T> stacks the parts by level: 0 gives the plain set, 1 adds a flare, a second capsule and
 * confetti, and 2 adds another flare and capsule on top of those. Most effects, the opened
 * capsule, the thumbnail and the result card start inactive. The dialog component T is added last,
 * receives the parts as fields, and only then are the card's two buttons connected to it.
 */
namespace Lumvex.App.Economy;

/// <summary>The result dialogs' look, drawn in code: a night stage with flares, capsules, lightning, clouds and confetti.</summary>
internal static class GachaResultLook
{
    static readonly Color Night = Look.Night;
    static readonly Color Gold = Look.Gold;
    static readonly Color Bolt = Look.Spark;

    /// <summary>
    /// T supplies the behaviour and rarity the amount of decoration, so the two must match: parts
    /// above the given level are not made, and their fields on the dialog are set to null.
    /// </summary>
    public static GameObject Build<T>(string name, int rarity) where T : GachaResultDialog, new()
    {
        var root = Look.Node(null, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        // The backdrop covers the whole root and takes touches, so a tap beside the card does not
        // reach the screen behind it.
        Look.Box(root, Night.WithAlpha(0.97f), touches: true);
        // Raised 170 above the centre to leave the lower part to the result card, which is 420
        // high.
        var stage = Look.Node(root, "Stage", Anchor.Centre, new Vector2(0, 170), new Vector2(700, 700));

        // Each level keeps the flare of the one below, so a dialog of level 2 holds both flares.
        var flareR = rarity >= 1 ? Flare(stage, "FlareR", Look.Secondary, 10) : null;
        var flareSR = rarity >= 2 ? Flare(stage, "FlareSR", Gold, 16) : null;
        var lightning = Lightning(stage);
        var cloud = Particles(stage, "Cloud", ParticleShape.Puff, new Vector2(640, 640), p =>
        {
            p.colors = [Color.White.WithAlpha(0.55f), Look.SurfaceTint.WithAlpha(0.5f)];
            p.burst = 18;
            p.rate = 8;
            p.speedMin = 40;
            p.speedMax = 180;
            p.sizeMin = 70;
            p.sizeMax = 130;
            p.lifeMin = 1.2f;
            p.lifeMax = 2.2f;
        });

        var ball = Look.Node(stage, "Ball", Anchor.Centre, Vector2.Zero, new Vector2(240, 280));
        var capsules = GachaArt.Capsules;
        // The sprite indexes do not follow the rarity: the plain capsule is 2, the rare one 1 and
        // the super rare one 3. Reordering GachaArt.Capsules would change them here and in
        // openBall below.
        var ballN = Capsule(ball, "BallN", capsules[2]);
        var ballR = rarity >= 1 ? Capsule(ball, "BallR", capsules[1]) : null;
        var ballSR = rarity >= 2 ? Capsule(ball, "BallSR", capsules[3]) : null;
        // Only the plain capsule starts visible, at every level, so the first sight of the ball
        // does not give the rarity away. The ?. covers the levels where these were not made.
        ballR?.SetActive(false);
        ballSR?.SetActive(false);
        // Takes the sprite of the highest level reached, so the opened capsule matches the last of
        // the closed ones.
        var openBall = OpenCapsule(stage, rarity == 0 ? capsules[2] : rarity == 1 ? capsules[1] : capsules[3]);

        var thumbFrame = Look.Node(stage, "Thumbnail", Anchor.Centre, new Vector2(0, 10), new Vector2(360, 360));
        // Starts fully transparent, so the frame shows nothing of its own.
        var thumbImage = thumbFrame.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        _ = thumbImage;
        var thumbnail = thumbFrame.AddComponent<WebImage>();
        thumbFrame.SetActive(false);

        // Hung on the root and not on the stage, so it is placed by the whole screen and is not
        // bound to the stage's raised position.
        var confetti = rarity >= 1 ? Particles(root, "Confetti", ParticleShape.Confetti, new Vector2(40, 40), p =>
        {
            p.colors = [Look.Accent, Look.Secondary, Gold, Look.Success, Look.Azure];
            p.maxParticles = 140;
            p.burst = 70;
            p.rate = 30;
            p.direction = 90;
            p.spread = 70;
            p.speedMin = 500;
            p.speedMax = 900;
            p.gravity = 520;
            p.drag = 0.6f;
            p.sizeMin = 18;
            p.sizeMax = 30;
            p.endScale = 1;
            p.lifeMin = 2.2f;
            p.lifeMax = 3.2f;
            p.seed = 7;
        }) : null;
        // Particles puts its node in the centre, so it is moved afterwards to a point slightly
        // below the middle of the screen.
        if (confetti != null) Look.Place(confetti.GameObject, Anchor.At(0.5f, 0.45f).WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));

        // Taken apart by position: three labels and two buttons share their types, so a changed
        // order would still compile and fill the wrong fields.
        var (open, itemName, gachaName, price, discount, complete, close, more) = ResultCard(root);

        // Added before the dialog component, which is handed it as a field.
        var popper = root.AddComponent<Popper>();
        root.AddComponent<T>(d =>
        {
            d.popper = popper;
            d.thumbnail = thumbnail;
            d.itemsetName = itemName;
            d.gachaName = gachaName;
            d.price = price;
            d.discount = discount;
            d.completeTag = complete;
            d.open = open;
            d.ball = ball;
            d.openBall = openBall;
            d.lightningEffect = lightning;
            d.cloudEffect = cloud;
            d.flareR = flareR;
            d.ballN = ballN;
            d.ballR = ballR;
            d.confettiEffect = confetti;
            d.flareSR = flareSR;
            d.ballSR = ballSR;
        });
        var dialog = root.GetComponent<T>()!;
        // Connected here because the dialog did not exist when the card was built; its buttons
        // were made with empty click actions.
        close.Clicked += dialog.OnClickClose;
        more.Clicked += dialog.OnClick1More;
        return root;
    }

    static GameObject Flare(GameObject stage, string name, Color tint, int rays)
    {
        var go = Look.Node(stage, name, Anchor.Centre, Vector2.Zero, new Vector2(640, 640));
        for (var i = 0; i < rays; i++)
        {
            var ray = Look.Node(go, "Ray" + i, Anchor.Centre, Vector2.Zero, new Vector2(36, 620));
            Look.Box(ray, tint.WithAlpha(0.22f), 18);
            // Each ray is a strip through the centre and shows on both sides, so half a turn
            // covers the circle. 10 rays stand 18 degrees apart and look like 20 beams; 16 stand
            // 11.25 degrees apart.
            ray.Rect.LocalRotation = 180f * i / rays;
        }
        // The radius is half the side, which turns the box into a disc: 210 for 420 here, 140 for
        // 280 below. The half-transparent discs overlap, so the middle looks strongest.
        Look.Box(Look.Node(go, "Glow", Anchor.Centre, Vector2.Zero, new Vector2(420, 420)), tint.WithAlpha(0.35f), 210);
        Look.Box(Look.Node(go, "Core", Anchor.Centre, Vector2.Zero, new Vector2(280, 280)), tint.WithAlpha(0.45f), 140);
        go.SetActive(false);
        return go;
    }

    static GameObject Lightning(GameObject stage)
    {
        var go = Look.Node(stage, "Lightning", Anchor.Centre, Vector2.Zero, new Vector2(600, 600));
        (float X, float Y, float Angle)[] bolts = [(-190, 150, 35), (200, 130, -30), (-210, -120, -40), (190, -150, 30), (0, 250, 0)];
        foreach (var (x, y, a) in bolts)
        {
            var bolt = Look.Node(go, "Bolt", Anchor.Centre, new Vector2(x, y), new Vector2(120, 120));
            // Turns the bolt as a whole; the strokes are its children, so their offsets and angles
            // below are relative to it and the zig-zag keeps its shape.
            bolt.Rect.LocalRotation = a;
            // A zig-zag of three strokes.
            (float Dx, float Dy, float R)[] strokes = [(-10, 34, 25), (8, 0, -35), (-6, -34, 25)];
            foreach (var (dx, dy, r) in strokes)
            {
                var s = Look.Node(bolt, "Stroke", Anchor.Centre, new Vector2(dx, dy), new Vector2(16, 52));
                Look.Box(s, Bolt, 8);
                s.Rect.LocalRotation = r;
            }
        }
        go.SetActive(false);
        return go;
    }

    static UiParticles Particles(GameObject parent, string name, ParticleShape shape, Vector2 size, Action<UiParticles> set)
    {
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, size);
        // The shape is set before the caller's settings run, so a caller could still replace it.
        // The node is switched off only after it is fully set up.
        var p = go.AddComponent<UiParticles>(x =>
        {
            x.shape = shape;
            set(x);
        });
        go.SetActive(false);
        return p;
    }

    static GameObject Capsule(GameObject ball, string name, Sprite? sprite)
    {
        var go = Look.Fill(ball, name);
        // Keeps the sprite's proportions inside the ball, whatever the node's size; touches pass
        // through.
        go.AddComponent<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        return go;
    }

    /// <summary>The opened capsule: its dome tipped back above, its cup below, the won set between.</summary>
    static GameObject OpenCapsule(GameObject stage, Sprite? sprite)
    {
        var go = Look.Node(stage, "OpenBall", Anchor.Centre, Vector2.Zero, new Vector2(520, 520));
        var dome = Look.Node(go, "Dome", Anchor.Centre, new Vector2(-150, 190), new Vector2(240, 280));
        // Dome and cup are the same whole sprite, each filled to one half: this one shows the
        // upper half, the cup the lower. Moved to opposite sides of the centre and tilted, they
        // leave the middle free for the thumbnail.
        dome.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillOrigin = FillOrigin.Top; i.FillAmount = 0.5f; i.RaycastTarget = false; });
        dome.Rect.LocalRotation = 28;
        var cup = Look.Node(go, "Cup", Anchor.Centre, new Vector2(150, -190), new Vector2(240, 280));
        cup.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Vertical; i.FillOrigin = FillOrigin.Bottom; i.FillAmount = 0.5f; i.RaycastTarget = false; });
        cup.Rect.LocalRotation = -20;
        go.SetActive(false);
        return go;
    }

    static (GameObject, Label, Label, Label, DiscountImage, GameObject, Button, Button) ResultCard(GameObject root)
    {
        var card = Look.Node(root, "Open", Anchor.Bottom, new Vector2(0, 48), new Vector2(Look.ContentWidth, 420));
        Look.Card(card);
        // The positive offset lifts the tag over the card's top edge. It is left active here and
        // handed over as completeTag, so that the dialog can tell a completed gacha from others.
        var complete = Look.Node(card, "CompleteTag", Anchor.Top, new Vector2(0, 22), new Vector2(260, 56));
        Look.Box(complete, Gold, 28).Shadow = true;
        var tag = Look.Label(complete, "", Look.CaptionSize, Night, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        DialogAgeCheck.Keyed(tag, "GachaResult.complete");
        var itemName = Look.Label(Look.Node(card, "ItemsetName", Anchor.StretchTop, new Vector2(0, -48), new Vector2(-64, 60)), "",
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var gachaName = Look.Label(Look.Node(card, "GachaName", Anchor.StretchTop, new Vector2(0, -108), new Vector2(-64, 44)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);

        var row = Look.Node(card, "Price", Anchor.Top, new Vector2(0, -168), new Vector2(360, 60));
        var acorn = Look.AcornIcon(row, "Acorn", 48);
        Look.Place(acorn, Anchor.Left, new Vector2(70, 0), new Vector2(48, 48));
        // Starts at 128: the icon begins at 70 and is 48 wide, which leaves 10 between. The pivot
        // at the left edge keeps that distance fixed.
        var price = Look.Label(Look.Node(row, "Value", Anchor.Left.WithPivot(0, 0.5f), new Vector2(128, 0), new Vector2(120, 60)), "0",
            Look.HeadingSize, Look.Acorn, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var badge = Look.Node(row, "Discount", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-40, 0), new Vector2(96, 48));
        var badgeImage = badge.AddComponent<Image>(i => i.RaycastTarget = false);
        var discount = badge.AddComponent<DiscountImage>(x => x.image = badgeImage);

        var buttons = Shell.Dialogs.DialogLook.ButtonRow(card);
        // The click actions of both buttons are empty on purpose, since Build adds the real
        // handlers once the dialog exists.
        var close = Look.PillButton(buttons, "Close", Look.T(buttons, "common.close"), false, () => { }, "common.close");
        var more = Look.PillButton(buttons, "OneMore", Look.T(buttons, "GachaResult.more"), true, () => { }, "GachaResult.more");
        // Hidden after its children are made, so the card and all it holds can later be shown with
        // a single switch.
        card.SetActive(false);
        return (card, itemName, gachaName, price, discount, complete, close, more);
    }
}

