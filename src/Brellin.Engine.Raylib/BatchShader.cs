using Raylib_cs;

namespace Brellin.Engine.Raylib;

/// <summary>A shader program the quad batch draws with, and where its matrix goes.</summary>
internal readonly record struct BatchShader(uint Id, int MvpLocation)
{
    /// <summary>
    /// The vertex stage every batch shader shares: 2D positions, and depth pinned mid-range so no
    /// quad meets a clipping plane whatever the projection's depth range.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    /// <summary>
    /// Textured quads tinted by their vertex colour. Nearest-texel pictures share atlas pages with
    /// filtered ones: their u carries 2 more, and the shader samples the centre of their texel.
    /// </summary>
    public const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (uv.x >= 1.5)
            {
                vec2 size = vec2(textureSize(texture0, 0));
                uv = (floor(vec2(uv.x - 2.0, uv.y) * size) + 0.5) / size;
            }
            finalColor = texture(texture0, uv) * fragColor;
        }
        """;

    /// <summary>Added to u for a quad sampled at nearest texels.</summary>
    public const float NearestFlag = 2f;

    public static BatchShader Load(string fragment, out Shader shader)
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(shader)) return default;
        return new BatchShader(shader.Id, Raylib_cs.Raylib.GetShaderLocation(shader, "mvp"));
    }

    public bool IsValid => Id != 0;
}
