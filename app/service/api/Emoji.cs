using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>One emoji stamp of a set; id 0 is the set's "none" entry.</summary>
public sealed class EmojiData
{
    public int emojiId;
    public int emojiSetId;
    /// <summary>Eye points in pixels from the stamp picture's centre.</summary>
    public Vector2 eyeL;
    public Vector2 eyeR;

    public EmojiData(int emojiSetId) => this.emojiSetId = emojiSetId;

    public EmojiData(int emojiSetId, JsonValue node)
    {
        this.emojiSetId = emojiSetId;
        emojiId = node["emoji_id"].AsInt;
        eyeL = new Vector2(node["eye_a_x"].AsFloat, node["eye_a_y"].AsFloat);
        eyeR = new Vector2(node["eye_b_x"].AsFloat, node["eye_b_y"].AsFloat);
    }

    /// <summary>The built-in picture of the stamp.</summary>
    public string path => string.Format(CultureInfo.InvariantCulture, "Emoji/{0}/{1:000}", emojiSetId, emojiId);
}

/// <summary>One set of stamps, led by its "none" entry.</summary>
public sealed class EmojiSet
{
    public int emojiSetId;
    public readonly List<EmojiData> list = new();

    public EmojiSet(JsonValue node)
    {
        emojiSetId = node["emojiset_id"].AsInt;
        list.Add(new EmojiData(emojiSetId));
        foreach (var n in node["emoji_list"].Items) list.Add(new EmojiData(emojiSetId, n));
    }
}

/// <summary>The stamp catalogue, refilled by the start-up emoji reply.</summary>
public sealed class EmojiManager
{

    public readonly List<EmojiSet> list = new();

    public static EmojiManager manager => AppState.Current.Part(static () => new EmojiManager());

    public void Clear() => list.Clear();
}
