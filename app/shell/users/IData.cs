namespace Lumvex.App.Shell.Users;

/// <summary>A record of a paged list: its owner, and the two list flags (the filters drop entries instead of setting them).</summary>
public interface IData
{
    string? userId { get; }
    bool reported { get; set; }
    bool blocked { get; set; }
}

/// <summary>A list record with its key.</summary>
public interface IData<out TKey> : IData
{
    TKey id { get; }
}
