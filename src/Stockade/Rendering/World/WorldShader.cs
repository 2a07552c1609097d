using Raylib_cs;

namespace Stockade.Rendering.World;

/// <summary>A shader of the world's, with the material raylib draws it with.</summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>
    /// The vertex attribute of an instanced shader's per-instance matrix, whose unused row carries
    /// the instance's colour (see <see cref="GlSpace.Instance"/>). raylib 5.5 feeds the instance
    /// matrices to the attribute found at the shader's model-matrix location.
    /// </summary>
    public const string InstanceAttribute = "instanceTransform";

    private WorldShader(Shader shader, Raylib_cs.Material material)
    {
        Shader = shader;
        Material = material;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material { get; }

    /// <summary>Compiles and links a shader; <paramref name="instanced"/>: one drawn with instance matrices.</summary>
    /// <exception cref="InvalidOperationException">It did not compile, or an instanced one has no instance attribute.</exception>
    public static unsafe WorldShader Load(string name, string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A shader that fails to compile comes back as raylib's default one, without an error.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException(
                $"The {name} shader did not compile on this graphics driver (it needs OpenGL 3.3); " +
                "raylib's log says why.");
        if (instanced)
        {
            var location = Raylib.GetShaderLocationAttrib(shader, InstanceAttribute);
            if (location < 0)
            {
                Raylib.UnloadShader(shader);
                throw new InvalidOperationException($"The {name} shader has no '{InstanceAttribute}' attribute.");
            }
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new WorldShader(shader, material);
    }

    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Dispose()
    {
        // Frees the shader and the material's map array (its texture is raylib's default one and stays).
        Raylib.UnloadMaterial(Material);
    }
}
