using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Thumbkart.Desktop.Text;

/// <summary>
/// Keeps a texture of premultiplied white (glyph pages, outline coverage: every texel is (a, a, a, a)) as one byte a
/// texel instead of four. The texture stays what MonoGame and FontStashSharp know, four-channel colour: only its
/// OpenGL storage becomes one red channel, read back as red in all four channels. Uploads of colour into it keep
/// their red, which for such a texture is its alpha, so every sample is what it was. On a software renderer a
/// texture is the process's own memory: a 1024 × 1024 page is 1 MB instead of 4.
/// Where the context cannot (no channel swizzle before OpenGL 3.3, no MonoGame texture name to reach), the texture
/// is left as it was. The OpenGL entry points are looked up on the first use, on the thread that draws.
/// </summary>
internal sealed class CoverageTexture
{
    /// <summary>Set to 1 to keep these textures four bytes a texel (to compare pictures and memory).</summary>
    public const string OffVariable = "THUMBKART_RGBA_COVERAGE";

    private const uint Texture2DTarget = 0x0DE1;
    private const uint TextureBinding2D = 0x8069;
    private const uint PackAlignment = 0x0D05;
    private const uint UnpackAlignment = 0x0CF5;
    private const uint Red = 0x1903;
    private const uint R8 = 0x8229;
    private const uint UnsignedByte = 0x1401;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const uint MajorVersion = 0x821B;
    private const uint MinorVersion = 0x821C;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetIntegervFn(uint name, [Out] int[] values);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void BindTextureFn(uint target, int texture);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void PixelStoreiFn(uint name, int value);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GetTexImageFn(uint target, int level, uint format, uint type, IntPtr pixels);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void TexImage2DFn(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void TexParameterivFn(uint target, uint name, int[] values);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate uint GetErrorFn();

    private sealed record Gl(GetIntegervFn GetIntegerv, BindTextureFn BindTexture, PixelStoreiFn PixelStorei, GetTexImageFn GetTexImage,
        TexImage2DFn TexImage2D, TexParameterivFn TexParameteriv, GetErrorFn GetError, FieldInfo Name);

    private readonly bool off = Environment.GetEnvironmentVariable(OffVariable) == "1";
    private readonly Action<string>? report;
    private Gl? gl;
    private bool looked;
    private bool reported;

    /// <param name="report">Told once, the first time a texture has to stay four bytes a texel, and why.</param>
    public CoverageTexture(Action<string>? report = null) => this.report = report;

    /// <summary>
    /// Makes <paramref name="texture"/> one byte a texel. With <paramref name="keepContents"/> what it holds is read
    /// back and kept (a page that already has glyphs); without, its contents are left undefined, as a new texture's
    /// are. Call on the thread that draws, before any draw that samples it this frame. False when it stays as it was.
    /// </summary>
    public bool TryShrink(Texture2D texture, bool keepContents)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Format != SurfaceFormat.Color || texture.LevelCount != 1 || off)
            return false;
        var api = Api(out var why);
        if (api is null)
            return Kept(why);
        if (api.Name.GetValue(texture) is not int name || name <= 0)
            return Kept("the texture has no OpenGL name yet");

        // Errors left by earlier calls are not this one's. Each call clears one flag; the bound keeps a driver that
        // never stops reporting from holding the frame.
        for (int i = 0; i < 32 && api.GetError() != 0; i++)
        {
        }

        int width = texture.Width, height = texture.Height;
        var values = new int[4];
        api.GetIntegerv(TextureBinding2D, values);
        var previous = values[0];
        api.GetIntegerv(PackAlignment, values);
        var pack = values[0];
        api.GetIntegerv(UnpackAlignment, values);
        var unpack = values[0];
        api.BindTexture(Texture2DTarget, name);
        api.PixelStorei(PackAlignment, 1);
        api.PixelStorei(UnpackAlignment, 1);
        // What is kept passes through native memory freed at once: a managed megabyte would stay as garbage until
        // the next full collection.
        var red = keepContents ? Marshal.AllocHGlobal(width * height) : IntPtr.Zero;
        bool shrunk;
        try
        {
            if (keepContents)
                api.GetTexImage(Texture2DTarget, 0, Red, UnsignedByte, red);
            shrunk = api.GetError() == 0;
            if (shrunk)
            {
                api.TexImage2D(Texture2DTarget, 0, (int)R8, width, height, 0, Red, UnsignedByte, red);
                api.TexParameteriv(Texture2DTarget, TextureSwizzleRgba, [(int)Red, (int)Red, (int)Red, (int)Red]);
                shrunk = api.GetError() == 0;
            }
        }
        finally
        {
            if (red != IntPtr.Zero)
                Marshal.FreeHGlobal(red);
        }

        api.PixelStorei(PackAlignment, pack);
        api.PixelStorei(UnpackAlignment, unpack);
        api.BindTexture(Texture2DTarget, previous);
        return shrunk || Kept("OpenGL refused the one-channel storage");
    }

    private bool Kept(string why)
    {
        if (!reported)
        {
            reported = true;
            report?.Invoke($"glyph and outline textures stay four bytes a texel: {why}");
        }

        return false;
    }

    private Gl? Api(out string why)
    {
        why = "no OpenGL entry points";
        if (looked)
            return gl;
        looked = true;
        var name = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (name is null || name.FieldType != typeof(int))
        {
            why = "this MonoGame does not show its OpenGL texture names";
            return null;
        }

        var getIntegerv = Function<GetIntegervFn>("glGetIntegerv");
        var getError = Function<GetErrorFn>("glGetError");
        if (getIntegerv is null || getError is null)
            return null;
        // Swizzled channels are core from 3.3 on. Before 3.0 the version cannot be asked this way (the query fails
        // and leaves 0).
        var version = new int[4];
        getIntegerv(MajorVersion, version);
        var major = version[0];
        version[0] = 0;
        getIntegerv(MinorVersion, version);
        var minor = version[0];
        for (int i = 0; i < 32 && getError() != 0; i++)
        {
        }

        if (major < 3 || (major == 3 && minor < 3))
        {
            why = $"OpenGL {major}.{minor} has no channel swizzle";
            return null;
        }

        var bind = Function<BindTextureFn>("glBindTexture");
        var pixelStore = Function<PixelStoreiFn>("glPixelStorei");
        var getTexImage = Function<GetTexImageFn>("glGetTexImage");
        var texImage = Function<TexImage2DFn>("glTexImage2D");
        var texParameter = Function<TexParameterivFn>("glTexParameteriv");
        if (bind is null || pixelStore is null || getTexImage is null || texImage is null || texParameter is null)
            return null;
        gl = new Gl(getIntegerv, bind, pixelStore, getTexImage, texImage, texParameter, getError, name);
        return gl;
    }

    private static T? Function<T>(string name) where T : Delegate
    {
        var address = Rendering.RendererProbe.GlProcAddress(name);
        return address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(address);
    }
}
