namespace Busway.Desktop.Rendering;

/// <summary>
/// GLSL 330 source of the shader shadow marks are drawn with: no light, no fog, no normal, only where the mark
/// lies and whether its shape is near enough to cast it. Marks cover much of the ground every frame, so on a
/// renderer that shades on the CPU each of their pixels costs a fraction of a lit one.
/// </summary>
internal static class ShadowShaderSource
{
    // Attribute and uniform names are raylib's defaults so DrawMesh fills mvp and colDiffuse for us.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        // Where each vertex's shape stands (x, y | z) and its bounding radius; a radius below 0 marks
        // a shape that casts no shadow.
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform vec3 viewPos;
        // > 0 while marking merged scenery's shadows: shapes farther than this from the
        // eye cast none, the same rule single shapes follow.
        uniform float shadowReach;

        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (shadowReach > 0.0)
            {
                vec3 shapeAt = vec3(vertexTexCoord, vertexTexCoord2.x);
                // Every corner of the shape lands past the far plane, so its triangles are clipped away.
                if (vertexTexCoord2.y < 0.0 || distance(viewPos, shapeAt) - vertexTexCoord2.y >= shadowReach)
                    gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
            }
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;

        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;
}
