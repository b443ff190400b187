namespace Lumvex.App.Tests;

/// <summary>
/// Raylib opens one window per process, so every test that opens one in this process is in this collection, run one
/// at a time and after the tests without a window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
