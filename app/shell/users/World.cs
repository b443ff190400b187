namespace Lumvex.App.Shell.Users;

/// <summary>
/// The signed-in user as the world sees him, his balances and the new-model flag; one for each running app
/// (<see cref="AppState"/>). A reply that changes a balance is applied here after it was read, before its
/// caller's success callback.
/// </summary>
public sealed class World
{
    public const string LastSaleIdKey = "order.last_sale_id";
    /// <summary>The avatar model whose ownership <see cref="doHaveANewModel"/> tells.</summary>
    public const int NewModelId = 10003;

    public WorldUser user;
    public int acorn;
    /// <summary>Acorns the user may still give to followers (the service's "gift_money").</summary>
    public int giftAcorn;
    public int coupon;
    /// <summary>Unix seconds at which the next coupon is granted; 0 when none is pending.</summary>
    public int couponChargeAt;
    public int dailyTouchMax;
    public int dailyTouchCount;
    public bool doHaveANewModel;

    /// <summary>The engine's app's, made on first use from the stored account and the app's user.</summary>
    public static World Of(Lumvex.Engine.Engine engine) => AppState.Of(engine).World;

    // The settings store is read through the state: the boot code may bind another after the world was made.
    readonly AppState state;

    internal World(AppState state)
    {
        this.state = state;
        user = new WorldUser { mid = state.account?.mid };
        var from = state.user;
        if (from != null)
        {
            user.nickname = from.nickname;
            user.description = from.description;
            user.guestFlag = from.guestFlag;
            user.studio = from.studio;
            user.folder = from.folder;
            user.followerCount = from.followerCount;
            user.gender = from.gender;
        }
        InitLastSaleId(state.Part<AppFacts>().lastSaleId);
    }

    /// <summary>Forgets the instance so the next use makes a fresh one (tests, and a new sign-in).</summary>
    internal static void Forget(AppState state) => state.ForgetWorld();

    /// <summary>
    /// Makes the world from the signed-in account and the app's user once sign-in is done (the start-up info has
    /// filled the user): a world something read earlier, still empty, is not kept.
    /// </summary>
    public static World SignedIn(AppState state) => state.MakeWorld();

    public bool CanTouch => dailyTouchCount < dailyTouchMax;

    /// <summary>The highest sale id already shown to the user; kept in the settings store, not in memory.</summary>
    public long lastSaleId
    {
        get => state.Settings.GetLong(LastSaleIdKey, 0);
        set
        {
            state.Settings.SetLong(LastSaleIdKey, value);
            state.Settings.Save();
        }
    }

    /// <summary>Stores the value when nothing is stored yet, else the smaller of the two.</summary>
    public void InitLastSaleId(long value)
    {
        var stored = lastSaleId;
        if (stored == 0) lastSaleId = value;
        else if (value < stored) lastSaleId = value;
    }
}

/// <summary>The signed-in user held by <see cref="World"/>; a room whose user is one of these is the viewer's own.</summary>
public class WorldUser : User
{
}
