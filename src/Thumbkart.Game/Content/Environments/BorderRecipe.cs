using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The border piece of an environment: its mesh built standing on the ground (y = 0) and centred on z = 0,
/// running <see cref="DecorationFactory.BorderLength"/> along z plus an overlap, a hair thinner, on to
/// <see cref="DecorationFactory.BorderOverlapEnd"/> (hidden inside the neighbour on a straight, filling the wedge on
/// a bend), and the box its collider fills, in the same frame, over the same length.
/// </summary>
internal sealed record BorderRecipe(string Name, Action<MeshBuilder> Build, Vector3 ColliderCenter, Vector3 ColliderSize);
