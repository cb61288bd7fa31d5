namespace Orvandel.Platform.Desktop;

/// <summary>
/// The one shader of the world: vertex colour times material colour, lit by the sun and the sky. Every face of the
/// world's meshes is flat, its corners sharing one normal, so the light is worked out once per corner and the
/// corners' colours are blended over the face: the same picture as lighting each pixel, for a fraction of the
/// work where pixels are many and corners few.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 ambientColor;
        uniform vec3 lightColor;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec4 baseColor = vertexColor * colDiffuse;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Faces are drawn from both sides, so a face lit from behind takes the light on its other side.
            float sun = abs(dot(normal, -lightDirection));
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * sun);
            fragColor = vec4(mix(lit, baseColor.rgb, unlit), baseColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
