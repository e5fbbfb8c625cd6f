/*
 * Checks who owns the materials and meshes that renderers and mesh filters hand out. The rule
 * under test is that the shared properties give the object itself, while the plain ones give the
 * renderer or filter its own copy on first read and keep it from then on, unless one was assigned.
 * Further tests cover what a copied material carries over, how the render queue is derived, and
 * how a renderer turns mesh bounds into world bounds.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void ReadingMaterialGivesTheRendererItsOwnCopyOnceAndLeavesTheAssetAlone()
    {
        using var scene = new RenderScene();
        var sky = new Texture2D(2, 2, "sky");
        var asset = new Material("Ground") { mainTexture = sky };
        var mesh = new Mesh();
        var first = scene.MeshObject("a", mesh, asset);
        var second = scene.MeshObject("b", mesh, asset);

        // The read itself makes the copy and puts it in the slot, which is why sharedMaterial
        // returns the copy afterwards. The second renderer still holds the asset and must not see
        // the new texture.
        var own = first.material!;
        own.mainTexture = new Texture2D(2, 2, "desert");

        Assert.NotSame(asset, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal("Ground (Instance)", own.name);
        Assert.Same(sky, asset.mainTexture);
        Assert.Same(asset, second.sharedMaterial);
        Assert.Same(sky, second.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void SharedMaterialsAreTheAssetsThemselves()
    {
        using var scene = new RenderScene();
        var road = new Material("Road");
        var under = new Material("Under");
        var renderer = scene.MeshObject("road", new Mesh(), road, under, under);

        var slots = renderer.sharedMaterials;
        Assert.Equal([road, under, under], slots);
        // The returned array is a copy of the slot list, so writing to it leaves the renderer
        // alone. Its elements are the real materials, so changing one of those does reach the
        // asset.
        slots[0] = under;
        Assert.Same(road, renderer.sharedMaterial);

        // Changing the asset through the shared slot is seen by every user of it.
        renderer.sharedMaterials[0]!.mainTextureScale = new Vector2(1, 12);
        Assert.Equal(new Vector2(1, 12), road.mainTextureScale);
    }

    [Fact]
    public void AssignedMaterialsBecomeTheRenderersOwnWithoutCopying()
    {
        using var scene = new RenderScene();
        var renderer = scene.MeshObject("road", new Mesh(), new Material("Builder road"), new Material("Under"));
        var environment = new Material("Environment road");

        // Assigning fills only slot 0 and marks that material as the renderer's own, so later
        // reads return it uncopied.
        renderer.material = environment;
        Assert.Same(environment, renderer.material);
        Assert.Equal("Under", renderer.sharedMaterials[1]!.name);

        // Reading the whole list copies just the slots still shared: slot 0 was assigned and stays
        // the same object, while slot 1 becomes an instance once and is then reused.
        var all = renderer.materials;
        Assert.Same(environment, all[0]);
        Assert.Equal("Under (Instance)", all[1]!.name);
        Assert.Same(all[1], renderer.materials[1]);
    }

    [Fact]
    public void CopyConstructorCarriesEverySetting()
    {
        var texture = new Texture2D(4, 4);
        var source = new Material("Glow")
        {
            lit = false,
            blendMode = BlendMode.Additive,
            cullMode = CullMode.Off,
            receiveFog = false,
            color = new Color(1, 0.5f, 0, 0.5f),
            mainTexture = texture,
            mainTextureScale = new Vector2(2, 3),
            mainTextureOffset = new Vector2(0.25f, 0),
            emissionColor = new Color(0.1f, 0.2f, 0.3f),
            specularIntensity = 0.7f,
            renderQueue = 3100,
        };
        source.SetFloat("_Outline", 0.2f);
        source.SetColor("_Gradient", Color.red);

        var copy = new Material(source);
        // Changing the source after copying shows that the named values are stored separately. If
        // both shared one table, the copy would read 0.9 instead of 0.2.
        source.SetFloat("_Outline", 0.9f);

        // The constructor keeps the plain name; the "(Instance)" suffix appears only on copies
        // made by reading a renderer's material.
        Assert.Equal("Glow", copy.name);
        Assert.False(copy.lit);
        Assert.Equal(BlendMode.Additive, copy.blendMode);
        Assert.Equal(CullMode.Off, copy.cullMode);
        Assert.False(copy.receiveFog);
        Assert.Equal(source.color, copy.color);
        // The texture is carried over by reference, so both materials use the same one.
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(new Vector2(2, 3), copy.mainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0), copy.mainTextureOffset);
        Assert.Equal(source.emissionColor, copy.emissionColor);
        Assert.Equal(0.7f, copy.specularIntensity);
        Assert.Equal(3100, copy.renderQueue);
        Assert.Equal(0.2f, copy.GetFloat("_Outline"));
        Assert.Equal(Color.red, copy.GetColor("_Gradient"));
    }

    [Theory]
    [InlineData(BlendMode.Opaque, 2000)]
    [InlineData(BlendMode.Transparent, 3000)]
    [InlineData(BlendMode.Additive, 3000)]
    public void RenderQueueFollowsTheBlendModeUnlessSet(BlendMode mode, int queue)
    {
        var material = new Material { blendMode = mode };
        // Until a queue is set, it comes from the blend mode: 2000 for opaque, 3000 for the two
        // blended modes. An explicit value then wins over the mode.
        Assert.Equal(queue, material.renderQueue);
        material.renderQueue = 2450;
        Assert.Equal(2450, material.renderQueue);
    }

    [Fact]
    public void MeshFilterCopiesASharedMeshOnFirstEditButKeepsAnAssignedOne()
    {
        using var scene = new RenderScene();
        var asset = new Mesh("Wheel") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        var filter = scene.Add<MeshFilter>();

        filter.sharedMesh = asset;
        // Reading mesh swaps the shared asset for a private copy, so the edit below cannot reach
        // other users of the asset.
        var own = filter.mesh!;
        own.vertices = [Vector3.One, Vector3.UnitX, Vector3.UnitZ];
        Assert.NotSame(asset, own);
        Assert.Equal(Vector3.Zero, asset.VertexSpan[0]);
        Assert.Same(own, filter.mesh);

        var built = new Mesh("Road");
        // An assigned mesh already counts as the filter's own, so both properties return it and no
        // copy is made.
        filter.mesh = built;
        Assert.Same(built, filter.mesh);
        Assert.Same(built, filter.sharedMesh);
    }

    [Fact]
    public void RendererBoundsAreTheMeshBoundsInTheWorld()
    {
        using var scene = new RenderScene();
        // Two opposite corners are enough, since bounds depend on vertices and not on triangles.
        var mesh = new Mesh { vertices = [new(-1, 0, -1), new(1, 2, 1)] };
        mesh.RecalculateBounds();
        var renderer = scene.MeshObject("box", mesh, new Material());
        renderer.transform.position = new Vector3(10, 0, 0);
        renderer.transform.localScale = new Vector3(2, 1, 1);
        renderer.transform.rotation = Rotations.Euler(0, 90, 0);

        // Scaling makes the box 4 long in x, and the quarter turn about y lays that length along
        // z. In the world it spans z from -2 to 2 and x from 10 - 1 to 10 + 1, with y still 0 to
        // 2.
        var b = renderer.bounds;
        Assert.True(Vector3.Distance(new Vector3(9, 0, -2), b.min) < 1e-4f, b.ToString());
        Assert.True(Vector3.Distance(new Vector3(11, 2, 2), b.max) < 1e-4f, b.ToString());
    }
}
