namespace Stockade.Rendering.World;

/// <summary>
/// Blob shadows: a square on the ground rounded off into a disc whose darkness falls smoothly to
/// nothing at its rim. Each corner carries its place on the square (±1) and the shadow's tint and
/// opacity; the quads are already in the world (<see cref="QuadBatch"/>).
/// </summary>
internal static class BlobShadowShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragOffset);
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - smoothstep(0.3, 1.0, r)));
        }
        """;
}
