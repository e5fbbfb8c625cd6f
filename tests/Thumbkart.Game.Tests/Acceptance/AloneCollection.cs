namespace Thumbkart.Game.Tests.Acceptance;

/// <summary>
/// Tests that measure the whole process (its managed memory) run in this collection, which xUnit runs on its own
/// after every parallel collection has finished: other tests' games would otherwise count in the figure. Running
/// alone also keeps them clear of the input manager's statics.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Measured alone";
}
