namespace Overrun.Desktop.Tests;

/// <summary>
/// Window tests of the renderer that run one after another, beside the other tests: each game has
/// a virtual screen of its own, so no two ever share a display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameProcessCollection
{
    public const string Name = "Game process";
}
