using System.Numerics;
using Lumvex.App.Economy;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>A gacha card's avatar and room as they come from the image server, for a seeded gacha and for one a user made.</summary>
public class GachaCardPictureTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly PictureRig p;

    public GachaCardPictureTests(LocalServiceFixture service) => p = new PictureRig(service);

    public void Dispose() => p.Dispose();

    public static TheoryData<string, int, int, int, int> Gachas => new()
    {
        // a seeded gacha: a small figure before a small room corner
        { "seeded", 240, 360, 240, 360 },
        // one a user made: the whole-body snapshot of the model and the whole room it stood in
        { "made", 318, 1030, 750, 1334 },
        { "made, a tall hat", 300, 1200, 750, 1334 },
    };

    [Theory]
    [MemberData(nameof(Gachas))]
    public void The_avatar_stands_whole_in_the_stage_before_a_room_as_wide_as_the_seeded_ones(string why, int aw, int ah, int bw, int bh)
    {
        var (avatarPath, roomPath) = ($"gachas/{Guid.NewGuid():N}/avatar.png", $"gachas/{Guid.NewGuid():N}/background.png");
        p.Serve(avatarPath, aw, ah);
        p.Serve(roomPath, bw, bh);
        var owner = new GameObject("Panel");
        owner.Rect.SizeDelta = new Vector2(750, 1334);
        var list = GachaCards.BuildList(owner, owner, new GameObject("Templates"));
        var card = GameObject.Instantiate(list.cellViewTemplate!.GameObject, owner).GetComponent<GachaCellView>()!;

        card.SetData(new GachaData { contentId = 9, name = "Spring capsule", avatarImagePath = avatarPath, bgImagePath = roomPath, endedAt = int.MaxValue });
        p.StepUntil(() => card.avatar.image!.Sprite?.Rect.Height == ah && card.bg.image!.Sprite?.Rect.Height == bh, "the pictures did not load");
        p.Host.Step();

        var stage = card.avatar.GameObject.Parent!.Rect.WorldBounds;
        var avatar = card.avatar.rt.WorldBounds;
        Assert.True(avatar.Y + avatar.Height <= stage.Y + stage.Height + 0.01f, $"{why}: the head is cut ({avatar} in {stage})");
        Assert.True(avatar.Y >= stage.Y - 0.01f && avatar.Height > 0.6f * stage.Height, $"{why}: the avatar does not stand on the stage ({avatar} in {stage})");
        Assert.Equal(aw / (float)ah, card.avatar.rt.SizeDelta.X / card.avatar.rt.SizeDelta.Y, 3);
        // The room is as wide as a seeded one, its own shape kept, and fills the stage's height.
        Assert.Equal(400, card.bg.rt.SizeDelta.X, 2);
        Assert.Equal(400f * bh / bw, card.bg.rt.SizeDelta.Y, 2);
        Assert.True(card.bg.rt.SizeDelta.Y >= stage.Height, $"{why}: the room leaves the stage's top or bottom empty");
    }
}
