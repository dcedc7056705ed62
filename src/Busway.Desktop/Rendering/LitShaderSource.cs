namespace Busway.Desktop.Rendering;

/// <summary>
/// GLSL 330 source of the one lighting shader every shape is drawn with:
/// a directional sun with a soft wrap, a sky/ground ambient, the per-draw
/// colour from the material diffuse times the vertex colour (each shape's own
/// colour), and linear distance fog into the sky colour. Flat faces (boxes) come
/// without normals, so their corners can be shared: the face's own normal is
/// worked out per pixel from how the position changes across the screen.
/// </summary>
internal static class LitShaderSource
{
    // Attribute and uniform names are raylib's defaults so DrawMesh fills
    // mvp, matModel, matNormal and colDiffuse for us.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Where each vertex's shape stands (z) and its bounding radius, below -1.5 for one that glows (drawn flat,
        // without fog); the rest of the place is read only by the shadow shader.
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragGlow;

        void main()
        {
            fragColor = vertexColor;
            fragGlow = vertexTexCoord2.y < -1.5 ? 1.0 : 0.0;
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            // Left as it is: a zero normal marks a flat face (normalised in the fragment shader).
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragGlow;

        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // direction the light travels, normalised
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end in world units; end <= start disables fog
        uniform float sceneAlpha;    // the alpha every pixel gets (the share of light a shadow leaves); < 0: the shape's own

        out vec4 finalColor;

        void main()
        {
            vec3 n;
            if (dot(fragNormal, fragNormal) > 1e-8)
            {
                n = normalize(fragNormal);
                // Faces seen from behind (planes, open meshes) light like their front.
                if (!gl_FrontFacing) n = -n;
            }
            else
            {
                // A flat face: its plane's normal, turned towards the eye.
                n = normalize(cross(dFdx(fragWorldPos), dFdy(fragWorldPos)));
                if (dot(n, viewPos - fragWorldPos) < 0.0) n = -n;
            }

            float dist = length(viewPos - fragWorldPos);
            vec4 base = colDiffuse * fragColor;
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);

            float fog = fogRange.y > fogRange.x
                ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0)
                : 0.0;
            float alpha = sceneAlpha >= 0.0 ? sceneAlpha : base.a;
            finalColor = fragGlow > 0.5
                ? vec4(base.rgb, alpha)
                : vec4(mix(lit, fogColor, fog), alpha);
        }
        """;
}
