namespace Orvandel.Platform.Desktop;

/// <summary>
/// The one shader of the world: vertex colour times material colour, lit by the sun and the sky. Every face of the
/// world's meshes is flat, its corners sharing one normal, so the light is worked out once per corner and the
/// corners' colours are blended over the face: the same picture as lighting each pixel, for a fraction of the
/// work where pixels are many and corners few.
/// </summary>
internal static class LitShader
{
    public const string Vertex = CornerInputs + "out vec4 fragColor;\n" + Light + "\n" + CornerMain;

    /// <summary>
    /// The same light over a mesh whose corners are shared between flat faces: each face takes the colour of its
    /// last corner, which carries the face's normal and colour, where the plain program blends three equal ones.
    /// </summary>
    public const string SharedVertex = CornerInputs + "flat out vec4 fragColor;\n" + Light + "\n" + CornerMain;

    private const string CornerInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;

        """;

    private const string CornerMain = """
        void main()
        {
            fragColor = lit(vertexColor, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same light over a flat sheet that swells as it is drawn: each corner carries the x and z of its face's
    /// other two corners in its tangent, all three are raised to the swell's height at their place, and the face is
    /// lit as the flat face they make. A corner's height depends on its place only, so faces meeting at a corner
    /// meet at one height and the sheet never tears.
    /// </summary>
    public const string SwellVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        // Height, phase in radians, phase per unit of x, phase per unit of z.
        uniform vec4 swell;
        out vec4 fragColor;
        """ + "\n" + Light + "\n" + """
        vec3 raised(vec2 place)
        {
            return vec3(place.x, sin(swell.y + (place.x * swell.z + place.y * swell.w)) * swell.x, place.y);
        }
        void main()
        {
            vec3 corner = raised(vertexPosition.xz);
            vec3 next = raised(vertexTangent.xy);
            vec3 after = raised(vertexTangent.zw);
            fragColor = lit(vertexColor, normalize(vec3(matNormal * vec4(cross(next - corner, after - corner), 0.0))));
            gl_Position = mvp * vec4(corner, 1.0);
        }
        """;

    // The light both corner programs give: a corner's colour times the material's, lit by the sun and the sky on a
    // face turned to the given normal (or left as it is where the material is unlit).
    private const string Light = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 ambientColor;
        uniform vec3 lightColor;
        uniform float unlit;
        vec4 lit(vec4 color, vec3 normal)
        {
            vec4 baseColor = color * colDiffuse;
            // Faces are drawn from both sides, so a face lit from behind takes the light on its other side.
            float sun = abs(dot(normal, -lightDirection));
            vec3 shaded = baseColor.rgb * (ambientColor + lightColor * sun);
            return vec4(mix(shaded, baseColor.rgb, unlit), baseColor.a);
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

    /// <summary>The fragment program that goes with <see cref="SharedVertex"/>.</summary>
    public const string SharedFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
