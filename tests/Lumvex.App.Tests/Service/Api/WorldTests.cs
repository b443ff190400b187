/*
 * Covers World, which holds the signed-in account's user, balances and touch allowances. World.Of
 * makes it on first use from the stored mid and the AppState user, then returns the same object
 * until a sign-in or the start-up info replaces it. The tests therefore prepare the app state
 * before they first ask for the world, and check HasWorld where asking would itself create one.
 * The later tests follow replies into the world: start-up info, the new day, and the money and
 * gift requests.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Service.Api;

public class WorldTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void World_is_made_once_from_the_account_mid_and_the_app_user()
    {
        h.SignIn("m-42", "t");
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.nickname = "Mika";
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.guestFlag = 1;
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.folder = "u/m-42";
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.followerCount = 7;
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.gender = "W";
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.studio = new StudioData { studioId = 3 };
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.modelId = 10001;

        var w = World.Of(h.Host.Engine);
        Assert.Same(w, World.Of(h.Host.Engine));
        Assert.IsType<WorldUser>(w.user);
        // The mid comes from the sign-in and the rest from the app user, with guestFlag 1 read
        // back as isGuest.
        Assert.Equal(("m-42", "Mika", true, "u/m-42", 7, "W", 3), (w.user.mid, w.user.nickname, w.user.isGuest, w.user.folder, w.user.followerCount, w.user.gender, w.user.studio!.studioId));
        // The model id is not carried over: the app user has 10001 and the world's user starts at
        // 0.
        Assert.Equal(0, w.user.modelId);
        Assert.All(new[] { w.acorn, w.giftAcorn, w.coupon, w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount }, x => Assert.Equal(0, x));
        Assert.False(w.doHaveANewModel);
        // Both touch numbers are still 0 here, so no touch is allowed; with 10 allowed and 3 used,
        // as in the start-up test, CanTouch is true.
        Assert.False(w.CanTouch);
    }

    /// <summary>
    /// Asking for the world before sign-in creates one with an empty mid. If ApplyAtStartUp only
    /// filled the existing world, that empty mid would stay, so it has to be built again.
    /// </summary>
    [Fact]
    public void The_start_up_info_makes_the_world_anew_though_something_read_it_before_sign_in()
    {
        // Read while the account scene still runs, with no one signed in yet.
        Assert.True(string.IsNullOrEmpty(World.Of(h.Host.Engine).user.mid));
        h.SignIn("m-7", "t");
        var info = new ResGetInfo();
        info.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        info.SetResponse(JsonValue.Parse("{\"code\":200,\"nickname\":\"Aoi\",\"is_guest\":1,\"money\":30}"));
        info.ApplyAtStartUp();
        var w = World.Of(h.Host.Engine);
        Assert.Equal(("m-7", "Aoi", true, 30), (w.user.mid, w.user.nickname, w.user.isGuest, w.acorn));
    }

    [Fact]
    public void A_new_sign_in_forgets_the_world_of_the_account_before()
    {
        h.SignIn("m-1", "t");
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.nickname = "First";
        // This call creates the first account's world and gives it a balance that must not reach
        // the next account.
        World.Of(h.Host.Engine).acorn = 500;
        var signin = new ResSignin();
        signin.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        signin.SetResponse(JsonValue.Parse("{\"code\":200,\"mid\":\"m-2\",\"token\":\"t2\"}"));
        Assert.True(signin.SaveToken());
        // Checked before World.Of is called again, since that call would make a new world and hide
        // whether the old one was dropped.
        Assert.False(Lumvex.App.Shell.AppState.Of(h.Host.Engine).HasWorld);
        Assert.Equal(("m-2", 0), (World.Of(h.Host.Engine).user.mid, World.Of(h.Host.Engine).acorn));

        // Tokens stored into another account leave the app's world alone.
        var world = World.Of(h.Host.Engine);
        // This overload writes to an Account with preferences of its own, so the world must remain
        // the very same object.
        signin.SaveToken(new Account(new MemoryPrefs()));
        Assert.Same(world, World.Of(h.Host.Engine));
    }

    /// <summary>
    /// A stored 0 means that nothing is stored, so the first row gives 57 and not 0. Otherwise the
    /// smaller wins: 80 against 57 gives 57, 40 against 57 gives 40.
    /// </summary>
    [Theory]
    [InlineData(0L, 57, 57L)]
    [InlineData(80L, 57, 57L)]
    [InlineData(40L, 57, 40L)]
    [InlineData(57L, 57, 57L)]
    public void Last_sale_id_keeps_the_smaller_stored_value(long stored, int fromReply, long expected)
    {
        if (stored != 0) h.Store.SetLong(World.LastSaleIdKey, stored);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId = fromReply;
        Assert.Equal(expected, World.Of(h.Host.Engine).lastSaleId);
        // The chosen value is also written back: in the first row the key was never set and now
        // holds 57.
        Assert.Equal(expected, h.Store.GetLong(World.LastSaleIdKey));
        // Too big for an int, so this shows that the id stays a long all the way to the store, and
        // that setting the property writes it there.
        World.Of(h.Host.Engine).lastSaleId = 9_000_000_000;
        Assert.Equal(9_000_000_000, h.Store.GetLong(World.LastSaleIdKey));
    }

    /// <summary>
    /// The third row changes only the gift balance and leaves the 999 alone. In the fourth the
    /// reply has no "money", and the balance becomes 0 instead of keeping its old value.
    /// </summary>
    [Theory]
    [InlineData("user/receive_social_money", "{\"code\":200,\"money\":1250}", 1250, 0)]
    [InlineData("user/receivegift", "{\"code\":200,\"world_point\":300}", 300, 0)]
    [InlineData("user/sendgift", "{\"code\":200,\"gift_money\":4}", 999, 4)]
    [InlineData("user/receive_social_money", "{\"code\":200}", 0, 0)]
    public void Balance_replies_write_the_world_before_the_success_callback(string path, string reply, int acorn, int giftAcorn)
    {
        World.Of(h.Host.Engine).acorn = 999;
        h.Server.Reply(reply);
        (int, int)? seenInCallback = null;
        // The balances are copied inside the callback, so a world written only afterwards would
        // show the old 999. If the callback never runs, the value stays null and the comparison
        // fails.
        void Ok(Response _) => seenInCallback = (World.Of(h.Host.Engine).acorn, World.Of(h.Host.Engine).giftAcorn);
        var send = path switch
        {
            "user/receive_social_money" => new ReqRecvSocialMoney { messageId = 5 }.Post<ResRecvSocialMoney>(Ok),
            "user/receivegift" => new ReqRecvGift { giftId = 5 }.Post<ResRecvGift>(Ok),
            _ => new ReqSendGift { worldId = 1, receiverMid = "m-2", giftType = 1, giftCount = 4 }.Post<ResSendGift>(Ok),
        };
        h.Run(send);
        Assert.Equal((acorn, giftAcorn), seenInCallback);
        Assert.EndsWith(path, h.Server.Seen[0].Uri.AbsolutePath);
    }

    [Fact]
    public void Start_up_info_fills_the_app_user_then_the_world_and_the_new_day_refreshes_allowances()
    {
        h.SignIn("m-1", "t");
        var info = new ResGetInfo();
        info.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        info.SetResponse(JsonValue.Parse("""
            {"code":200,"nickname":"Mika","description":"hi","is_guest":1,"money":120,"gift_money":5,
             "daily_touch_max":10,"daily_touch_count":3,"profile_folder_path":"p/m-1","follower_count":2,
             "studio":{"studio_id":8,"sale_count":1},"sale_count":6,"coupon":2,"coupon_charge_at":1700000000,
             "latest_sale_id":77,"max_gift_count":9}
            """));
        // Apply alone sets the facts and makes no world; the user and the world are filled only by
        // ApplyAtStartUp below.
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), info);
        Assert.Equal((77, 9), (Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.maxGiftCount));
        Assert.False(Lumvex.App.Shell.AppState.Of(h.Host.Engine).HasWorld);

        info.ApplyAtStartUp();
        // The top-level sale count of 6 replaces the 1 inside the studio object.
        Assert.Equal(("Mika", true, "p/m-1", 6), (Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.nickname, Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.isGuest, Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.folder, Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.studio!.saleCount));
        var w = World.Of(h.Host.Engine);
        Assert.Equal(("m-1", "Mika", 8), (w.user.mid, w.user.nickname, w.user.studio!.studioId));
        Assert.Equal((120, 5, 10, 3, 2, 1700000000), (w.acorn, w.giftAcorn, w.dailyTouchMax, w.dailyTouchCount, w.coupon, w.couponChargeAt));
        Assert.True(w.CanTouch);
        Assert.Equal(77L, w.lastSaleId);

        var later = new ResGetInfo();
        later.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        later.SetResponse(JsonValue.Parse("{\"code\":200,\"money\":1,\"gift_money\":6,\"daily_touch_max\":12,\"daily_touch_count\":7}"));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), later);
        later.ApplyNewDay();
        // The new day takes the gift balance and the touch maximum from the reply, but keeps acorn
        // at 120 despite "money":1 and sets the touch count to 0 despite the 7 sent. The world is
        // changed in place, as w still shows it.
        Assert.Equal((120, 6, 12, 0), (w.acorn, w.giftAcorn, w.dailyTouchMax, w.dailyTouchCount));
    }
}
