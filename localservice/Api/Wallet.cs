using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>Changes to a user's acorn balances. The app reads every balance as a 32-bit number.</summary>
internal static class Wallet
{
    /// <summary>Adds acorns to "money" and gives the new total; refuses what the app could not show.</summary>
    public static long Credit(Sql sql, string mid, long amount)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount));
        var money = sql.Scalar<long>("SELECT money FROM users WHERE mid = $mid", ("$mid", mid));
        if (money + amount > int.MaxValue)
            throw new ApiError(ApiCodes.NotAllowed, "Your acorn balance cannot hold any more acorns");
        sql.Execute("UPDATE users SET money = money + $n WHERE mid = $mid", ("$n", amount), ("$mid", mid));
        return money + amount;
    }

    /// <summary>Takes acorns from the day's giving allowance ("gift_money"); false when too few are left.</summary>
    public static bool TakeGiftMoney(Sql sql, string mid, long amount) =>
        sql.Execute("UPDATE users SET gift_money = gift_money - $n WHERE mid = $mid AND gift_money >= $n",
            ("$n", amount), ("$mid", mid)) == 1;

    public static long Money(Sql sql, string mid) =>
        sql.Scalar<long>("SELECT money FROM users WHERE mid = $mid", ("$mid", mid));

    public static long GiftMoney(Sql sql, string mid) =>
        sql.Scalar<long>("SELECT gift_money FROM users WHERE mid = $mid", ("$mid", mid));
}
