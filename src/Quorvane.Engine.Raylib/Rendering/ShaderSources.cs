namespace Quorvane.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D pass. Attribute and uniform names are raylib's, so DrawMesh fills the matrices
/// and colDiffuse (the material colour) by itself; the rest are set once a frame.
/// </summary>
public static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec3 localPos;
        void main()
        {
            localPos = vertexPosition;
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse from one direction, ambient between the sky's bottom and top colours by how much a face looks up,
    /// a soft shiny highlight, a rim that brightens silhouettes, then fog toward the sky colour behind the pixel.
    /// With <c>pattern</c> 1, diagonal bands round the mesh's vertical axis (they turn with it), every other band
    /// pushed halfway toward black or white, whichever is further from the colour; band edges are smoothed over
    /// one pixel from the screen-space derivatives.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        in vec3 localPos;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform float pattern;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform vec2 fogRange;
        uniform vec2 viewportY;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - worldPos);
            vec3 base = colDiffuse.rgb * tint.rgb;
            if (pattern > 0.5)
            {
                float r = length(localPos.xz);
                float s = (atan(localPos.z, localPos.x) * r + r + localPos.y) * 2.2;
                float d = abs(fract(s) - 0.5);
                float band = clamp((d - 0.25) / max(fwidth(s), 1e-4) + 0.5, 0.0, 1.0);
                vec3 away = dot(base, vec3(0.299, 0.587, 0.114)) > 0.45 ? vec3(0.0) : vec3(1.0);
                base = mix(base, mix(base, away, 0.5), band);
            }

            float diffuse = max(dot(n, l), 0.0);
            float up = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.80), mix(skyBottom, skyTop, up), 0.25);
            vec3 h = normalize(l + v);
            float shine = pow(max(dot(n, h), 0.0), 48.0) * step(0.0, dot(n, l));
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 c = base * (ambient * (0.40 + 0.24 * up) + 0.55 * diffuse) + vec3(0.26) * shine + vec3(0.16) * rim;
            float screenT = clamp((gl_FragCoord.y - viewportY.x) / viewportY.y, 0.0, 1.0);
            vec3 fogColor = mix(skyBottom, skyTop, screenT);
            float f = fogRange.y > fogRange.x ? clamp((length(viewPos - worldPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(c, fogColor, f * f), colDiffuse.a * tint.a);
        }
        """;

    /// <summary>The flat colour, fogged like the lit one so unlit things sit in the same air.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform vec2 fogRange;
        uniform vec2 viewportY;
        out vec4 finalColor;
        void main()
        {
            vec3 c = colDiffuse.rgb * tint.rgb;
            float screenT = clamp((gl_FragCoord.y - viewportY.x) / viewportY.y, 0.0, 1.0);
            vec3 fogColor = mix(skyBottom, skyTop, screenT);
            float f = fogRange.y > fogRange.x ? clamp((length(viewPos - worldPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(c, fogColor, f * f), colDiffuse.a * tint.a);
        }
        """;
}
