namespace Thumbkart.Content.Environments;

/// <summary>Where the environment gallery's camera stands.</summary>
public enum GalleryView
{
    /// <summary>Behind a kart on the road, looking along it.</summary>
    Road,

    /// <summary>High above the start, looking over the road and the far scenery.</summary>
    Overview,

    /// <summary>In front of every template of the environment lined up in path order, the spare ones included.</summary>
    Pieces,
}
