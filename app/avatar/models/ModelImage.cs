namespace Lumvex.App.Avatar.Models;

/// <summary>Shows the figure of a model by id (10001 to 10003), at the picture's own size; none for another id.</summary>
public sealed class ModelImage : Component, Shell.IModelFigure
{
    public int _modelId;
    [Wired] public Image image = null!;
    /// <summary>The figures of 10001, 10002 and 10003, in that order.</summary>
    public List<Sprite?> sprites = new();

    public int modelId
    {
        get => _modelId;
        set
        {
            _modelId = value;
            var index = value switch { 10001 => 0, 10002 => 1, 10003 => 2, _ => -1 };
            var sprite = index >= 0 && index < sprites.Count ? sprites[index] : null;
            image.Sprite = sprite;
            // An image without a picture would draw a plain box.
            image.Enabled = sprite != null;
            if (sprite != null) image.SetNativeSize();
        }
    }

    /// <summary>The built-in figures.</summary>
    public static List<Sprite?> BuiltIn(Lumvex.Engine.Engine engine) => [.. ModelArt.Models.Select(m => ModelArt.Figure(engine, m))];
}

/// <summary>Shows the header band of a model: 10003 and 10002 their own, any other id the first.</summary>
public sealed class ModelHeaderImage : Component
{
    [Wired] public Image image = null!;
    /// <summary>The headers of 10001, 10002 and 10003, in that order.</summary>
    public Sprite?[] headers = [];
    public int _modelId;

    public int modelId
    {
        get => _modelId;
        set
        {
            _modelId = value;
            var index = value switch { 10003 => 2, 10002 => 1, _ => 0 };
            if (index < headers.Length) image.Sprite = headers[index];
        }
    }

    public static Sprite?[] BuiltIn(Lumvex.Engine.Engine engine) => [.. ModelArt.Models.Select(m => (Sprite?)ModelArt.Header(engine, m))];
}
