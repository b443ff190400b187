namespace Lumvex.App.Service.Api.Items;

/// <summary>A user's wearing list, kept on the shell's user; an empty user's is made on its first read.</summary>
public static class UserWearing
{
    extension(User user)
    {
        public WearingList? wearingList
        {
            get
            {
                if (user.startsUndressed && user.worn == null)
                    Interlocked.CompareExchange(ref user.worn, new WearingList(), null);
                return (WearingList?)user.worn;
            }
            set
            {
                user.startsUndressed = false;
                user.worn = value;
            }
        }
    }
}
