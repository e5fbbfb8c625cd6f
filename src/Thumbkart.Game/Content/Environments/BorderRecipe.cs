using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The border piece of an environment: its mesh built standing on the ground (y = 0) and centred on z = 0,
/// running <see cref="DecorationFactory.BorderLength"/> along z plus an overlap, a hair thinner, on to
/// <see cref="DecorationFactory.BorderOverlapEnd"/> (hidden inside the neighbour on a straight, filling the wedge on
/// a bend), and the box its collider fills, in the same frame, over the same length. <see cref="Distant"/> builds
/// the coarse copy drawn from <see cref="DecorationFactory.BorderDistantFrom"/> on: the same outline in a few boxes, its
/// overlap part a hair thinner too, so distant pieces neither flicker against each other nor leave gaps.
/// </summary>
internal sealed record BorderRecipe(string Name, Action<MeshBuilder> Build, Vector3 ColliderCenter, Vector3 ColliderSize, Action<MeshBuilder>? Distant = null);
