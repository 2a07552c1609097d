namespace Stockade.Rendering.World;

/// <summary>
/// Camera-facing squares for world sprites and particles, already turned to the camera and placed
/// in the world (<see cref="QuadBatch"/>). Each corner carries its place on the square (±1), its
/// colour, and the quad's picture: which one (<see cref="BillboardPicture"/>) and how much of a
/// progress arc to show (1: all of it). The pictures are drawn from distance functions in the
/// fragment stage, smoothed over one pixel, so they need no texture and stay crisp at any size.
/// </summary>
internal static class BillboardShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragPoint;
        out vec4 fragColor;
        flat out vec2 fragPicture;
        void main()
        {
            fragPoint = vertexTexCoord;
            fragColor = vertexColor;
            fragPicture = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragPoint;
        in vec4 fragColor;
        flat in vec2 fragPicture;
        out vec4 finalColor;

        float box(vec2 p)
        {
            vec2 q = abs(p) - vec2(0.8);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - 0.14;
        }

        float triangle(vec2 p)
        {
            const float k = 1.7320508;
            const float r = 0.95;
            p.y += 0.274;
            p.x = abs(p.x) - r;
            p.y = p.y + r / k;
            if (p.x + k * p.y > 0.0)
                p = vec2(p.x - k * p.y, -k * p.x - p.y) / 2.0;
            p.x -= clamp(p.x, -2.0 * r, 0.0);
            return -length(p) * sign(p.y);
        }

        float hexagon(vec2 p)
        {
            const vec3 k = vec3(-0.866025404, 0.5, 0.577350269);
            const float r = 0.85;
            p = abs(p.yx);
            p -= 2.0 * min(dot(k.xy, p), 0.0) * k.xy;
            p -= vec2(clamp(p.x, -k.z * r, k.z * r), r);
            return length(p) * sign(p.y);
        }

        void main()
        {
            vec2 p = fragPoint;
            int picture = int(fragPicture.x + 0.5);
            float coverage;
            if (picture == 5)
            {
                // A particle: a soft round dot.
                coverage = 1.0 - smoothstep(0.45, 1.0, length(p));
            }
            else
            {
                float d;
                if (picture == 1)
                    d = box(p);
                else if (picture == 2)
                    d = (abs(p.x) + abs(p.y) - 0.97) * 0.70710678;
                else if (picture == 3)
                    d = triangle(p);
                else if (picture == 4)
                    d = hexagon(p);
                else
                    d = length(p) - 0.97;
                coverage = clamp(0.5 - d / max(fwidth(d), 0.0001), 0.0, 1.0);
            }
            float arc = fragPicture.y;
            if (arc < 1.0)
            {
                // Clockwise from the top, as progress dials go.
                float angle = atan(p.x, p.y);
                if (angle < 0.0)
                    angle += 6.28318531;
                if (angle > arc * 6.28318531)
                    coverage = 0.0;
            }
            if (coverage <= 0.0)
                discard;
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;
}

/// <summary>The pictures <see cref="BillboardShader"/> draws; the first five are <c>SpriteShape</c>'s, in its order.</summary>
internal enum BillboardPicture
{
    Circle = 0,
    Square = 1,
    Diamond = 2,
    Triangle = 3,
    Hexagon = 4,
    SoftDot = 5,
}
