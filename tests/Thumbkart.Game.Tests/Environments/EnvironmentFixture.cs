/*
 * Gives the environment tests a fresh engine with the environment library registered, plus short
 * ways to load its resources by environment name. The loaders build a path with EnvironmentPaths
 * and ask the engine's resource store for it. Each fixture owns its engine, so a test must dispose
 * the fixture, and nothing loaded through it is meant to be used afterwards.
 */
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

/// <summary>A game whose resource store holds every environment of the library.</summary>
internal sealed class EnvironmentFixture : IDisposable
{
    public EnvironmentFixture()
    {
        // Makes an exception raised inside the engine reach the test and fail it.
        Engine = new Engine { RethrowExceptions = true };
        EnvironmentLibrary.Register(Engine.Resources);
    }

    public Engine Engine { get; }

    public ResourceStore Store => Engine.Resources;

    /// <summary>
    /// Static because xUnit's MemberData reads it without an instance; each name becomes one run of
    /// a theory.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in EnvironmentLibrary.Names)
        {
            data.Add(name);
        }

        return data;
    }

    public ObjectTemplate[] Close(string environment) => Store.LoadAll<ObjectTemplate>(EnvironmentPaths.CloseDecoration(environment));

    public ObjectTemplate[] Far(string environment) => Store.LoadAll<ObjectTemplate>(EnvironmentPaths.FarDecoration(environment));

    public ObjectTemplate Border(string environment) => Store.Load<ObjectTemplate>(EnvironmentPaths.SideCollider(environment))!;

    /// <summary>
    /// A missing material or texture fails here with a null reference, since the operators only
    /// silence the compiler.
    /// </summary>
    public Texture2D RoadTexture(string environment) => Store.Load<Material>(EnvironmentPaths.RoadMaterial(environment))!.mainTexture!;

    public Texture2D GroundTexture(string environment) => Store.Load<Material>(EnvironmentPaths.GroundMaterial(environment))!.mainTexture!;

    /// <summary>Brightness of a colour as the eye weighs it.</summary>
    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    public void Dispose() => Engine.Dispose();
}
