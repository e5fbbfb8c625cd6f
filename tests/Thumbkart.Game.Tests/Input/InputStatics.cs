namespace Thumbkart.Game.Tests.Input;

/// <summary>Tests that touch <c>InputManager.instance</c> or its static events run in this collection, one at
/// a time, and clear that state before and after. Those statics are per thread, so the collection itself runs
/// beside the other test classes.</summary>
[CollectionDefinition(Name)]
public sealed class InputStatics
{
    public const string Name = "InputManager statics";
}
