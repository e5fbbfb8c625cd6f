using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The border piece of an environment: its mesh built standing on the ground (y = 0) and centred on z = 0,
/// running <see cref="DecorationFactory.BorderLength"/> along z, and the box its collider fills, in the same frame.
/// </summary>
internal sealed record BorderRecipe(string Name, Action<MeshBuilder> Build, Vector3 ColliderCenter, Vector3 ColliderSize);
