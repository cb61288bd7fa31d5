namespace Orvandel.Platform.Desktop;

/// <summary>The one shader of the world: vertex colour times material colour, lit by the sun and the sky.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 ambientColor;
        uniform vec3 lightColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = fragColor * colDiffuse;
            // Faces are drawn from both sides, so a face lit from behind takes the light on its other side.
            float sun = abs(dot(normalize(fragNormal), -lightDirection));
            vec3 lit = baseColor.rgb * (ambientColor + lightColor * sun);
            finalColor = vec4(mix(lit, baseColor.rgb, unlit), baseColor.a);
        }
        """;
}
