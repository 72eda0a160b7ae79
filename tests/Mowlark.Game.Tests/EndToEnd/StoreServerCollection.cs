namespace Mowlark.Game.Tests.EndToEnd;

/// <summary>
/// Whole-game runs that wait on the store-server client's 5 s request limit run alone, after the parallel tests: beside
/// a dozen other game start-ups a verification on the embedded backend can take longer than that on the wall clock.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoreServerCollection
{
    public const string Name = "store server";
}
