namespace Busway.Desktop.Rendering;

/// <summary>
/// GLSL 330 source of the one lighting shader every shape is drawn with:
/// a directional sun with a soft wrap, a sky/ground ambient, the night's lamps near
/// the eye (points and cones), a wet road's darkening and shine, windows lit after dark,
/// the per-draw colour from the material diffuse times the vertex colour (each shape's own
/// colour), and linear distance fog into the sky colour. Flat faces (boxes) come
/// without normals, so their corners can be shared: the face's own normal is
/// worked out per pixel from how the position changes across the screen. The lamps, the wet road and the lit
/// windows are compiled in only with <see cref="NightAndWeather"/> defined: a software renderer pays for that code in
/// every pixel even when no lamp burns and the road is dry.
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
        // without fog), below -3 for one that glows after dark (a window); the rest of the place is read only by the
        // shadow shader.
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
            fragGlow = vertexTexCoord2.y < -3.0 ? 2.0 : vertexTexCoord2.y < -1.5 ? 1.0 : 0.0;
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            // Left as it is: a zero normal marks a flat face (normalised in the fragment shader).
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string NightAndWeather = "NIGHT_AND_WEATHER";

    /// <summary>The fragment shader for a view with lamps, a wet road or lit windows, or for one without.</summary>
    public static string FragmentFor(LitVariant variant) =>
        variant == LitVariant.Full ? Fragment.Insert(Fragment.IndexOf('\n') + 1, $"#define {NightAndWeather}\n") : Fragment;

    private const string Fragment = """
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
        #ifdef NIGHT_AND_WEATHER
        uniform float nightGlow;     // 0 by day .. 1 at night: how many windows are lit, how bright
        uniform float wetness;       // 0 dry .. 1 soaked: the road darkens and shines
        // The night's lamps near the eye: place and reach; colour (times brightness) and the cone's cosine
        // (below -1.5 for a lamp lighting all round); the way a cone points.
        uniform int lampCount;
        uniform vec4 lampPlace[8];
        uniform vec4 lampColor[8];
        uniform vec3 lampAim[8];
        #endif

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

            vec4 base = colDiffuse * fragColor;
            float alpha = sceneAlpha >= 0.0 ? sceneAlpha : base.a;
            if (fragGlow > 0.5 && fragGlow < 1.5)
            {
                finalColor = vec4(base.rgb, alpha);
                return;
            }
            float dist = length(viewPos - fragWorldPos);
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);

            #ifdef NIGHT_AND_WEATHER
            vec3 toEye = (viewPos - fragWorldPos) / max(dist, 1e-4);

            // The street while wet: level ground near the road's height, darker and mirror-like.
            float wet = wetness * step(0.85, n.y) * (1.0 - smoothstep(0.3, 0.7, fragWorldPos.y));
            vec3 bounce = reflect(-toEye, n);

            vec3 lamps = vec3(0.0);
            vec3 glints = vec3(0.0);
            for (int i = 0; i < lampCount; i++)
            {
                // Kept to squares and one inverse square root: this runs for every pixel of a night view.
                vec3 d = lampPlace[i].xyz - fragWorldPos;
                float d2 = dot(d, d);
                float r2 = lampPlace[i].w * lampPlace[i].w;
                vec3 l = d * inversesqrt(max(d2, 1e-6));
                float cone = lampColor[i].w < -1.5 ? 1.0 : clamp((dot(-l, lampAim[i]) - lampColor[i].w) * 10.0, 0.0, 1.0);
                // A lamp's pool fades fast at its edge; a headlight's beam carries.
                float fall = max(1.0 - d2 / r2, 0.0);
                fall *= lampColor[i].w < -1.5 ? fall : 1.0;
                lamps += lampColor[i].rgb * (cone * fall * (0.25 + 0.75 * max(dot(n, l), 0.0)));
                if (wet > 0.0)
                {
                    // Reflections in a wet road reach twice as far as the light itself.
                    float longFall = max(1.0 - d2 / (4.0 * r2), 0.0);
                    float shine = max(dot(bounce, l), 0.0);
                    shine *= shine; shine *= shine; shine *= shine; shine *= shine; // to the 16th
                    glints += lampColor[i].rgb * (cone * longFall * shine);
                }
            }

            vec3 lit = base.rgb * (ambient + sunColor * diffuse + lamps);
            if (wet > 0.0)
            {
                float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
                lit = lit * (1.0 - 0.45 * wet)
                    + wet * (fresnel * 0.55 * fogColor + pow(max(dot(bounce, toSun), 0.0), 60.0) * sunColor * 0.7 + glints * 1.4);
            }
            #else
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);
            #endif

            float fog = fogRange.y > fogRange.x
                ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0)
                : 0.0;
            vec3 color = mix(lit, fogColor, fog);
            #ifdef NIGHT_AND_WEATHER
            if (fragGlow > 1.5 && nightGlow > 0.0)
            {
                // Windows lit one by one: a cell of the facade about a window wide and a floor high is on or off,
                // warm or cool, and it is seen through the fog from afar.
                vec3 cell = floor(fragWorldPos / vec3(2.1, 3.3, 2.1));
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                float on = step(h, 0.6) * nightGlow;
                vec3 warm = mix(vec3(1.0, 0.76, 0.42), vec3(0.72, 0.84, 1.0), step(0.7, fract(h * 7.0)));
                color = mix(color, warm * (0.5 + 0.5 * fract(h * 13.0)), on);
            }
            #endif
            finalColor = vec4(color, alpha);
        }
        """;
}
