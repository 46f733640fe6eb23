using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// Anti-aliasing after the fact (FXAA): the 3D view is drawn into an off-screen picture, and copied to the window
/// through a shader that blends along the edges it finds. On software rendering it costs a fraction of 4x
/// multisampling, and it can be switched on and off at once rather than when the window opens.
/// Software rendering runs both sides of a shader's branch for every pixel, so a single pass paid the blend along
/// an edge everywhere, while under 2 % of a race's pixels are on one. The copy is therefore made in two passes over
/// the window: the first finds the edges, writes every pixel as it is and marks the edge pixels in the window's
/// depth buffer (which the 3D view, drawn off-screen, leaves free); the second is the full filter, run only where
/// the depth test finds a mark, so blocks of pixels without an edge skip it. The picture is the same as one pass of
/// the full filter, bit for bit; without a depth buffer the second pass runs everywhere, for the same picture.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // Finds whether the pixel is on an edge from the luma of it and its four diagonal neighbours, then runs FLAT
    // (m is the pixel) or EDGE (the neighbours' lumas are known).
    private const string Shape = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // The five taps sit on texel centres, where filtering gives the texel itself: read unfiltered, which
            // software rendering does at a fraction of the cost, for the same picture.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(uv / texel);
            vec3 nw = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb;
            vec3 m = texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.0312, lmax * 0.125))
            {
                FLAT
                return;
            }
            EDGE
        }
        """;

    private const string FilterFlat = "finalColor = vec4(m, 1.0);";

    private const string FilterEdge = """
        vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            // Two taps along the edge; the wider four-tap blend of full FXAA costs more than it shows here.
            finalColor = vec4(0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb), 1.0);
        """;

    // Depth 1 (the far plane, which the second pass's rectangle does not lie beyond) leaves a pixel alone; depth 0
    // lets the second pass through.
    private const string MarkFlat = "finalColor = vec4(m, 1.0); gl_FragDepth = 1.0;";

    private const string MarkEdge = "finalColor = vec4(m, 1.0); gl_FragDepth = 0.0;";

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private readonly Shader _marks;
    private readonly int _marksTexel;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    public EdgeSmoothing()
    {
        _shader = LoadShaderFromMemory(VertexSource, Fragment(FilterFlat, FilterEdge));
        _texel = GetShaderLocation(_shader, "texel");
        _marks = LoadShaderFromMemory(VertexSource, Fragment(MarkFlat, MarkEdge));
        _marksTexel = GetShaderLocation(_marks, "texel");
    }

    public bool IsValid => _shader.Id > 0;

    /// <summary>Off: one pass of the filter over every pixel (to compare the two pictures).</summary>
    public bool MarkEdges { get; set; } = true;

    /// <summary>Whether the last copy filtered only the pixels the first pass marked.</summary>
    public bool MarkedLastCopy { get; private set; }

    /// <summary>Starts drawing into the off-screen picture, made anew when the window's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0)
            {
                UnloadRenderTexture(_target);
            }

            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
            SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            if (Compiled(_marks))
            {
                SetShaderValue(_marks, _marksTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            }
        }

        BeginTextureMode(_target);
        GlCommands.Clear(Color.Black);
    }

    /// <summary>Copies the picture over the whole window through the edge filter; the window needs no clear before.</summary>
    public void End()
    {
        EndTextureMode();
        // Every pixel it writes is opaque: without blending, software rendering does not read the window first.
        Rlgl.DisableColorBlend();
        MarkedLastCopy = MarkEdges && Compiled(_marks) && GlCommands.HasDepthFunction;
        if (MarkedLastCopy)
        {
            // raylib changes these states at once, not at its next draw: each is set with nothing batched.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            GlCommands.DepthFunction(GlCommands.DepthAlways);
            Copy(_marks);
            GlCommands.DepthFunction(GlCommands.DepthGreater);
            Rlgl.DisableDepthMask();
            Copy(_shader);
            GlCommands.DepthFunction(GlCommands.DepthLessOrEqual);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        else
        {
            Copy(_shader);
        }

        Rlgl.EnableColorBlend();
    }

    // raylib hands back its own program for one that does not compile.
    private static bool Compiled(Shader program) => program.Id > 0 && program.Id != Rlgl.GetShaderIdDefault();

    private static string Fragment(string flat, string edge) => Shape.Replace("FLAT", flat, StringComparison.Ordinal).Replace("EDGE", edge, StringComparison.Ordinal);

    /// <summary>The picture over the whole window through the program, drawn before the next state changes.</summary>
    private void Copy(Shader program)
    {
        BeginShaderMode(program);
        // Render targets come out upside down: read them with a negative height.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
        }

        UnloadShader(_shader);
        UnloadShader(_marks);
    }
}
