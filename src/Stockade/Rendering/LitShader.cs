namespace Stockade.Rendering;

/// <summary>
/// Flat colours lit by one directional light and an ambient term, drawn instanced: each instance's
/// colour rides in its matrix's unused row. Faces are flat, so the light is worked out once per
/// vertex and the fragment stage only copies it, which is what a software rasteriser likes.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform float ambient;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 color = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            // Normals go through the inverse transpose of the model's linear part; its cofactors are
            // that up to a factor, which normalising removes, and they stay sound for flat scales.
            vec3 x = model[0].xyz;
            vec3 y = model[1].xyz;
            vec3 z = model[2].xyz;
            vec3 normal = cross(y, z) * vertexNormal.x + cross(z, x) * vertexNormal.y + cross(x, y) * vertexNormal.z;
            float diffuse = max(dot(normalize(normal), lightDirection), 0.0);
            fragColor = vec4(color.rgb * (ambient + (1.0 - ambient) * diffuse), color.a);
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
