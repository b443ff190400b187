namespace Lumvex.App.Tests;

/// <summary>
/// Raylib opens one window per process, so every test that opens one in this process is in this collection, run one
/// at a time beside the tests without a window (whose engines never take the window's input or clipboard).
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
