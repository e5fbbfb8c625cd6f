using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// The look of a surface: lit or unlit, blend mode, colour, main texture with scale and offset, and a few
/// lighting terms. Extra named values (floats, colours, vectors, textures) can ride along for special looks.
/// </summary>
/// <remarks>A material asset is shared by every renderer that uses it; see <see cref="Renderer.material"/> for a renderer's own copy.</remarks>
public class Material : Asset
{
    /// <summary>The name under which <see cref="GetColor"/> and <see cref="SetColor"/> reach <see cref="color"/>.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The name under which <see cref="GetTexture"/> and <see cref="SetTexture"/> reach <see cref="mainTexture"/>.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colorValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private int explicitRenderQueue = -1;

    public Material(string name = "Material")
    {
        this.name = name;
    }

    /// <summary>A copy of every setting of <paramref name="source"/>, under the same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>Lit by the scene's lights and ambient colour; unlit shows <see cref="color"/> × texture as is.</summary>
    public bool lit { get; set; } = true;

    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    public CullMode cullMode { get; set; } = CullMode.Back;

    /// <summary>Whether the scene's fog tints this surface (a sky dome usually says no).</summary>
    public bool receiveFog { get; set; } = true;

    public Color color { get; set; } = new(1f, 1f, 1f, 1f);

    public Texture2D? mainTexture { get; set; }

    /// <summary>Texture repeats across the surface: uv × scale + offset.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    public Vector2 mainTextureOffset { get; set; } = Vector2.Zero;

    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color emissionColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Strength of the specular highlight, 0 for none.</summary>
    public float specularIntensity { get; set; }

    /// <summary>Sharpness of the specular highlight.</summary>
    public float specularPower { get; set; } = 16f;

    /// <summary>Draw order group: 2000 opaque, 3000 transparent or additive unless set. Lower draws first.</summary>
    public int renderQueue
    {
        get => explicitRenderQueue >= 0 ? explicitRenderQueue : blendMode == BlendMode.Opaque ? 2000 : 3000;
        set => explicitRenderQueue = value;
    }

    public bool isTransparent => blendMode != BlendMode.Opaque;

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty)
        {
            color = value;
            return;
        }

        colorValues[property] = value;
    }

    public Color GetColor(string property)
    {
        if (property == ColorProperty)
        {
            return color;
        }

        return colorValues.TryGetValue(property, out var v) ? v : new Color(0f, 0f, 0f, 0f);
    }

    public void SetTexture(string property, Texture2D? value)
    {
        if (property == MainTextureProperty)
        {
            mainTexture = value;
            return;
        }

        textures[property] = value;
    }

    public Texture2D? GetTexture(string property) =>
        property == MainTextureProperty ? mainTexture : textures.TryGetValue(property, out var v) ? v : null;

    /// <summary>True for the built-in names and for any named value set on this material.</summary>
    public bool HasProperty(string property) =>
        property is ColorProperty or MainTextureProperty
        || floats.ContainsKey(property) || colorValues.ContainsKey(property)
        || vectors.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>A copy of this material under the same name; a renderer makes its own instance through this.</summary>
    /// <remarks>Derived looks override it so that an instance keeps their type.</remarks>
    public virtual Material Clone() => new(this);

    /// <summary>Copies every setting and named value of <paramref name="source"/> onto this material (not the name).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lit = source.lit;
        blendMode = source.blendMode;
        cullMode = source.cullMode;
        receiveFog = source.receiveFog;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        emissionColor = source.emissionColor;
        specularIntensity = source.specularIntensity;
        specularPower = source.specularPower;
        explicitRenderQueue = source.explicitRenderQueue;
        Copy(source.floats, floats);
        Copy(source.colorValues, colorValues);
        Copy(source.vectors, vectors);
        Copy(source.textures, textures);
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var pair in from)
        {
            to[pair.Key] = pair.Value;
        }
    }
}
