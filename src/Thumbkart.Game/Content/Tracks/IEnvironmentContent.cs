using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// One environment of the generated tracks. An implementation registers, under "Environments/" + <see cref="Name"/>,
/// the five resources the generator loads (near and far decoration folders, the border piece, the road and
/// ground materials; see <see cref="TrackResources"/>) and may add a sky texture. Any non-abstract class with a
/// parameterless constructor in the game assembly is found by <see cref="EnvironmentCatalogue"/>: adding an
/// environment is adding its class.
/// </summary>
public interface IEnvironmentContent
{
    /// <summary>Folder name under "Environments/".</summary>
    string Name { get; }

    /// <summary>Place in the cycle of environments (lower first; ties by name).</summary>
    int Order { get; }

    /// <summary>Colour of the dust the karts raise here.</summary>
    Color DustColor { get; }

    /// <summary>Fog and clear colour that go with the sky.</summary>
    Color FogColor { get; }

    void Register(ResourceStore resources);
}
