namespace Overrun.Desktop.Tests;

/// <summary>Tests that start the game executable run one after another, never side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "Game process";
}
