namespace Mowlark.Game.Tests.Saves;

/// <summary>
/// Tests that start and kill game processes of their own run after the others, alone: a dozen process start-ups at
/// once would starve the harness tests that wait on the wall clock for their loopback backend.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcessCollection
{
    public const string Name = "child processes";
}
