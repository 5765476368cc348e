namespace Marksman.Engine.Rendering;

/// <summary>
/// How a material is lit. <see cref="PerPixel"/> is the newer lighting, lamps shading each pixel;
/// <see cref="PerVertex"/> the older, cheaper one that weak machines run everywhere. A material with
/// no shader is lit per pixel where a lamp reaches it and quality is high, per vertex elsewhere.
/// </summary>
public sealed class Shader
{
    public static readonly Shader PerPixel = new("Lit", perVertexOnly: false);
    public static readonly Shader PerVertex = new("Lit (per vertex)", perVertexOnly: true);

    private Shader(string name, bool perVertexOnly)
    {
        Name = name;
        PerVertexOnly = perVertexOnly;
    }

    public string Name { get; }

    /// <summary>Lights are added up at the corners only, never per pixel.</summary>
    public bool PerVertexOnly { get; }

    public override string ToString() => Name;
}
