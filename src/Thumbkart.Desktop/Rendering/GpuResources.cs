using System.Buffers;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Thumbkart.Platform.Rendering;
using GameTexture = Thumbkart.Platform.Rendering.Texture2D;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XColor = Microsoft.Xna.Framework.Color;

namespace Thumbkart.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, textures and materials, made on first use and refreshed only when the
/// source's version changes. Meshes and textures keep theirs in their <c>backendData</c>; materials in a weak
/// table, so a material the game drops takes its GPU state with it. <see cref="Sweep"/> gives back the memory
/// of meshes and textures the game has dropped, and of those not drawn for a while (see <see cref="GpuCopies"/>).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ConditionalWeakTable<Material, GpuMaterial> materials = new();
    private readonly List<IDisposable> owned = [];
    private readonly GpuCopies copies = new();
    private const long TrimAfterBytes = 1 << 20;
    private long otherBytesAtSweep;
    private bool canTrim = true;
    private readonly SamplerState?[] samplers = new SamplerState?[3 * 3 * 2];

    public GpuResources(GraphicsDevice device)
    {
        this.device = device;
        SoftwareRenderer = IsSoftwareRenderer(device.Adapter.Description);
    }

    /// <summary>
    /// True on a CPU rasteriser (Mesa's llvmpipe and the like), where anisotropic filtering costs several
    /// times the whole frame; textures are then filtered trilinearly only.
    /// </summary>
    public bool SoftwareRenderer { get; }

    /// <summary>The renderer's frame, set before each frame's draws: what a copy counts as its last use.</summary>
    public int Frame { get; set; }

    /// <summary>Copies holding GPU memory, and their bytes (merged batches are not among them).</summary>
    public (int Copies, long Bytes) Held => copies.Held();

    public static bool IsSoftwareRenderer(string? adapterDescription)
    {
        if (string.IsNullOrEmpty(adapterDescription))
            return false;
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer"])
        {
            if (adapterDescription.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }

    public GpuMesh Mesh(Mesh mesh, System.Numerics.Vector2 uvScale, System.Numerics.Vector2 uvOffset)
    {
        var set = mesh.backendData as MeshSet;
        if (set is null)
        {
            set = new MeshSet();
            mesh.backendData = set;
        }

        GpuMesh? gpu = null;
        foreach (var candidate in set.Variants)
        {
            if (candidate.UvScale == uvScale && candidate.UvOffset == uvOffset)
            {
                gpu = candidate;
                break;
            }
        }

        if (gpu is null)
        {
            gpu = new GpuMesh(uvScale, uvOffset);
            set.Variants.Add(gpu);
            copies.Add(mesh, gpu);
        }

        gpu.LastUsedFrame = Frame;
        gpu.Refresh(device, mesh);
        return gpu;
    }

    // Optimised at once: the pixel loop runs on uploads only (see GpuMesh.Refresh).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public XTexture Texture(GameTexture texture)
    {
        if (texture.backendData is GpuTexture cached && cached.Texture is { } current && cached.Version == texture.version
            && current.Width == texture.width && current.Height == texture.height && cached.Mipmapped == texture.mipmaps)
        {
            cached.LastUsedFrame = Frame;
            return current;
        }

        var gpu = texture.backendData as GpuTexture;
        if (gpu is null)
        {
            gpu = new GpuTexture();
            texture.backendData = gpu;
            copies.Add(texture, gpu);
        }

        gpu.LastUsedFrame = Frame;
        if (gpu.Texture is null || gpu.Texture.Width != texture.width || gpu.Texture.Height != texture.height || gpu.Mipmapped != texture.mipmaps)
        {
            gpu.Texture?.Dispose();
            gpu.Texture = new XTexture(device, texture.width, texture.height, texture.mipmaps, SurfaceFormat.Color);
            gpu.Mipmapped = texture.mipmaps;
        }

        var pixels = texture.PixelSpan;
        // Borrowed for the upload only: the texture's own pixels are the CPU copy.
        var scratch = ArrayPool<XColor>.Shared.Rent(Math.Max(1, pixels.Length));
        try
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                var p = pixels[i];
                scratch[i] = new XColor(p.r, p.g, p.b, p.a);
            }

            if (texture.mipmaps)
                TextureUpload.Fill(gpu.Texture, scratch, texture.width, texture.height);
            else
                gpu.Texture.SetData(scratch, 0, pixels.Length);
        }
        finally
        {
            ArrayPool<XColor>.Shared.Return(scratch);
        }

        gpu.Version = texture.version;
        return gpu.Texture;
    }

    /// <summary>The GPU state of <paramref name="material"/>, refreshed once per <paramref name="frame"/>.</summary>
    public GpuMaterial Material(Material material, int frame)
    {
        var gpu = materials.GetValue(material, static _ => new GpuMaterial());
        if (gpu.Frame == frame)
            return gpu;
        gpu.Frame = frame;
        var c = material.color;
        gpu.Color = new Microsoft.Xna.Framework.Vector4(c.r, c.g, c.b, c.a);
        var e = material.emissionColor;
        gpu.Emission = new Microsoft.Xna.Framework.Vector3(e.r, e.g, e.b);
        gpu.SpecularIntensity = material.specularIntensity;
        gpu.SpecularPower = material.specularPower;
        gpu.Lit = material.lit;
        gpu.Fog = material.receiveFog;
        gpu.Cull = material.cullMode;
        gpu.Blend = material.blendMode switch
        {
            BlendMode.Additive => BlendState.Additive,
            BlendMode.Transparent => BlendState.NonPremultiplied,
            _ => BlendState.Opaque,
        };
        var texture = material.mainTexture;
        gpu.Texture = texture is null ? null : Texture(texture);
        gpu.Sampler = texture is null ? SamplerState.LinearWrap : Sampler(texture);
        return gpu;
    }

    public SamplerState Sampler(GameTexture texture)
    {
        var anisotropic = texture.filterMode == FilterMode.Trilinear && texture.anisoLevel > 1 && texture.mipmaps && !SoftwareRenderer;
        var index = ((int)texture.filterMode * 3 + (int)texture.wrapMode) * 2 + (anisotropic ? 1 : 0);
        return samplers[index] ??= CreateSampler(texture.filterMode, texture.wrapMode, anisotropic);
    }

    private SamplerState CreateSampler(FilterMode filter, TextureWrapMode wrap, bool anisotropic)
    {
        var address = wrap switch
        {
            TextureWrapMode.Clamp => TextureAddressMode.Clamp,
            TextureWrapMode.Mirror => TextureAddressMode.Mirror,
            _ => TextureAddressMode.Wrap,
        };
        var state = new SamplerState
        {
            AddressU = address,
            AddressV = address,
            AddressW = address,
            Filter = anisotropic ? TextureFilter.Anisotropic : filter switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Bilinear => TextureFilter.LinearMipPoint,
                _ => TextureFilter.Linear,
            },
            MaxAnisotropy = anisotropic ? 8 : 1,
        };
        owned.Add(state);
        return state;
    }

    /// <summary>
    /// Gives back the GPU memory of meshes and textures that have been collected or not drawn for
    /// <see cref="GpuCopies.DefaultUnusedFrames"/> frames (or <paramref name="unusedFrames"/>). Cheap (a walk over the
    /// copies); call now and then.
    /// <paramref name="otherBytes"/> is what the caller holds on the GPU besides (the merged batches): when it
    /// and the copies together have shrunk by a megabyte or more, a software renderer's heap is trimmed.
    /// </summary>
    /// <returns>The bytes given back by the copies.</returns>
    public long Sweep(long otherBytes = 0, int? unusedFrames = null)
    {
        var freed = copies.Sweep(Frame, unusedFrames);
        var shrunk = freed + Math.Max(0, otherBytesAtSweep - otherBytes);
        otherBytesAtSweep = otherBytes;
        // llvmpipe keeps buffers and textures in the process's C heap, which keeps what is freed for later
        // (fragmented between what is still in use): an old level's batches and copies, some 10-30 MB, stayed
        // resident for good, and the next level's are put beside them. Trimming hands the free pages back.
        if (SoftwareRenderer && canTrim && shrunk >= TrimAfterBytes)
            canTrim = NativeHeap.TryTrim();
        return freed;
    }

    public void Dispose()
    {
        foreach (var d in owned)
            d.Dispose();
        owned.Clear();
        copies.ReleaseAll();
    }

    private sealed class MeshSet
    {
        public readonly List<GpuMesh> Variants = new(1);
    }

    private sealed class GpuTexture : IGpuCopy
    {
        public XTexture? Texture { get; set; }
        public bool Mipmapped { get; set; }
        public int Version { get; set; } = -1;
        public int LastUsedFrame { get; set; }

        public long Bytes => Texture is { } t ? (long)t.Width * t.Height * 4 * (t.LevelCount > 1 ? 4 : 3) / 3 : 0;

        public void Release()
        {
            Texture?.Dispose();
            Texture = null;
            Version = -1;
        }
    }
}

/// <summary>The C library's heap, where a software renderer keeps GPU buffers and textures.</summary>
internal static class NativeHeap
{
    /// <summary>Hands free pages of the heap back to the system (glibc's malloc_trim); false where there is no such call.</summary>
    public static bool TryTrim()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): nothing to trim with.
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
