using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>A piece of scenery: its name (the last part of its resource path) and how to build its mesh, pivot at its base.</summary>
internal sealed record PieceRecipe(string Name, Action<MeshBuilder> Build);
