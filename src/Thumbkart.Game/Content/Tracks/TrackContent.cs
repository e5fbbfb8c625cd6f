using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>Registers everything the tracks need in a game's resource store: the shared pieces and every environment.</summary>
public static class TrackContent
{
    public static void Register(ResourceStore resources)
    {
        TrackPieces.Register(resources);
        EnvironmentCatalogue.RegisterAll(resources);
    }
}
